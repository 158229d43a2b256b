#!/usr/bin/env bash
# Builds and runs every test. Installs the window-test tools (xvfb, xauth, xdotool) first when they are missing.
set -euo pipefail
cd "$(dirname "$0")"

missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb)
command -v xauth >/dev/null 2>&1 || missing+=(xauth)
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
if [ ${#missing[@]} -gt 0 ]; then
    echo "Installing ${missing[*]} for the window tests"
    sudo=""
    [ "$(id -u)" -eq 0 ] || sudo="sudo"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" libx11-6 libgl1 libasound2 >/dev/null
fi

dotnet build Flipora.slnx -c Release
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Flipora.slnx -c Release --no-build "$@"
