#!/bin/sh
# Installs Flipora from this unpacked folder for the current user (under ~/.local), or under --prefix DIR: the game in
# PREFIX/lib/flipora, the command PREFIX/bin/flipora, the menu entry, the icons and the AppStream metadata in PREFIX/share.
# Every file it adds is listed in PREFIX/lib/flipora/installed-files, which uninstall.sh reads. The player's data, settings
# and cache stay where the game keeps them ($XDG_DATA_HOME/flipora and the like) and are never touched.
set -eu

usage() {
    echo "usage: $0 [--prefix DIR]   (default: $HOME/.local)"
}

prefix="${HOME:?HOME is not set; pass --prefix}/.local"
while [ $# -gt 0 ]; do
    case "$1" in
        --prefix) [ $# -ge 2 ] || { usage >&2; exit 2; }; prefix="$2"; shift 2 ;;
        --prefix=*) prefix="${1#--prefix=}"; shift ;;
        -h|--help) usage; exit 0 ;;
        *) echo "unknown argument: $1" >&2; usage >&2; exit 2 ;;
    esac
done
case "$prefix" in
    /*) ;;
    *) prefix="$(pwd)/$prefix" ;;
esac

here="$(cd "$(dirname "$0")" && pwd)"
lib="$prefix/lib/flipora"
bin="$prefix/bin"
share="$prefix/share"
manifest="$lib/installed-files"

if [ -e "$manifest" ]; then
    # An earlier install (another version, say) goes first, so nothing of it is left behind.
    "$lib/uninstall.sh" --prefix "$prefix" >/dev/null
fi

list="$(mktemp)"
trap 'rm -f "$list"' EXIT

# Makes a folder with its missing parents and notes each one it made (a folder line ends in /), parents first.
folder() {
    missing=""
    d="$1"
    while [ ! -d "$d" ]; do
        missing="$d/
$missing"
        d="$(dirname "$d")"
    done
    mkdir -p "$1"
    printf '%s' "$missing" >> "$list"
}

# Copies one file and notes it; $3 is its mode.
put() {
    folder "$(dirname "$2")"
    cp "$1" "$2"
    chmod "$3" "$2"
    echo "$2" >> "$list"
}

(cd "$here" && find . -type f ! -path './share/*' ! -name install.sh) | sort | while read -r file; do
    file="${file#./}"
    if [ -x "$here/$file" ]; then put "$here/$file" "$lib/$file" 755; else put "$here/$file" "$lib/$file" 644; fi
done

folder "$bin"
ln -sf "$lib/flipora" "$bin/flipora"
echo "$bin/flipora" >> "$list"
folder "$share/applications"
sed "s#@BINDIR@#$lib#" "$here/share/com.vellumark.flipora.desktop" > "$share/applications/com.vellumark.flipora.desktop"
echo "$share/applications/com.vellumark.flipora.desktop" >> "$list"
put "$here/share/com.vellumark.flipora.metainfo.xml" "$share/metainfo/com.vellumark.flipora.metainfo.xml" 644
put "$here/share/com.vellumark.flipora.svg" "$share/icons/hicolor/scalable/apps/com.vellumark.flipora.svg" 644
put "$here/share/com.vellumark.flipora.png" "$share/icons/hicolor/256x256/apps/com.vellumark.flipora.png" 644
cp "$list" "$manifest"
chmod 644 "$manifest"

# No menu or icon cache is rebuilt: desktops watch these folders, and a cache made here would be a file uninstall.sh
# could not tell from one the player's other programs rely on.
echo "Flipora is installed in $lib; start it from the menu (Games) or with $bin/flipora."
case ":${PATH:-}:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH, so the command 'flipora' alone is not found there.)" ;;
esac
