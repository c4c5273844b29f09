#!/usr/bin/env bash
# Prints the path of a program of the project, built beforehand only when its sources changed: a
# Release build compiled to native code where the machine's platform is known (it starts sooner
# and needs less memory than code compiled as it runs; where that compiler cannot run, compiled
# ahead of time as ReadyToRun instead). Build output goes to standard error.
#
#   bash scripts/build-program.sh            the game (src/Desktop), kept in bin/run/<hash of the sources>
#   bash scripts/build-program.sh FOLDER     another program, such as bench/MinimalWindow, built the same
#                                            way and kept in bin/bench/<name>/<hash of its sources>
set -euo pipefail
cd "$(dirname "$0")/.."

project="${1:-src/Desktop}"
project="${project%/}"
if [ "$project" = src/Desktop ]; then
    sources=(src/Platform src/Game src/Desktop)
    root="bin/run"
    name="Match3.Desktop"
else
    # The program's folder and those of the projects it references, and theirs.
    referenced() {
        local folder="$1" ref
        echo "$folder"
        for ref in $(sed -n 's/.*<ProjectReference Include="\([^"]*\)".*/\1/p' "$folder"/*.csproj); do
            referenced "$(cd "$folder/$(dirname "$ref")" && pwd)"
        done
    }
    sources=()
    while IFS= read -r folder; do sources+=("$folder"); done < <(referenced "$(cd "$project" && pwd)" | sort -u)
    name=$(sed -n 's/.*<AssemblyName>\(.*\)<\/AssemblyName>.*/\1/p' "$project"/*.csproj | head -n 1)
    name="${name:-$(basename "$project")}"
    root="bin/bench/$(basename "$project")"
fi
sources+=(Directory.Build.props .editorconfig)

if command -v sha256sum >/dev/null 2>&1; then hash_tool=(sha256sum); else hash_tool=(shasum -a 256); fi
# The names and the contents of every source file, build outputs left out.
hash=$(find "${sources[@]}" -type f ! -path '*/bin/*' ! -path '*/obj/*' -print0 2>/dev/null | LC_ALL=C sort -z \
    | xargs -0 "${hash_tool[@]}" | "${hash_tool[@]}" | cut -c1-20)
folder="$root/$hash"
program="$folder/$name"

if [ ! -x "$program" ]; then
    bash scripts/setup.sh >&2 || true
    case "$(uname -s)-$(uname -m)" in
        Linux-x86_64) rid=linux-x64 ;;
        Linux-aarch64) rid=linux-arm64 ;;
        Darwin-x86_64) rid=osx-x64 ;;
        Darwin-arm64) rid=osx-arm64 ;;
        *) rid="" ;;
    esac
    mkdir -p "$root"
    building="$root/.building-$$"
    rm -rf "$building"
    if [ -n "$rid" ]; then
        if ! dotnet publish "$project" -c Release -r "$rid" -p:PublishAot=true -o "$building" -nologo -v quiet >&2; then
            echo "Native compilation failed; building ReadyToRun instead." >&2
            rm -rf "$building"
            dotnet publish "$project" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
                -o "$building" -nologo -v quiet >&2
        fi
    else
        dotnet publish "$project" -c Release -o "$building" -nologo -v quiet >&2
    fi
    # Only the build of the current sources is kept.
    find "$root" -mindepth 1 -maxdepth 1 ! -name "$(basename "$building")" -exec rm -rf {} +
    mv "$building" "$folder"
fi
echo "$program"
