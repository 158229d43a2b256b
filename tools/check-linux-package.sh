#!/usr/bin/env bash
# Starts the Linux package as a player would have it, on a machine without .NET: every run has a bare environment (env -i,
# a minimal PATH, no DOTNET_ROOT) and a home folder of its own. It installs the package with install.sh, checks the version
# line, plays a first game headless on a profile the development build wrote, opens the window under Xvfb and checks the
# screenshot has content and that the libraries it loaded from the package are those the package carries, then uninstalls.
# tools/check-linux-package.sh [ARCHIVE] (default: the linux-x64 archive in dist/).
set -euo pipefail
cd "$(dirname "$0")/.."

archive="${1:-$(ls dist/flipora-*-linux-x64.tar.gz | head -n 1)}"
dev_build=src/Flipora/bin/Release/net10.0/flipora
root="$(mktemp -d)"
trap 'rm -rf "$root"' EXIT
home="$root/home"
# A space in the prefix, as a home folder may have one.
prefix="$root/the prefix"
mkdir -p "$home" "$root/unpacked"
bare() { env -i PATH=/usr/bin:/bin HOME="$home" "$@"; }
fail() { echo "check-linux-package: $*" >&2; exit 1; }

echo "package: $(basename "$archive"), $(( $(stat -c %s "$archive") / 1024 )) KiB"
tar -xzf "$archive" -C "$root/unpacked"
package="$(echo "$root"/unpacked/flipora-*)"
echo "unpacked: $(( $(du -sb "$package" | cut -f1) / 1024 )) KiB"
bare "$package/install.sh" --prefix "$prefix" >/dev/null
game="$prefix/bin/flipora"
desktop-file-validate "$prefix/share/applications/com.vellumark.flipora.desktop" || fail "the installed desktop entry is not valid"

# Run from another folder through the installed link: the game must find its assets beside itself, not in the working folder.
cd /
version="$(bare "$game" --version)"
echo "version: $version"
[[ "$version" =~ ^Flipora\ [0-9]+\.[0-9]+\.[0-9]+\ \(([0-9a-f]{7,}|unknown),\ ([0-9]{4}-[0-9]{2}-[0-9]{2}|unknown)\)$ ]] \
    || fail "the version line reads \"$version\""

# The development build writes the profile in the XDG folders of the same home; the package plays its first game on it.
if [ -x "$OLDPWD/$dev_build" ]; then
    env -u XDG_DATA_HOME -u XDG_CONFIG_HOME -u XDG_CACHE_HOME HOME="$home" "$OLDPWD/$dev_build" --headless \
        --script "$OLDPWD/docs/scripts/first-start.txt" >/dev/null
else
    fail "the development build ($dev_build) is missing: build the solution first"
fi
script="$root/first-game.txt"
cat > "$script" <<'EOF'
until screen StartScreen 10
press StartScreen/PlayButton
expect screen LevelSelectorScreen
press PlayButton
expect screen LevelScreen
key Down 1.3
wait 6
key Down 1.3
wait 6
key Down 1.3
wait 6
key Down 1.3
wait 6
# The first score on an empty table enters its best: the initials offered are kept.
until screen InitialsPopup 90
press InitialsPopup/Panel/OkButton
until screen GameOverPopup 10
state
EOF
started=$(date +%s%N)
state="$(bare "$game" --headless --script "$script" 2>/dev/null | tail -n 1)"
echo "headless first game: $(( ($(date +%s%N) - started) / 1000000 )) ms"
[[ "$state" == *'"IsPrivacyPolicyAccepted":true'* ]] || fail "the package did not read the development build's profile: $state"
[[ "$state" == *'"GamePlayedCout":1'* ]] || fail "the first game was not counted: $state"
[ -f "$home/.local/share/flipora/profile.db" ] || fail "the profile is not in the XDG data folder"

# The window under Xvfb: a screenshot of the start screen, and the package's libraries it loaded.
shot="$root/window.png"
xvfb-run -a -s "-screen 0 1280x1024x24" sh -c 'exec env -i PATH=/usr/bin:/bin HOME="$0" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" \
    LD_DEBUG=files "$1" --screenshot "$2" --frames 120' "$home" "$game" "$shot" 2> "$root/window.log" >/dev/null \
    || { tail -n 20 "$root/window.log" >&2; fail "the window did not run"; }
python3 - "$shot" <<'EOF' || fail "the screenshot has no content"
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
pos, chunks, width, height, kind = 8, [], 0, 0, 0
while pos < len(data):
    length, tag = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if tag == b"IHDR":
        width, height, depth, kind = struct.unpack(">IIBB", body[:10])
    elif tag == b"IDAT":
        chunks.append(body)
    pos += 12 + length
raw = zlib.decompress(b"".join(chunks))
channels = {2: 3, 6: 4}[kind]
stride = width * channels
colours, lit = set(), 0
previous = bytearray(stride)
for y in range(height):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        left = line[i - channels] if i >= channels else 0
        up, corner = previous[i], previous[i - channels] if i >= channels else 0
        if f == 1: line[i] = (line[i] + left) & 255
        elif f == 2: line[i] = (line[i] + up) & 255
        elif f == 3: line[i] = (line[i] + (left + up) // 2) & 255
        elif f == 4:
            p = left + up - corner
            pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
            line[i] = (line[i] + (left if pa <= pb and pa <= pc else up if pb <= pc else corner)) & 255
    previous = line
    if y % 4 == 0:
        for x in range(0, width, 4):
            pixel = bytes(line[x * channels:x * channels + 3])
            colours.add(pixel)
            lit += sum(pixel) > 96
print(f"window screenshot: {width}x{height}, {len(colours)} colours in a sample, {100 * lit // ((height // 4 + 1) * (width // 4 + 1))} % lit")
assert len(colours) > 200 and lit > 0, "a blank picture"
EOF
loaded="$(grep -E 'generating link map' "$root/window.log" | grep -oE "file=$prefix/lib/flipora/[^ ]+" | sed 's#.*/##' | sort -u | tr '\n' ' ')"
echo "loaded from the package: $loaded"
for library in libraylib.so libSkiaSharp.so libe_sqlite3.so; do
    [[ " $loaded " == *" $library "* ]] || fail "$library was not loaded from the package"
done

bare "$prefix/lib/flipora/uninstall.sh" --prefix "$prefix" >/dev/null
left=""
[ ! -d "$prefix" ] || left="$(find "$prefix" -mindepth 1 | head -n 5)"
[ -z "$left" ] || fail "uninstall.sh left $left"
[ -f "$home/.local/share/flipora/profile.db" ] || fail "uninstall.sh removed the player's profile"
echo "install, start and uninstall: ok"
