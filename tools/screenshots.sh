#!/usr/bin/env bash
# Writes docs/screenshots/*.png: a flight seen from the chase camera, the same flight from the
# cockpit, and the renderer's showcase. Runs under its own Xvfb unless DISPLAY already answers.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
data=$(mktemp -d)
cleanup() {
  stop_private_display
  rm -rf "$data"
}
trap cleanup EXIT
source "$(dirname "$0")/display.sh"

dotnet build src/Quillby.Desktop -v quiet -nologo >/dev/null
run() { dotnet run --no-build --project src/Quillby.Desktop -- --mute --fixed-dt 0.016667 --data-dir "$data" "$@"; }
# A returning player: on a first run the privacy page holds the game until it is accepted and
# would be all the pictures show. One frame creates the progress file; the answer goes into it.
command -v sqlite3 >/dev/null || { echo "screenshots: sqlite3 is needed (apt-get install sqlite3)" >&2; exit 1; }
run --frames 1 >/dev/null 2>&1
sqlite3 "$data/progress.db" "INSERT OR REPLACE INTO kv (key, kind, value) VALUES ('PrivacyPolicyAccepted', 1, 1);"

# One scripted flight: start the engine (hold Space), open the throttle, roll, lift off, climb;
# then switch cameras with C and keep the frames of the chase and cockpit views.
run --aircraft 4 --frames 2300 \
    --keys "Space:10-260,PageUp:270-420,S:1500-1650,C@2000,C@2020,C@2040" \
    --shot-at 1750,2250 --screenshot "$data/flight.png"
cp "$data/flight-1750.png" "$out/flight-chase.png"
cp "$data/flight-2250.png" "$out/flight-cockpit.png"

run --demo --frames 240 --screenshot "$out/showcase.png"
run --demo --frames 120 --help-overlay --screenshot "$out/controls.png"
echo "screenshots written to $out"
