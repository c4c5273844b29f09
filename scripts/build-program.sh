#!/usr/bin/env bash
# Prints the path of a program of the project, built beforehand only when its sources changed: a
# Release build compiled to native code where the machine's platform is known (it starts sooner
# and needs less memory than code compiled as it runs; where that compiler cannot run, compiled
# ahead of time as ReadyToRun instead). While it builds, standard error shows one line,
# "Building the game (first launch only) ..." growing a dot every few seconds; the build's own
# output (warnings included) goes to build.log beside the builds, and is shown only when it fails.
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
    mkdir -p "$root"
    log="$root/build.log"
    : >"$log"
    what="the game"
    [ "$project" = src/Desktop ] || what="$name"
    printf 'Building %s (first launch only) ...' "$what" >&2
    # A dot every few seconds while the build runs, so a first launch does not look stuck.
    ( while sleep 3; do printf '.' >&2; done ) &
    dots=$!
    finish() { kill "$dots" 2>/dev/null || true; wait "$dots" 2>/dev/null || true; }
    trap finish EXIT
    bash scripts/setup.sh >>"$log" 2>&1 || true
    case "$(uname -s)-$(uname -m)" in
        Linux-x86_64) rid=linux-x64 ;;
        Linux-aarch64) rid=linux-arm64 ;;
        Darwin-x86_64) rid=osx-x64 ;;
        Darwin-arm64) rid=osx-arm64 ;;
        *) rid="" ;;
    esac
    building="$root/.building-$$"
    rm -rf "$building"
    built=true
    if [ -n "$rid" ]; then
        if ! dotnet publish "$project" -c Release -r "$rid" -p:PublishAot=true -o "$building" -nologo -v quiet >>"$log" 2>&1; then
            echo "Native compilation failed; building ReadyToRun instead." >>"$log"
            rm -rf "$building"
            dotnet publish "$project" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
                -o "$building" -nologo -v quiet >>"$log" 2>&1 || built=false
        fi
    else
        dotnet publish "$project" -c Release -o "$building" -nologo -v quiet >>"$log" 2>&1 || built=false
    fi
    # The font's glyphs rasterised once here, so that a start reads them instead; without the file
    # (a failure is only logged) the program rasterises them at every start, as it did before.
    if [ "$built" = true ] && [ -d "$building/Assets/Fonts" ] && [ -x "$building/$name" ]; then
        "$building/$name" --bake-glyph-atlas >>"$log" 2>&1 || echo "The glyph atlas was not baked; the program rasterises it at every start." >>"$log"
    fi
    finish
    trap - EXIT
    if [ "$built" != true ]; then
        echo " failed:" >&2
        grep -E ': error ' "$log" | sort -u >&2 || tail -n 20 "$log" >&2
        echo "The whole build output is in $log." >&2
        exit 1
    fi
    echo " done." >&2
    # Only the build of the current sources is kept (and its log).
    find "$root" -mindepth 1 -maxdepth 1 ! -name "$(basename "$building")" ! -name build.log -exec rm -rf {} +
    mv "$building" "$folder"
fi
echo "$program"
