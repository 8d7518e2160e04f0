#!/usr/bin/env bash
# Frame benchmark at 1280 × 720, several runs each (the machine is shared: quote the median run):
#   test    the practice field: engine start, take-off, climb;
#   world   the shared world, flying at 150 m over the main airfield toward its town and woods.
# Each prints draw calls, triangles, median and 95th-percentile frame time, CPU time per frame
# over all threads (the software renderer's included), bytes allocated per frame and peak memory.
# SCENES="world" runs one of them. Uses its own Xvfb when needed.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-3}
scenes=${SCENES:-"test world"}
data=$(mktemp -d)
cleanup() { stop_private_display; rm -rf "$data"; }
trap cleanup EXIT
source "$(dirname "$0")/display.sh"
dotnet build src/Quillby.Desktop -c Release -v quiet -nologo >/dev/null
# A returning player: on a first run the privacy page holds the game until it is accepted, and the
# benchmark would time that page. One frame creates the progress file; the answer goes into it.
command -v sqlite3 >/dev/null || { echo "bench-frame: sqlite3 is needed (apt-get install sqlite3)" >&2; exit 1; }
dotnet run --no-build -c Release --project src/Quillby.Desktop -- --frames 1 --mute --data-dir "$data" >/dev/null 2>&1
sqlite3 "$data/progress.db" "INSERT OR REPLACE INTO kv (key, kind, value) VALUES ('PrivacyPolicyAccepted', 1, 1);"
for scene in $scenes; do
  case $scene in
    test) args=(--keys "Space:10-260,PageUp:270-420,S:1500-1650") ;;
    world) args=(--scene WorldPreviewAir --keys "W:30-90") ;;
    *) echo "unknown scene $scene (test, world)" >&2; exit 2 ;;
  esac
  for i in $(seq 1 "$runs"); do
    dotnet run --no-build -c Release --project src/Quillby.Desktop -- --aircraft "${AIRCRAFT:-4}" --bench-frames 2400 \
        --data-dir "$data" "${args[@]}" "$@" 2>/dev/null | grep "^BENCH" | sed "s/^/$scene /"
  done
done
