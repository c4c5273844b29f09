#!/usr/bin/env bash
# Installs the system packages the game's window and its window tests need on a Debian or Ubuntu
# machine: a virtual display (Xvfb) and the OpenGL and X libraries raylib loads, a sound server,
# PostgreSQL and chromium for the report server's tests. Does nothing when they are already there
# or when the machine has no apt-get.
set -euo pipefail

packages=(xvfb xauth libgl1 libgl1-mesa-dri libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6)
# The sound tests: a PulseAudio server of their own with a null sink, and pactl to look at its streams.
packages+=(pulseaudio pulseaudio-utils)
# The report server's tests: a PostgreSQL server and a headless browser for the operator page.
packages+=(postgresql chromium)
# The report server's build installs its chart library from the npm registry: node's npm, unless one is there.
command -v npm >/dev/null 2>&1 || packages+=(nodejs npm)

if ! command -v apt-get >/dev/null 2>&1 || ! command -v dpkg-query >/dev/null 2>&1; then
    exit 0
fi

missing=()
for p in "${packages[@]}"; do
    if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
        missing+=("$p")
    fi
done
[ ${#missing[@]} -eq 0 ] && exit 0

echo "Installing system packages: ${missing[*]}"
if [ "$(id -u)" -eq 0 ]; then
    as_root=()
elif command -v sudo >/dev/null 2>&1; then
    as_root=(sudo)
else
    echo "Cannot install ${missing[*]}: not root and no sudo. The window tests will be skipped." >&2
    exit 0
fi
export DEBIAN_FRONTEND=noninteractive
"${as_root[@]}" apt-get update -qq
"${as_root[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
