# Sourced by the window benchmarks: under a bare server (no DISPLAY, no Wayland) starts one Xvfb of the given screen
# size on a free-looking display number for the whole script and exports DISPLAY; stop_display ends it.
# Usage: . bench/display.sh; start_display 1280x1400; ...; stop_display
xvfb_pid=""
start_display() {
  if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    local display=":$((90 + RANDOM % 400))"
    Xvfb "$display" -screen 0 "${1:-1280x1024}x24" -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY="$display"
    sleep 1
  fi
}
stop_display() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; }
