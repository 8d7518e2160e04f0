#!/usr/bin/env bash
# Frame benchmark of a scripted flight (engine start, take-off, climb) at 1280 × 720: draw calls,
# triangles, median and 95th-percentile frame time, bytes allocated per frame and peak memory,
# over several runs (the machine is shared: quote the median run). Uses its own Xvfb when needed.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-3}
data=$(mktemp -d)
cleanup() { stop_private_display; rm -rf "$data"; }
trap cleanup EXIT
source "$(dirname "$0")/display.sh"
dotnet build src/Quillby.Desktop -c Release -v quiet -nologo >/dev/null
for i in $(seq 1 "$runs"); do
  dotnet run --no-build -c Release --project src/Quillby.Desktop -- --aircraft "${AIRCRAFT:-4}" --bench-frames 2400 \
      --data-dir "$data" --keys "Space:10-260,PageUp:270-420,S:1500-1650" "$@" 2>/dev/null | grep "^BENCH"
done
