# Sourced by the scripts that need a display: when DISPLAY is not set and Xvfb is installed, starts
# a virtual display on a free number, exports DISPLAY and leaves its process id in xvfb_pid
# (empty when none was started). Call stop_virtual_display when done. The display does not reset
# when its last window closes: a program started right after another would find it gone for that
# moment (raylib then fails to open its window).
xvfb_pid=""
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
    for n in $(seq 97 120); do
        # A lock left by a display server that died (killed, or its machine stopped) frees its number.
        if [ -e "/tmp/.X$n-lock" ]; then
            lock_pid=$(tr -d ' \n' < "/tmp/.X$n-lock" 2>/dev/null || true)
            if [ -n "$lock_pid" ] && ! kill -0 "$lock_pid" 2>/dev/null; then
                rm -f "/tmp/.X$n-lock" "/tmp/.X11-unix/X$n" 2>/dev/null || true
            fi
        fi
        if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
            Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp -noreset >/dev/null 2>&1 &
            xvfb_pid=$!
            export DISPLAY=":$n"
            for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
            break
        fi
    done
    [ -n "$xvfb_pid" ] || echo "No free display number from :97 to :120: window tests will find no display." >&2
fi

stop_virtual_display() {
    if [ -n "$xvfb_pid" ]; then
        kill "$xvfb_pid" 2>/dev/null || true
        wait "$xvfb_pid" 2>/dev/null || true
    fi
    return 0
}
