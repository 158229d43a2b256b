#!/bin/sh
# Removes what install.sh added under ~/.local (or under --prefix DIR), file by file from its list, and the folders it made
# that are left empty. The player's data, settings and cache are kept: delete $XDG_DATA_HOME/flipora (~/.local/share/flipora),
# ~/.config/flipora and ~/.cache/flipora by hand to remove them too.
set -eu

prefix="${HOME:?HOME is not set; pass --prefix}/.local"
while [ $# -gt 0 ]; do
    case "$1" in
        --prefix) [ $# -ge 2 ] || { echo "usage: $0 [--prefix DIR]" >&2; exit 2; }; prefix="$2"; shift 2 ;;
        --prefix=*) prefix="${1#--prefix=}"; shift ;;
        -h|--help) echo "usage: $0 [--prefix DIR]   (default: $HOME/.local)"; exit 0 ;;
        *) echo "unknown argument: $1" >&2; exit 2 ;;
    esac
done
case "$prefix" in
    /*) ;;
    *) prefix="$(pwd)/$prefix" ;;
esac

lib="$prefix/lib/flipora"
manifest="$lib/installed-files"
if [ ! -f "$manifest" ]; then
    echo "Flipora is not installed under $prefix (no $manifest)." >&2
    exit 1
fi

# Only paths under the prefix are removed, whatever the list says: the files first, then the folders install.sh made, the
# deepest first, each only while it is empty.
folders="$(grep '/$' "$manifest" | sort -r || true)"
while read -r path; do
    case "$path" in
        */) ;;
        "$prefix"/*) rm -f "$path" ;;
    esac
done < "$manifest"
rm -f "$manifest"
echo "$folders" | while read -r path; do
    case "$path" in
        "$prefix"/*) rmdir "$path" 2>/dev/null || true ;;
    esac
done

echo "Flipora is removed from $prefix; your games, scores and settings are kept."
