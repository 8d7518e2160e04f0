#!/usr/bin/env bash
# Frame benchmark of a scripted flight (engine start, take-off, climb) at 1280 × 720: draw calls,
# triangles, median and 95th-percentile frame time, bytes allocated per frame and peak memory,
# over several runs (the machine is shared: quote the median run). Uses its own Xvfb when needed.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-3}
data=$(mktemp -d)
xvfb_pid=""
cleanup() { if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi; rm -rf "$data"; }
trap cleanup EXIT
display_answers() {
  [ -n "${DISPLAY:-}" ] || return 1
  if command -v xdpyinfo >/dev/null; then xdpyinfo >/dev/null 2>&1; return; fi
  local n=${DISPLAY#*:}; [ -e "/tmp/.X11-unix/X${n%%.*}" ]
}
if ! display_answers; then
  for n in $(seq 150 199); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 1 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
    export DISPLAY=":$n"
    break
  done
fi
dotnet build src/Quillby.Desktop -c Release -v quiet -nologo >/dev/null
for i in $(seq 1 "$runs"); do
  dotnet run --no-build -c Release --project src/Quillby.Desktop -- --aircraft "${AIRCRAFT:-4}" --bench-frames 2400 \
      --data-dir "$data" --keys "Space:10-260,PageUp:270-420,S:1500-1650" "$@" 2>/dev/null | grep "^BENCH"
done
