#!/usr/bin/env bash
# Measures the game's window against raylib windows in the same run, on the same machine: time
# from process start to the first drawn frame (for a new player and for a returning one with a
# saved store), CPU use while idle on the title screen at 60 frames per second, frame time in real
# play (the game playing by itself with --autoplay, as fast as it can draw, for a full minute),
# the managed bytes allocated per frame on the loop thread and on every thread, peak memory after
# five minutes of real play, CPU use while a game is paused in the background, and a game while
# the statistics panel counts down a cooldown and while a rewarded video plays over the window.
# The game is measured by bench/WindowMeasure, which runs the game program itself with a hook
# after every frame. The yardsticks are programs of their own that use raylib and none of the
# game's code: bench/MinimalWindow only opens, clears and presents; bench/DrawingWindow
# --with-panel draws what the game screen draws (a backdrop, 36 sprites, the labels and a strip
# like the statistics panel). All are built as the run command builds the game
# (scripts/build-program.sh).
#
#   bash bench/desktop-window.sh [seconds] [rounds] [play-seconds] [peak-seconds] [peak-rounds] [first-frame-rounds]
#
# seconds: the title, panel, rewarded and paused spans (default 10); rounds: how many times the
# runs are repeated in turn, game and yardsticks one after the other (default 5); play-seconds:
# the real-play span (default 60); peak-seconds: the long real-play run for peak memory, side by
# side with the drawing yardstick over as long (default 300); peak-rounds: its rounds (default rounds);
# first-frame-rounds: the launches that time the first frame (default 18). The first frame is timed
# in launches of its own, a new player, a returning one and the minimal window in each round, each
# round in another of the six orders of the three: over six rounds each takes each place twice and
# follows each of the others in a round as often, so what the program before leaves behind (a
# display, a sound server, a kernel still busy with its exit) weighs on none of them more than on
# the others. A launch is short, so there can be more than three times as many rounds as of the
# rest: now and then one launch is a fifth or more slower than the others, the game's or the
# minimal window's, and moves a median of five.
# Each figure of the table is the median of its runs, with the lowest and highest in brackets: on
# a shared machine one run can be off by a fifth, the game's or the yardstick's; the load average
# before and after is printed with the table.
#
# The game runs with sound: when pulseaudio is installed, a daemon of the run's own with a null
# sink is the sound device (started here, stopped at the end); without it the game finds what
# the machine has, and the header line says so. Every run starts with its own data folder: empty,
# or holding bench/returning-player/prefs.json for the returning player. Needs a display; starts
# Xvfb when there is none.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-10}"
rounds="${2:-5}"
play_seconds="${3:-60}"
peak_seconds="${4:-300}"
peak_rounds="${5:-$rounds}"
first_frame_rounds="${6:-18}"

# Built as the run command builds the game (only when their sources changed).
game_window="$(bash scripts/build-program.sh bench/WindowMeasure)"
minimal_window="$(bash scripts/build-program.sh bench/MinimalWindow)"
drawing_window="$(bash scripts/build-program.sh bench/DrawingWindow)"

. scripts/virtual-display.sh
work="$(mktemp -d)"
thief_pid=""
sound_pid=""
cleanup() {
    if [ -n "$thief_pid" ]; then kill "$thief_pid" 2>/dev/null || true; wait "$thief_pid" 2>/dev/null || true; fi
    if [ -n "$sound_pid" ]; then kill "$sound_pid" 2>/dev/null || true; fi
    stop_virtual_display
    rm -rf "$work"
}
trap cleanup EXIT

# A sound device for the game: a pulseaudio daemon of this run's own, with a null sink, reached
# through a runtime folder of its own (XDG_RUNTIME_DIR, which the game's audio library follows).
sound="none found (no pulseaudio): the game looks for the machine's own device"
if command -v pulseaudio >/dev/null 2>&1; then
    export XDG_RUNTIME_DIR="$work/pulse-runtime"
    mkdir -p "$XDG_RUNTIME_DIR"
    chmod 700 "$XDG_RUNTIME_DIR"
    if pulseaudio --daemonize=yes --exit-idle-time=-1 --use-pid-file=yes -n \
        --load="module-null-sink sink_name=bench" --load="module-native-protocol-unix" \
        --log-target=file:"$work/pulse.log" 2>>"$work/pulse.log"; then
        for _ in $(seq 50); do [ -s "$XDG_RUNTIME_DIR/pulse/pid" ] && break; sleep 0.1; done
        sound_pid="$(cat "$XDG_RUNTIME_DIR/pulse/pid" 2>/dev/null || true)"
        sound="pulseaudio null sink (pid ${sound_pid:-?})"
    else
        sound="pulseaudio failed to start ($(tail -n 1 "$work/pulse.log")): the game looks for the machine's own device"
    fi
fi
echo "sound device for the game: $sound"
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg 2>/dev/null || uptime) on $(nproc 2>/dev/null || echo ?) cores"

# measure STORE ARGS...: one run of the game with a fresh data folder (STORE: new or returning),
# its line of figures. Each run is called in a command substitution, a subshell: the folder's name
# comes from mktemp, since a counter kept here would never count up.
measure() {
    local store="$1"; shift
    local data
    data="$(mktemp -d "$work/data-XXXXXX")"
    if [ "$store" = returning ]; then cp bench/returning-player/prefs.json "$data/"; fi
    MATCH3_DATA_DIR="$data" "$game_window" --measure-seconds "$seconds" "$@" | grep '^measure '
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
    MATCH3_DATA_DIR="$data" "$game_window" --measure-seconds "$seconds" --measure paused >"$out" &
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

# The first frame: launches measuring a second of the title, each round in another order (see the header).
first_new="" first_returning="" first_minimal=""
orders=("new returning minimal" "returning minimal new" "minimal new returning"
    "minimal returning new" "returning new minimal" "new minimal returning")
for round in $(seq "$first_frame_rounds"); do
    for program in ${orders[$(( (round - 1) % 6 ))]}; do
        case "$program" in
            new) first_new+="$(measure new --measure title --measure-seconds 1)"$'\n' ;;
            returning) first_returning+="$(measure returning --measure title --measure-seconds 1)"$'\n' ;;
            minimal) first_minimal+="$(yardstick "$minimal_window" --measure-seconds 1)"$'\n' ;;
        esac
    done
done

title="" returning="" minimal="" bare_title="" play="" bare_play="" panel="" rewarded="" bare_game=""
for _ in $(seq "$rounds"); do
    title+="$(measure new --measure title)"$'\n'
    returning+="$(measure returning --measure title)"$'\n'
    minimal+="$(yardstick "$minimal_window")"$'\n'
    bare_title+="$(yardstick "$drawing_window" --measure title)"$'\n'
    play+="$(measure new --measure game --autoplay --fps 0 --measure-seconds "$play_seconds")"$'\n'
    bare_play+="$(yardstick "$drawing_window" --with-panel --measure game --fps 0 --measure-seconds "$play_seconds")"$'\n'
    panel+="$(measure new --measure panel --fps 0)"$'\n'
    rewarded+="$(measure new --measure rewarded --fps 0)"$'\n'
    bare_game+="$(yardstick "$drawing_window" --with-panel --measure game --fps 0)"$'\n'
done
# Peak memory after minutes of real play (at 60 frames per second, as a player has it), against the
# drawing yardstick's peak over as long. The two run side by side: what they hold does not depend
# on the machine's load, and the long runs take half the time.
long_play="" bare_long=""
for _ in $(seq "$peak_rounds"); do
    measure new --measure game --autoplay --measure-seconds "$peak_seconds" >"$work/long-play.txt" &
    long_pid=$!
    yardstick "$drawing_window" --with-panel --measure game --measure-seconds "$peak_seconds" >"$work/bare-long.txt"
    wait "$long_pid" || true
    long_play+="$(cat "$work/long-play.txt")"$'\n'
    bare_long+="$(cat "$work/bare-long.txt")"$'\n'
done
# Last: the window that takes the focus from the game may leave the display without a focused
# window, and a game that opens after it would start paused.
paused=$(measure_paused)
# Another overlay is measured the same way: a MeasureScene of its own (its set-up step in
# bench/WindowMeasure/MeasuredRun.cs), a run here and its rows below against bare_game.
printf '%s' "$first_new" "$first_returning" "$first_minimal" "$title" "$returning" "$minimal" "$bare_title" "$play" "$bare_play" "$panel" "$rewarded" "$bare_game" "$long_play" "$bare_long"
printf '%s\n' "$paused"

# field RUNS NAME: the median of a figure over the runs' lines (a word such as "shown": the first run's).
field() {
    echo "$1" | tr ' ' '\n' | sed -n "s/^$2=//p" | sort -g | awk '
        { v[NR] = $1; if ($1 !~ /^-?[0-9.]+$/) word = 1 }
        END { if (NR == 0) exit; if (word) print v[1]; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%g\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}
# spread RUNS NAME: the lowest and the highest of a figure over the runs, as "[low-high]".
spread() {
    echo "$1" | tr ' ' '\n' | sed -n "s/^$2=//p" | grep -E '^-?[0-9.]+$' | sort -g | awk '
        { v[NR] = $1 } END { if (NR > 1) printf "[%s-%s]", v[1], v[NR] }'
}
# figure RUNS NAME: the median and its spread.
figure() { [ -z "$1" ] && { echo "-"; return; }; printf '%s %s' "$(field "$1" "$2")" "$(spread "$1" "$2")"; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b == "" || b == "-" || b + 0 == 0) print "n/a"; else printf "%.2f", a / b }'; }
# ratio_spread A_RUNS B_RUNS NAME: the ratio of the medians, then the lowest and highest ratio of the runs taken round by round.
ratio_spread() {
    paste <(echo "$1" | tr ' ' '\n' | sed -n "s/^$3=//p") <(echo "$2" | tr ' ' '\n' | sed -n "s/^$3=//p") \
        | awk '$2 + 0 != 0 { printf "%.2f\n", $1 / $2 }' | sort -g | awk '
            { r[NR] = $1 } END { if (NR > 1) printf "[%s-%s]", r[1], r[NR] }'
}
# row LABEL GAME_RUNS YARDSTICK_RUNS NAME GOAL
row() {
    local game_runs="$2" yard_runs="$3" name="$4"
    local g y
    g="$(field "$game_runs" "$name")"
    y="$( [ -n "$yard_runs" ] && field "$yard_runs" "$name" || echo "-")"
    printf '%-46s %-22s %-22s %5s %-13s %s\n' "$1" "$(figure "$game_runs" "$name")" \
        "$( [ -n "$yard_runs" ] && figure "$yard_runs" "$name" || echo "-")" "$(ratio "$g" "$y")" \
        "$( [ -n "$yard_runs" ] && ratio_spread "$game_runs" "$yard_runs" "$name")" "$5"
}

echo
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg 2>/dev/null || uptime); $first_frame_rounds rounds of launches for the first frame, $rounds rounds, ${seconds} s spans, ${play_seconds} s of real play, $peak_rounds x ${peak_seconds} s for peak memory; sound: $sound"
printf '%-46s %-22s %-22s %5s %-13s %s\n' "measure" "game [low-high]" "yardstick [low-high]" "ratio" "[by round]" "goal"
row "first frame, new player (ms)" "$first_new" "$first_minimal" first_frame_ms "<= 1.10 x minimal"
row "first frame, returning player (ms)" "$first_returning" "$first_minimal" first_frame_ms "<= 1.10 x minimal"
row "CPU on the title at 60 fps (% of a core)" "$title" "$minimal" cpu_percent "<= 1.20 x minimal"
row "  against the drawing window's title" "$title" "$bare_title" cpu_percent "-"
row "frame time in real play, uncapped (ms)" "$play" "$bare_play" frame_ms "<= 0.90 x drawing"
row "CPU per frame in real play (% of a core)" "$play" "$bare_play" cpu_percent "-"
row "  with the panel counting down (ms)" "$panel" "$bare_game" frame_ms "-"
row "  with a rewarded video playing (ms)" "$rewarded" "$bare_game" frame_ms "-"
row "managed bytes per frame, real play, all threads" "$play" "$bare_play" alloc_all_threads_bytes_per_frame "0"
row "  of which the loop thread" "$play" "$bare_play" alloc_bytes_per_frame "0"
row "  of which the engine (game code)" "$play" "" alloc_engine_bytes_per_frame "0"
row "managed bytes over the real play, all threads" "$play" "$bare_play" alloc_all_threads_bytes "-"
row "  of which the loop thread" "$play" "$bare_play" alloc_bytes "-"
row "managed bytes per frame, title, all threads" "$title" "$bare_title" alloc_all_threads_bytes_per_frame "0"
row "managed bytes per frame, panel, all threads" "$panel" "$bare_game" alloc_all_threads_bytes_per_frame "0"
row "managed bytes per frame, rewarded, all threads" "$rewarded" "$bare_game" alloc_all_threads_bytes_per_frame "0"
row "peak memory, first ${seconds} s on the title (MB)" "$title" "$bare_title" peak_mb "-"
row "peak memory, ${play_seconds} s of real play (MB)" "$play" "$bare_play" peak_mb "-"
row "peak memory, ${peak_seconds} s of real play (MB)" "$long_play" "$bare_long" peak_mb "<= 1.10 x drawing"
row "  frames drawn a second over it" "$long_play" "$bare_long" drawn_fps "-"
row "CPU paused in the background (% of a core)" "$paused" "" cpu_percent "<= 1"
row "  frames a second while paused, polled" "$paused" "" fps "a few"
row "  of which drawn" "$paused" "" drawn_fps "fewer"
echo "statistics panel in the title, real-play and paused runs: $(field "$title" panel), $(field "$play" panel), $(field "$paused" panel)"
