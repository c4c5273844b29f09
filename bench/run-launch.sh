#!/usr/bin/env bash
# Times the run command as a player meets it: the first launch (which builds when the sources
# changed) and then repeated second launches, each from the command to a drawn window. A
# launch opens the window, draws one frame and quits (--frames 1), so each figure is the whole
# command's wall time: an upper bound of the time to a window. Also times `--help`.
#
#   bash bench/run-launch.sh [launches]      (default 10)
#
# Needs a display; starts Xvfb when there is none.
set -euo pipefail
cd "$(dirname "$0")/.."
launches="${1:-10}"

. scripts/virtual-display.sh
data="$(mktemp -d)"
cleanup() { stop_virtual_display; rm -rf "$data"; }
trap cleanup EXIT
export MATCH3_DATA_DIR="$data"

now_ms() { date +%s%N | awk '{ printf "%.1f", $1 / 1e6 }'; }
# time_ms ARGS...: milliseconds one `bash scripts/run.sh ARGS` takes.
time_ms() {
    local start end
    start=$(now_ms)
    bash scripts/run.sh "$@" >/dev/null 2>&1
    end=$(now_ms)
    awk -v a="$start" -v b="$end" 'BEGIN { printf "%.0f\n", b - a }'
}
summary() { sort -n | awk '{ v[NR] = $1 } END { printf "min %s  median %s  max %s  (%d launches)\n", v[1], (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2), v[NR], NR }'; }

echo "first launch (builds when the sources changed): $(time_ms --silent --frames 1) ms"
echo -n "second launch to a window (ms): "
for _ in $(seq "$launches"); do time_ms --silent --frames 1; done | summary
echo -n "second launch of --help (ms):   "
for _ in $(seq "$launches"); do time_ms --help; done | summary
