#!/usr/bin/env bash
# Builds Flipora's self-contained packages under dist/: ./build-release.sh [RID...] (default: linux-x64 win-x64 osx-arm64
# osx-x64). Each holds the game, its assets, the native libraries it loads, a README, the licence and the libraries' notices.
# Linux is compiled to native code (Native AOT), Windows and macOS are self-contained, trimmed ReadyToRun builds, cross-built
# here and not started here.
# linux-arm64 is not offered: Raylib-cs ships no raylib for it. Installs what it needs (clang for the native compiler, zip,
# librsvg for the icons, the two metadata validators) with apt-get when it is missing.
set -euo pipefail
cd "$(dirname "$0")"

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${targets[@]}"; do
    case "$rid" in
        linux-x64|win-x64|osx-arm64|osx-x64) ;;
        *) echo "build-release.sh: no package for $rid (the packages are linux-x64, win-x64, osx-arm64 and osx-x64)" >&2; exit 2 ;;
    esac
done

missing=()
command -v zip >/dev/null 2>&1 || missing+=(zip)
command -v unzip >/dev/null 2>&1 || missing+=(unzip)
command -v file >/dev/null 2>&1 || missing+=(file)
command -v rsvg-convert >/dev/null 2>&1 || missing+=(librsvg2-bin)
command -v desktop-file-validate >/dev/null 2>&1 || missing+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || missing+=(appstream)
if [[ " ${targets[*]} " == *" linux-x64 "* ]]; then
    command -v clang >/dev/null 2>&1 || missing+=(clang)
    [ -e /usr/include/zlib.h ] || missing+=(zlib1g-dev)
fi
if [ ${#missing[@]} -gt 0 ]; then
    echo "Installing ${missing[*]} for the packages"
    sudo=""
    [ "$(id -u)" -eq 0 ] || sudo="sudo"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)"
# Every date in a package is the commit's, so two builds of one commit give the same archives.
epoch="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}"
release_date="$(date -u -d "@$epoch" +%Y-%m-%d)"
work="$(pwd)/dist/.work"
rm -rf "$work"
mkdir -p "$work/icons" dist

# Icons from the one drawing: a 256 px PNG, and the Windows and macOS containers, each holding that PNG.
icons="$work/icons"
rsvg-convert -w 256 -h 256 packaging/icons/flipora.svg -o "$icons/flipora.png"
png_size=$(stat -c %s "$icons/flipora.png")
le32() { printf "\\x$(printf %02x $(($1 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 24 & 255)))"; }
be32() { printf "\\x$(printf %02x $(($1 >> 24 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 & 255)))"; }
{ printf '\x00\x00\x01\x00\x01\x00\x00\x00\x00\x00\x01\x00\x20\x00'; le32 "$png_size"; le32 22; cat "$icons/flipora.png"; } > "$icons/flipora.ico"
{ printf 'icns'; be32 $((16 + png_size)); printf 'ic08'; be32 $((8 + png_size)); cat "$icons/flipora.png"; } > "$icons/flipora.icns"

# The package's own texts beside the game.
docs() {
    sed "s/@VERSION@/$version/" packaging/README.txt > "$1/README.txt"
    cp LICENSE "$1/LICENSE"
    cp packaging/THIRD-PARTY-NOTICES.txt "$1/THIRD-PARTY-NOTICES.txt"
}

publish() {
    local rid="$1" out="$2"
    if [ "$rid" = linux-x64 ]; then
        # The analysers would flag, in every project, the binding by name that build/Publish.targets keeps whole; the
        # native compiler still reports what it finds beyond that.
        dotnet publish src/Flipora/Flipora.csproj -c Release -r "$rid" -p:PublishAot=true -p:EnableTrimAnalyzer=false \
            -p:EnableAotAnalyzer=false -o "$out" -nologo -v quiet
    else
        dotnet publish src/Flipora/Flipora.csproj -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
            -p:PublishTrimmed=true -p:EnableTrimAnalyzer=false -p:FliporaIcon="$icons/flipora.ico" -o "$out" -nologo -v quiet
    fi
    find "$out" \( -name '*.pdb' -o -name '*.dbg' \) -delete
}

archive() {
    local stage="$1" name="$2" kind="$3"
    find "$stage/$name" -exec touch -h -d "@$epoch" {} +
    rm -f "dist/$name.$kind"
    if [ "$kind" = tar.gz ]; then
        tar -C "$stage" --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner -cf - "$name" | gzip -n -9 > "dist/$name.$kind"
    else
        (cd "$stage" && find "$name" | LC_ALL=C sort | zip -qX9 "../../$name.$kind" -@)
    fi
}

for rid in "${targets[@]}"; do
    name="flipora-$version-$rid"
    stage="$work/$rid"
    echo "== $name"
    case "$rid" in
        linux-x64)
            publish "$rid" "$stage/$name"
            docs "$stage/$name"
            cp packaging/linux/install.sh packaging/linux/uninstall.sh "$stage/$name/"
            mkdir -p "$stage/$name/share"
            cp packaging/linux/com.vellumark.flipora.desktop "$stage/$name/share/"
            sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$release_date/" packaging/linux/com.vellumark.flipora.metainfo.xml \
                > "$stage/$name/share/com.vellumark.flipora.metainfo.xml"
            cp packaging/icons/flipora.svg "$stage/$name/share/com.vellumark.flipora.svg"
            cp "$icons/flipora.png" "$stage/$name/share/com.vellumark.flipora.png"
            # The entry as install.sh writes it, with the game's folder in its command line.
            sed 's#@BINDIR@#/usr/lib/flipora#' packaging/linux/com.vellumark.flipora.desktop > "$work/com.vellumark.flipora.desktop"
            echo "desktop-file-validate: $(desktop-file-validate "$work/com.vellumark.flipora.desktop" 2>&1 || true)"
            echo "appstreamcli validate --no-net: $(appstreamcli validate --no-net "$stage/$name/share/com.vellumark.flipora.metainfo.xml" 2>&1 || true)"
            desktop-file-validate "$work/com.vellumark.flipora.desktop"
            appstreamcli validate --no-net "$stage/$name/share/com.vellumark.flipora.metainfo.xml" >/dev/null
            archive "$stage" "$name" tar.gz
            ;;
        win-x64)
            publish "$rid" "$stage/$name"
            docs "$stage/$name"
            archive "$stage" "$name" zip
            ;;
        osx-*)
            app="$stage/$name/Flipora.app/Contents"
            publish "$rid" "$app/MacOS"
            mkdir -p "$app/Resources"
            cp "$icons/flipora.icns" "$app/Resources/flipora.icns"
            sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Info.plist"
            docs "$stage/$name"
            archive "$stage" "$name" zip
            ;;
    esac
    kind=tar.gz
    [ "$rid" = linux-x64 ] || kind=zip
    echo "size: $name.$kind $(( $(stat -c %s "dist/$name.$kind") / 1024 )) KiB compressed, $(( $(du -sb "$stage/$name" | cut -f1) / 1024 )) KiB unpacked"
done

tools/check-package-libraries.sh "${targets[@]/#/dist/flipora-$version-}"
rm -rf "$work"
