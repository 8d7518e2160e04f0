#!/usr/bin/env bash
# Writes docs/screenshots/*.png: a flight seen from the chase camera, the same flight from the
# cockpit, the renderer's showcase, and the hangar (the mode window of a first visit, an unlocked
# and a locked aircraft, the mission grid, the briefing). Runs under its own Xvfb unless DISPLAY
# already answers.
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
run() { dotnet run --no-build --project src/Quillby.Desktop -- --mute --fixed-dt 0.016667 --seed 12345 --data-dir "$data" "$@"; }

# First the hangar on the fresh data folder, driven by the keyboard alone: Enter accepts the
# privacy page that holds a first run (so the later runs find it accepted), the mode window greets
# the first visit, Esc closes it, Right shows the locked aircraft 2 and Left brings back aircraft 1;
# nine Tabs reach the map button, whose grid Enter opens; Esc twice leads home, ten Tabs reach the
# fly button and Enter opens the briefing.
tabs() { local s="" i; for i in $(seq 0 $(($2 - 1))); do s="$s,Tab@$(($1 + i * 6))"; done; echo "${s#,}"; }
run --scene MainMenu --frames 960 \
    --keys "Enter@120,Escape@460,Right@480,Left@560,$(tabs 650 9),Enter@710,Escape@790,Escape@810,$(tabs 830 10),Enter@900" \
    --shot-at 450,540,640,755,950 --screenshot "$data/hangar.png"
cp "$data/hangar-450.png" "$out/hangar-modes.png"
cp "$data/hangar-540.png" "$out/hangar-locked.png"
cp "$data/hangar-640.png" "$out/hangar-unlocked.png"
cp "$data/hangar-755.png" "$out/mission-grid.png"
cp "$data/hangar-950.png" "$out/briefing.png"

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
