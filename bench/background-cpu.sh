#!/usr/bin/env bash
# Measures the processor use of the game on its title screen, first in front, then paused in the
# background (the window's focus taken away, as clicking another program does), each over the same
# span, from the process's own CPU time. Prints both figures as a share of one core.
#
#   bash bench/background-cpu.sh [seconds-per-measure]      (default 10)
#
# Sound is off. Needs an X display (starts Xvfb when there is none) and python3 to move the focus.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-10}"

bash scripts/setup.sh >/dev/null 2>&1 || true
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null

. scripts/virtual-display.sh
data="$(mktemp -d)"
game=""
cleanup() {
    if [ -n "$game" ]; then kill -INT "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; fi
    stop_virtual_display
    rm -rf "$data"
}
trap cleanup EXIT
export MATCH3_DATA_DIR="$data"

# CPU seconds (user + system) the process has used so far.
cpu_seconds() { awk -v tck="$(getconf CLK_TCK)" '{ printf "%.3f", ($14 + $15) / tck }' "/proc/$1/stat"; }
# Share of one core over the next $seconds seconds, in percent.
cpu_percent() {
    local before after
    before=$(cpu_seconds "$1"); sleep "$seconds"; after=$(cpu_seconds "$1")
    awk -v a="$before" -v b="$after" -v s="$seconds" 'BEGIN { printf "%.1f", (b - a) / s * 100 }'
}

drop_focus() {
    python3 - <<'PY'
import ctypes
x11 = ctypes.CDLL("libX11.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
display = ctypes.c_void_p(x11.XOpenDisplay(None))
if not display.value:
    raise SystemExit("The X display cannot be opened.")
x11.XSetInputFocus(display, 0, 0, 0)  # no window has the focus now
x11.XSync(display, 0)
x11.XCloseDisplay(display)
PY
}

log="$data/console.txt"
dotnet src/Desktop/bin/Release/net10.0/Match3.Desktop.dll --silent >"$log" 2>&1 &
game=$!
sleep 3 # the window opens and the title fades in
if grep -q "went to the background" "$log"; then
    echo "The game window never had the focus: nothing to compare." >&2
    exit 1
fi
front=$(cpu_percent "$game")

drop_focus
sleep 1
if ! grep -q "went to the background" "$log"; then
    echo "The game did not notice that it lost the focus." >&2
    exit 1
fi
back=$(cpu_percent "$game")

printf '%-52s %8s\n' "measure" "value"
printf '%-52s %8s\n' "CPU on the title, in front at 60 fps (% of a core)" "$front"
printf '%-52s %8s\n' "CPU paused in the background (% of a core)" "$back"
