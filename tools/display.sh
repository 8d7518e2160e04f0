# Sourced by the tools: makes sure DISPLAY answers, starting a private Xvfb when it does not.
# The caller's EXIT trap should run stop_private_display.
xvfb_pid=""

display_answers() {
  [ -n "${DISPLAY:-}" ] || return 1
  if command -v xdpyinfo >/dev/null; then xdpyinfo >/dev/null 2>&1; return; fi
  local n=${DISPLAY#*:}; [ -e "/tmp/.X11-unix/X${n%%.*}" ]
}

stop_private_display() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
}

if ! display_answers; then
  command -v Xvfb >/dev/null || { echo "$(basename "$0"): Xvfb is needed (apt-get install xvfb)" >&2; exit 1; }
  for n in $(seq 150 199); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 1 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
    export DISPLAY=":$n"
    break
  done
fi
