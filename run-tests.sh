#!/usr/bin/env bash
# Builds and runs every test, then builds the Linux package and starts it as a player would. Installs what the window tests
# need (an X server, xdotool, GL, fonts, ALSA) when it is missing; build-release.sh installs what the package needs.
set -euo pipefail
cd "$(dirname "$0")"

missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb)
command -v xauth >/dev/null 2>&1 || missing+=(xauth)
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
command -v fc-match >/dev/null 2>&1 || missing+=(fontconfig)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || missing+=(fonts-dejavu-core)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || missing+=(libgl1)
ldconfig -p 2>/dev/null | grep -q 'libX11.so.6' || missing+=(libx11-6)
ldconfig -p 2>/dev/null | grep -q 'libasound.so.2' || missing+=(libasound2)
if [ ${#missing[@]} -gt 0 ]; then
    echo "Installing ${missing[*]} for the window tests"
    sudo=""
    [ "$(id -u)" -eq 0 ] || sudo="sudo"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

# A null sound device that plays in real time, so the real audio path runs on machines without a sound card and costs no core.
dotnet build Flipora.slnx -c Release
# A test that hangs fails the run, named, instead of holding it: the slowest honest test (a durability test that kills the
# game at each commit) takes about 25 s alone and 45 s while the whole suite runs, so 4 minutes leaves room for a loaded machine.
xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" tools/paced-null-sound.sh dotnet test Flipora.slnx -c Release --no-build \
    --blame-hang-timeout 4m --blame-hang-dump-type none "$@"
# The Linux package, built and started as a player would have it with no .NET installed (about a minute); a run narrowed to
# some tests leaves it out.
if [ $# -eq 0 ]; then
    ./build-release.sh linux-x64
    tools/check-linux-package.sh
fi
