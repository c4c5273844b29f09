#!/usr/bin/env bash
# Measures the game's window against a bare raylib window in the same run, on the same machine:
# time from process start to the first drawn frame, CPU use while idle on the title screen at
# 60 frames per second, frame time in a game (as fast as it can draw), managed bytes allocated per
# frame and peak memory. The bare window draws a backdrop, 36 sprites and 10 labels, what the game
# screen draws in number. Prints each run's figures, then the game / bare ratios.
#
#   bash bench/desktop-window.sh [seconds-per-measure]      (default 10)
#
# Sound is off in every run (the bare window has none). Needs a display; starts Xvfb when there
# is none.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-10}"

bash scripts/setup.sh >/dev/null 2>&1 || true
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null

. scripts/virtual-display.sh
data="$(mktemp -d)"
cleanup() { stop_virtual_display; rm -rf "$data"; }
trap cleanup EXIT
export MATCH3_DATA_DIR="$data"

program="src/Desktop/bin/Release/net10.0/Match3.Desktop.dll"
measure() { dotnet "$program" --silent --measure-seconds "$seconds" "$@" | grep '^measure '; }

title=$(measure --measure title)
bare_title=$(measure --bare --measure title)
game=$(measure --measure game --fps 0)
bare_game=$(measure --bare --measure game --fps 0)
printf '%s\n%s\n%s\n%s\n' "$title" "$bare_title" "$game" "$bare_game"

field() { echo "$1" | tr ' ' '\n' | sed -n "s/^$2=//p"; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b + 0 == 0) print "n/a"; else printf "%.2f", a / b }'; }
row() { printf '%-44s %12s %12s %8s\n' "$1" "$2" "$3" "$(ratio "$2" "$3")"; }

echo
printf '%-44s %12s %12s %8s\n' "measure" "game" "bare" "ratio"
row "start to first frame (ms)" "$(field "$title" first_frame_ms)" "$(field "$bare_title" first_frame_ms)"
row "CPU idle on the title at 60 fps (% of a core)" "$(field "$title" cpu_percent)" "$(field "$bare_title" cpu_percent)"
row "frame time in a game, uncapped (ms)" "$(field "$game" frame_ms)" "$(field "$bare_game" frame_ms)"
row "managed bytes per frame, title" "$(field "$title" alloc_bytes_per_frame)" "$(field "$bare_title" alloc_bytes_per_frame)"
row "managed bytes per frame, game" "$(field "$game" alloc_bytes_per_frame)" "$(field "$bare_game" alloc_bytes_per_frame)"
row "  of which the window loop, game" "$(field "$game" alloc_window_bytes_per_frame)" "$(field "$bare_game" alloc_window_bytes_per_frame)"
row "peak memory, game (MB)" "$(field "$game" peak_mb)" "$(field "$bare_game" peak_mb)"
