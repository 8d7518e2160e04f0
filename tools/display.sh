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
  # Xvfb picks a free display number itself and writes it to fd 3: two tools starting at once
  # cannot end up on the same display.
  display_file=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$display_file" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 100); do [ -s "$display_file" ] && break; kill -0 "$xvfb_pid" 2>/dev/null || break; sleep 0.05; done
  [ -s "$display_file" ] || { rm -f "$display_file"; echo "$(basename "$0"): Xvfb did not start" >&2; exit 1; }
  export DISPLAY=":$(head -n 1 "$display_file")"
  rm -f "$display_file"
fi
