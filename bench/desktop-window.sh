#!/usr/bin/env bash
# Measures the game's window against raylib windows in the same run, on the same machine: time
# from process start to the first drawn frame (for a new player and for a returning one with a
# saved store), CPU use while idle on the title screen at 60 frames per second, frame time in a
# game (as fast as it can draw), CPU use while a game is paused in the background, managed bytes
# allocated per frame and peak memory. The statistics panel is shown over the title and the game
# in every run, as a player sees it (each run's line says panel=shown); two more runs measure a
# game while the panel counts down a cooldown every second and while a rewarded video plays over
# the window. The game is measured by bench/WindowMeasure, which runs the game program itself
# with a hook after every frame. The yardsticks are programs of their own that use raylib and
# none of the game's code: bench/DrawingWindow draws a backdrop, 36 sprites and 10 labels, what
# the game screen draws in number without the panel, and with --with-panel a strip like the panel
# (12 more labels, two fields, a button and a switch), what the game screen draws with it;
# bench/MinimalWindow only opens, clears and presents. All are built as the run command builds
# the game (scripts/build-program.sh). Prints each run's figures, then a table of ratios and goals.
# The runs are repeated in turn, game and yardsticks one after the other, and each figure of the
# table is the median of its runs: on a shared machine a single run of a few seconds can be off
# by a fifth, the game's or the yardstick's.
#
#   bash bench/desktop-window.sh [seconds-per-measure] [rounds]      (defaults 10 and 3)
#
# Sound is off in every run of the game (the yardsticks have none). Every run starts with its own data
# folder: empty, or holding bench/returning-player/prefs.json for the returning player. Needs a
# display; starts Xvfb when there is none.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-10}"
rounds="${2:-3}"

# Built as the run command builds the game (only when their sources changed).
game_window="$(bash scripts/build-program.sh bench/WindowMeasure)"
minimal_window="$(bash scripts/build-program.sh bench/MinimalWindow)"
drawing_window="$(bash scripts/build-program.sh bench/DrawingWindow)"

. scripts/virtual-display.sh
work="$(mktemp -d)"
thief_pid=""
cleanup() {
    if [ -n "$thief_pid" ]; then kill "$thief_pid" 2>/dev/null || true; wait "$thief_pid" 2>/dev/null || true; fi
    stop_virtual_display
    rm -rf "$work"
}
trap cleanup EXIT

# measure STORE ARGS...: one run of the game with a fresh data folder (STORE: new or returning),
# its line of figures. Each run is called in a command substitution, a subshell: the folder's name
# comes from mktemp, since a counter kept here would never count up.
measure() {
    local store="$1"; shift
    local data
    data="$(mktemp -d "$work/data-XXXXXX")"
    if [ "$store" = returning ]; then cp bench/returning-player/prefs.json "$data/"; fi
    MATCH3_DATA_DIR="$data" "$game_window" --silent --measure-seconds "$seconds" "$@" | grep '^measure '
}

# yardstick PROGRAM ARGS...: one run of a yardstick, its line of figures.
yardstick() {
    local program="$1"; shift
    "$program" --measure-seconds "$seconds" "$@" | grep '^measure '
}

# A game paused because another window took the focus: once the game has filled its board, a
# minimal window opens beside it and holds the focus until the game has measured.
measure_paused() {
    local out="$work/paused.txt" data="$work/data-paused"
    mkdir -p "$data"
    MATCH3_DATA_DIR="$data" "$game_window" --silent --measure-seconds "$seconds" --measure paused >"$out" &
    local game_pid=$!
    for _ in $(seq 300); do grep -q '^measure-note ready for the background' "$out" && break; sleep 0.1; done
    "$minimal_window" --fps 10 --measure-seconds $((seconds + 60)) >/dev/null &
    thief_pid=$!
    wait "$game_pid" || true
    kill "$thief_pid" 2>/dev/null || true
    wait "$thief_pid" 2>/dev/null || true
    thief_pid=""
    grep '^measure ' "$out"
}

title="" returning="" minimal="" bare_title="" game="" bare_game="" bare_panel="" panel="" rewarded=""
for _ in $(seq "$rounds"); do
    title+="$(measure new --measure title)"$'\n'
    returning+="$(measure returning --measure title)"$'\n'
    minimal+="$(yardstick "$minimal_window")"$'\n'
    bare_title+="$(yardstick "$drawing_window" --measure title)"$'\n'
    game+="$(measure new --measure game --fps 0)"$'\n'
    bare_game+="$(yardstick "$drawing_window" --measure game --fps 0)"$'\n'
    bare_panel+="$(yardstick "$drawing_window" --with-panel --measure game --fps 0)"$'\n'
    panel+="$(measure new --measure panel --fps 0)"$'\n'
    rewarded+="$(measure new --measure rewarded --fps 0)"$'\n'
done
# Last: the window that takes the focus from the game may leave the display without a focused
# window, and a game that opens after it would start paused.
paused=$(measure_paused)
# Another overlay is measured the same way: a MeasureScene of its own (its set-up step in
# bench/WindowMeasure/MeasuredRun.cs), a run here and its rows below against bare_game.
printf '%s' "$title" "$returning" "$minimal" "$bare_title" "$game" "$bare_game" "$bare_panel" "$panel" "$rewarded"
printf '%s\n' "$paused"

# field RUNS NAME: the median of a figure over the runs' lines (a word such as "shown": the first run's).
field() {
    echo "$1" | tr ' ' '\n' | sed -n "s/^$2=//p" | sort -g | awk '
        { v[NR] = $1; if ($1 !~ /^-?[0-9.]+$/) word = 1 }
        END { if (NR == 0) exit; if (word) print v[1]; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%g\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b == "" || b == "-" || b + 0 == 0) print "n/a"; else printf "%.2f", a / b }'; }
row() { printf '%-50s %10s %10s %7s  %s\n' "$1" "$2" "$3" "$(ratio "$2" "$3")" "$4"; }

echo
printf '%-50s %10s %10s %7s  %s\n' "measure" "game" "yardstick" "ratio" "goal"
row "start to first frame, new player (ms)" "$(field "$title" first_frame_ms)" "$(field "$minimal" first_frame_ms)" "<= 1.25 x minimal"
row "start to first frame, returning player (ms)" "$(field "$returning" first_frame_ms)" "$(field "$minimal" first_frame_ms)" "<= 1.25 x minimal"
row "start to first frame, new player (ms)" "$(field "$title" first_frame_ms)" "$(field "$bare_title" first_frame_ms)" "against the bare window"
row "CPU idle on the title at 60 fps (% of a core)" "$(field "$title" cpu_percent)" "$(field "$bare_title" cpu_percent)" "against the bare window"
row "frame time in a game, uncapped (ms)" "$(field "$game" frame_ms)" "$(field "$bare_game" frame_ms)" "<= 1.05 x bare"
row "  with the panel counting down (ms)" "$(field "$panel" frame_ms)" "$(field "$bare_game" frame_ms)" "<= 1.05 x bare"
row "  with a rewarded video playing (ms)" "$(field "$rewarded" frame_ms)" "$(field "$bare_game" frame_ms)" "<= 1.05 x bare"
row "frame time in a game, against bare + panel (ms)" "$(field "$game" frame_ms)" "$(field "$bare_panel" frame_ms)" "<= 1.05 x bare + panel"
row "  with the panel counting down (ms)" "$(field "$panel" frame_ms)" "$(field "$bare_panel" frame_ms)" "<= 1.05 x bare + panel"
row "CPU paused in the background (% of a core)" "$(field "$paused" cpu_percent)" "-" "<= 2"
row "  frames a second while paused, polled" "$(field "$paused" fps)" "-" "a few"
row "  of which drawn" "$(field "$paused" drawn_fps)" "-" "fewer"
row "managed bytes per frame, title" "$(field "$title" alloc_bytes_per_frame)" "$(field "$bare_title" alloc_bytes_per_frame)" "0"
row "managed bytes per frame, game" "$(field "$game" alloc_bytes_per_frame)" "$(field "$bare_game" alloc_bytes_per_frame)" "0"
row "  of which the window loop, game" "$(field "$game" alloc_window_bytes_per_frame)" "$(field "$bare_game" alloc_window_bytes_per_frame)" "0"
row "managed bytes per frame, panel counting down" "$(field "$panel" alloc_bytes_per_frame)" "$(field "$bare_game" alloc_bytes_per_frame)" "0"
row "managed bytes per frame, rewarded video" "$(field "$rewarded" alloc_bytes_per_frame)" "$(field "$bare_game" alloc_bytes_per_frame)" "0"
row "peak memory, game (MB)" "$(field "$game" peak_mb)" "$(field "$bare_game" peak_mb)" "<= 1.10 x bare"
row "peak memory, rewarded video (MB)" "$(field "$rewarded" peak_mb)" "$(field "$bare_game" peak_mb)" "<= 1.10 x bare"
echo "statistics panel in the title, game and paused runs: $(field "$title" panel), $(field "$game" panel), $(field "$paused" panel)"
