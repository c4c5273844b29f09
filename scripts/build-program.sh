#!/usr/bin/env bash
# Prints the path of the game's program, built beforehand only when its sources changed: a
# Release build compiled to native code where the machine's platform is known (it starts sooner
# and needs less memory than code compiled as it runs; where that compiler cannot run, compiled
# ahead of time as ReadyToRun instead), kept in bin/run/<hash of the sources>. Build output goes
# to standard error.
set -euo pipefail
cd "$(dirname "$0")/.."

sources=(src/Platform src/Game src/Desktop Directory.Build.props .editorconfig)
if command -v sha256sum >/dev/null 2>&1; then hash_tool=(sha256sum); else hash_tool=(shasum -a 256); fi
# The names and the contents of every source file, build outputs left out.
hash=$(find "${sources[@]}" -type f ! -path '*/bin/*' ! -path '*/obj/*' -print0 2>/dev/null | LC_ALL=C sort -z \
    | xargs -0 "${hash_tool[@]}" | "${hash_tool[@]}" | cut -c1-20)
folder="bin/run/$hash"
program="$folder/Match3.Desktop"

if [ ! -x "$program" ]; then
    bash scripts/setup.sh >&2 || true
    case "$(uname -s)-$(uname -m)" in
        Linux-x86_64) rid=linux-x64 ;;
        Linux-aarch64) rid=linux-arm64 ;;
        Darwin-x86_64) rid=osx-x64 ;;
        Darwin-arm64) rid=osx-arm64 ;;
        *) rid="" ;;
    esac
    building="bin/run/.building-$$"
    rm -rf "$building"
    if [ -n "$rid" ]; then
        if ! dotnet publish src/Desktop -c Release -r "$rid" -p:PublishAot=true -o "$building" -nologo -v quiet >&2; then
            echo "Native compilation failed; building ReadyToRun instead." >&2
            rm -rf "$building"
            dotnet publish src/Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
                -o "$building" -nologo -v quiet >&2
        fi
    else
        dotnet publish src/Desktop -c Release -o "$building" -nologo -v quiet >&2
    fi
    # Only the build of the current sources is kept.
    find bin/run -mindepth 1 -maxdepth 1 ! -name "$(basename "$building")" -exec rm -rf {} +
    mv "$building" "$folder"
fi
echo "$program"
