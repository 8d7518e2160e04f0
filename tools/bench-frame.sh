#!/usr/bin/env bash
# Frame benchmark at 1280 × 720, several runs each (the machine is shared: quote the median run):
#   test    the practice field: engine start, take-off, climb;
#   world   the shared world, flying at 150 m over the main airfield toward its town and woods;
#   night   the same flight at 3:57 AM: moonlight, stars and every light of the airfields and towns;
#   hangar  the hangar with the carousel moving: the mode window closed, then Right and Left
#           browse the ten aircraft back and forth through the whole run;
#   mission mission 9 ("Scene_9", Beech Baron): engine start, take-off and climb as in test, with
#           everything a mission flight carries, its flight recorder included; MISSION=N flies
#           "Scene_N" instead;
#   storm   mission 5 ("Scene_5", a night storm over the main airfield) as briefed: night, rain,
#           lightning, the overcast layer; the same take-off and climb;
#   clear   the same flight with the options' "always clear" weather at noon: the clear day at the
#           same spot.
# Every start passes through the splash; the bench measures only once the launch scene is up (the
# BENCH line's from_frame says where it began), and the key scripts below start after it. A first
# run accepts the privacy page with Enter, which would otherwise hold the game.
# Each prints draw calls, triangles, median and 95th-percentile frame time, CPU time per frame
# over all threads (the software renderer's included), bytes allocated per frame and peak memory.
# SCENES="world night" runs those; the game's --hour H flies any of them at another hour; FRAMES=N measures N frames a run (default 2400).
#   tools/bench-frame.sh [--pin CORES] [game options...]
# --pin runs the game on those cores only (taskset -c CORES), so runs can be repeated on the same
# cores; other arguments go to the game. Uses its own Xvfb when needed.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-3}
frames=${FRAMES:-2400}
scenes=${SCENES:-"test world night hangar mission"}
pinned=()
if [ "${1:-}" = "--pin" ]; then pinned=(taskset -c "$2"); shift 2; fi
data=$(mktemp -d)
cleanup() { stop_private_display; rm -rf "$data"; }
trap cleanup EXIT
source "$(dirname "$0")/display.sh"
dotnet build src/Quillby.Desktop -c Release -v quiet -nologo >/dev/null
config_home=""
game() { env ${config_home:+XDG_CONFIG_HOME="$config_home"} "${pinned[@]}" dotnet src/Quillby.Desktop/bin/Release/net10.0/Quillby.Desktop.dll --mute --data-dir "$data" "$@"; }
# The clear run's settings: the weather always clear, everything else as a fresh install has it.
mkdir -p "$data/clear-config/quillby"
echo '{ "WeatherAsBriefed": false }' > "$data/clear-config/quillby/settings.json"
game --scene MainMenu --fixed-dt 0.016667 --frames 200 --keys "Enter@120" >/dev/null 2>&1

# Right nine times, Left nine times, over and over, a tap every 45 frames.
browse() {
  local s="Escape@300" f=340 i
  while [ "$f" -lt 2900 ]; do
    for i in 1 2 3 4 5 6 7 8 9; do s="$s,Right@$f"; f=$((f + 45)); done
    for i in 1 2 3 4 5 6 7 8 9; do s="$s,Left@$f"; f=$((f + 45)); done
  done
  echo "$s"
}
for scene in $scenes; do
  case $scene in
    test) args=(--aircraft "${AIRCRAFT:-4}" --keys "Space:310-560,PageUp:570-720,S:1800-1950") ;;
    world) args=(--aircraft "${AIRCRAFT:-4}" --scene WorldPreviewAir --keys "W:330-390") ;;
    night) args=(--aircraft "${AIRCRAFT:-4}" --scene WorldPreviewAir --hour 3.95 --keys "W:330-390") ;;
    hangar) args=(--scene MainMenu --keys "$(browse)") ;;
    mission) args=(--aircraft "${AIRCRAFT:-4}" --scene "Scene_${MISSION:-9}" --mode 1 --keys "Space:310-560,PageUp:570-720,S:1800-1950") ;;
    storm) args=(--aircraft "${AIRCRAFT:-2}" --scene Scene_5 --mode 1 --keys "Space:310-560,PageUp:570-720,S:1800-1950") ;;
    clear) args=(--aircraft "${AIRCRAFT:-2}" --scene Scene_5 --mode 1 --hour 12 --keys "Space:310-560,PageUp:570-720,S:1800-1950") ;;
    *) echo "unknown scene $scene (test, world, night, hangar, mission, storm, clear)" >&2; exit 2 ;;
  esac
  config_home=""
  if [ "$scene" = clear ]; then config_home="$data/clear-config"; fi
  for i in $(seq 1 "$runs"); do
    game --bench-frames "$frames" "${args[@]}" "$@" 2>/dev/null | grep "^BENCH" | sed "s/^/$scene /"
  done
done
