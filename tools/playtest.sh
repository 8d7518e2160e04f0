#!/usr/bin/env bash
# Plays a new player's first minutes in the real window with real mouse and keyboard events:
# accept the privacy notice, browse the carousel, open the mode window and the mission grid, read
# the briefing, start the tutorial, start the engine, take off and climb, fly on up through the
# tutorial's first gate to the caption of its fourth step, pause, go home, quit.
# Every step saves DIR/NN-step.png and checks its screen; the first step whose screen is not what
# it expects ends the run with exit code 1 (the game's log and output are kept in DIR).
#
#   tools/playtest.sh DIR
#
# Runs on a private Xvfb (real pointer events must not land on anyone's desktop) and on fresh,
# temporary data and config folders. PLAYTEST_DISPLAY=:N plays on that display instead (to watch
# it); QUILLBY_DLL names an already built Quillby.Desktop.dll (else this builds the Debug one).
# Exit codes: 0 played through, 1 a step failed, 2 usage or a missing tool.
set -Eeuo pipefail

usage() { echo "usage: $(basename "$0") DIR   (the folder for the screenshots)" >&2; exit 2; }
[ $# -eq 1 ] && [ -n "$1" ] || usage
mkdir -p "$1"
out=$(cd "$1" && pwd)
cd "$(dirname "$0")/.."

for tool in xdotool import convert compare; do
  command -v "$tool" >/dev/null || { echo "playtest: $tool is needed (apt-get install xdotool imagemagick)" >&2; exit 2; }
done
if [ -z "${PLAYTEST_DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "playtest: Xvfb is needed (apt-get install xvfb)" >&2; exit 2; }
fi

width=1280 height=720
home=$(mktemp -d)
data="$home/data/quillby"
gamelog="$data/quillby.log"
xvfb_pid="" game_pid="" win=""
step=0 step_name="start"

cleanup() {
  # A key held down when a step failed must not stay down on the display.
  [ -n "${DISPLAY:-}" ] && xdotool keyup s w Page_Up space 2>/dev/null || true
  if [ -n "$game_pid" ] && kill -0 "$game_pid" 2>/dev/null; then kill "$game_pid" 2>/dev/null || true; wait "$game_pid" 2>/dev/null || true; fi
  [ -f "$gamelog" ] && cp "$gamelog" "$out/quillby.log"
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$home"
}
trap cleanup EXIT

fail() {
  echo "playtest: FAILED at step $step ($step_name): $*" >&2
  [ -f "$gamelog" ] && { echo "--- last lines of the game's log:" >&2; tail -n 15 "$gamelog" >&2; }
  exit 1
}

trap 'echo "playtest: stopped at step $step ($step_name): \"$BASH_COMMAND\" failed (line $LINENO)" >&2' ERR

begin() { step=$((step + 1)); step_name=$1; echo "playtest: $step. $1"; }

# ---- the display: a private Xvfb picks its own free number (-displayfd), so no two runs share one ----
if [ -n "${PLAYTEST_DISPLAY:-}" ]; then
  export DISPLAY=$PLAYTEST_DISPLAY
else
  fdfile="$home/display"
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$fdfile" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 100); do [ -s "$fdfile" ] && break; kill -0 "$xvfb_pid" 2>/dev/null || break; sleep 0.05; done
  [ -s "$fdfile" ] || { echo "playtest: Xvfb did not start" >&2; exit 1; }
  export DISPLAY=":$(head -n 1 "$fdfile")"
fi
unset WAYLAND_DISPLAY

# ---- the game ----
dll=${QUILLBY_DLL:-}
if [ -z "$dll" ]; then
  dotnet build src/Quillby.Desktop -v quiet -nologo >/dev/null
  dll=src/Quillby.Desktop/bin/Debug/net10.0/Quillby.Desktop.dll
fi
[ -f "$dll" ] || { echo "playtest: $dll not found" >&2; exit 2; }

begin "launch"
XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" \
  dotnet "$dll" --mute --width "$width" --height "$height" --data-dir "$data" >"$out/game-output.txt" 2>&1 &
game_pid=$!

# ---- helpers ----
alive() {
  if ! kill -0 "$game_pid" 2>/dev/null; then
    local code=0; wait "$game_pid" || code=$?
    game_pid=""
    fail "the game has exited (exit code $code)"
  fi
  [ -z "$win" ] || xdotool getwindowname "$win" >/dev/null 2>&1 || fail "the window has vanished"
}

# Waits until the game's log holds PATTERN at least COUNT times.
wait_log() {
  local pattern=$1 count=$2 limit=${3:-60} n=0
  for _ in $(seq 1 $((limit * 10))); do
    alive
    n=$(grep -cF -- "$pattern" "$gamelog" 2>/dev/null || true)
    [ "${n:-0}" -ge "$count" ] && return 0
    sleep 0.1
  done
  fail "the log never said '$pattern' (${n:-0} of $count times in ${limit} s)"
}

# The screen pixel of reference point X Y (see ref_to_window below).
ref_pixel() { local px py; read -r px py <<<"$(ref_to_window "$1" "$2")"; echo "$((wx + px)) $((wy + py))"; }

# A real click: move, press, hold a tenth of a second, release.
click_at() {
  alive
  xdotool mousemove "$1" "$2" sleep 0.15 mousedown 1 sleep 0.15 mouseup 1
  sleep 0.6
}
# The pointer off every button (a hovered tab shows its hover image, not its state).
park() { local px py; read -r px py <<<"$(ref_pixel 30 212)"; xdotool mousemove "$px" "$py"; sleep 0.3; }
click() { local px py; read -r px py <<<"$(ref_pixel "$1" "$2")"; click_at "$px" "$py"; }

# The immediate-mode pages (the exit prompt) stretch their 800 × 480 units to the window.
gui_click() { local px py; read -r px py <<<"$(gui_to_window "$1" "$2")"; click_at $((wx + px)) $((wy + py)); }

hold() {
  alive
  xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"
}

shot_file=""
# Saves the window as NN-NAME.png and fails on a blank one (one flat colour).
shot() {
  alive
  shot_file=$(printf '%s/%02d-%s.png' "$out" "$step" "$1")
  import -window "$win" "$shot_file" 2>/dev/null || fail "the window could not be captured"
  local sd
  sd=$(convert "$shot_file" -format '%[fx:standard_deviation]' info:)
  awk -v sd="$sd" 'BEGIN { exit !(sd > 0.02) }' || fail "$(basename "$shot_file") is blank (standard deviation $sd)"
}

# The widget kit's reference screen: 800 × 480 units, origin at the centre, y up, scaled by
# min(w/800, h/480) and centred. The immediate-mode pages stretch 800 × 480 units, origin top
# left, to the window. Both give window pixels, origin top left.
ref_to_window() {
  awk -v x="$1" -v y="$2" -v w="$width" -v h="$height" 'BEGIN {
    s = w / 800 < h / 480 ? w / 800 : h / 480
    printf "%d %d\n", (w - 800 * s) / 2 + (x + 400) * s, (h - 480 * s) / 2 + (240 - y) * s }'
}
gui_to_window() { awk -v x="$1" -v y="$2" -v w="$width" -v h="$height" 'BEGIN { printf "%d %d\n", x * w / 800, y * h / 480 }'; }

# expect WHAT X Y KIND [gui]: the last screenshot shows KIND at reference point X Y (with "gui",
# at that point of the stretched pages).
#   orange  a primary button or a selected tab    dark  a dark disc or panel    light  not dark
expect() {
  local what=$1 x=$2 y=$3 kind=$4 at rgb r g b
  if [ "${5:-}" = gui ]; then at=$(gui_to_window "$x" "$y"); else at=$(ref_to_window "$x" "$y"); fi
  at=${at/ /,}
  rgb=$(convert "$shot_file" -format "%[fx:int(255*p{$at}.r)] %[fx:int(255*p{$at}.g)] %[fx:int(255*p{$at}.b)]" info:)
  read -r r g b <<<"$rgb"
  case $kind in
    orange) [ "$r" -gt 200 ] && [ "$g" -gt 110 ] && [ "$g" -lt 215 ] && [ "$b" -lt 110 ] ;;
    dark) [ $(( (30 * r + 59 * g + 11 * b) / 100 )) -lt 90 ] ;;
    light) [ $(( (30 * r + 59 * g + 11 * b) / 100 )) -ge 90 ] ;;
  esac || fail "$(basename "$shot_file"): expected $what ($kind) at ($x, $y), found rgb($rgb)"
}

# The share (0..1) of yellow pixels (the tutorial caption's goal) in the reference rectangle whose
# top-left corner is X Y, W wide and H high, in the last screenshot.
yellow_share() {
  local x0 y0 x1 y1
  read -r x0 y0 <<<"$(ref_to_window "$1" "$2")"
  read -r x1 y1 <<<"$(ref_to_window "$(($1 + $3))" "$(($2 - $4))")"
  convert "$shot_file" -crop "$((x1 - x0))x$((y1 - y0))+$x0+$y0" +repage \
    -fx '(r > 0.75 && g > 0.6 && b < 0.45) ? 1 : 0' -format '%[fx:mean]' info:
}

# Screens differ: the root-mean-square difference of two screenshots, 0..1.
difference() { { compare -metric RMSE "$1" "$2" null: 2>&1 || true; } | sed -E 's/.*\((.*)\).*/\1/'; }

# ---- the first minutes ----
win=$(timeout 60 xdotool search --sync --pid "$game_pid" --name '^Quillby$' | head -n 1) || true
[ -n "$win" ] || fail "no window named Quillby appeared within 60 s"
eval "$(xdotool getwindowgeometry --shell "$win")"
wx=$X wy=$Y
[ "$WIDTH" -eq "$width" ] && [ "$HEIGHT" -eq "$height" ] || fail "the window is ${WIDTH}x${HEIGHT}, not ${width}x${height}"
xdotool windowfocus --sync "$win"
wait_log 'Scene "MainMenu" loaded' 1
sleep 1.5

begin "privacy"
shot privacy
expect "the Accept button" -90 -165 orange
click 0 -165

begin "splash"
sleep 0.5
shot splash

begin "hangar"
# The splash leaves and the mode window greets a first visit.
sleep 5
shot hangar
expect "the MODES tab, on" 195 -172 orange
expect "the tick of mode NORMAL" -46 -13 orange
click 334 139

begin "hangar-home"
shot hangar-home
expect "the HANGAR tab, on" -315 -172 orange
expect "the SELECT button" -362 16 orange

begin "carousel-next"
click 340 -112
sleep 1
shot carousel-next
expect "the UNLOCK button of a locked aircraft" -350 16 orange
expect "the price plate" 292 60 dark

begin "carousel-back"
click -340 -112
sleep 1
shot carousel-back
expect "the SELECT button" -362 16 orange

begin "modes"
click 255 -182
park
sleep 0.7
shot modes
expect "the MODES tab, on" 195 -172 orange
click -46 23
sleep 0.3

begin "mission-grid"
click -85 -182
sleep 1
shot mission-grid
expect "the START button" 155 -205 orange
expect "the mission window" 0 -150 dark
click -224 130
sleep 0.5
wait_log "Mission 1 picked." 1 10

begin "briefing"
click -220 -205
sleep 0.8
click 85 -182
sleep 1
shot briefing
expect "the TAP TO START button" -100 -205 orange
expect "the briefing window" 200 -120 dark

begin "tutorial"
click 0 -205
wait_log 'Scene "tutorial" loaded' 1 60
# The flight's loading page fills before the controls appear.
sleep 6
shot tutorial
expect "the pause button" 360 205 dark
before="$shot_file"

begin "engine-start"
hold space 3.6
sleep 1.5
shot engine-start
expect "the engine's RUNNING badge" 279 -226 orange

begin "take-off"
# Full throttle, and the stick held back through the roll: a tail-wheel aircraft left to itself
# noses over on the runway.
hold Page_Up 2.5
xdotool keydown s
sleep 4.5
alive
shot take-off
d=$(difference "$before" "$shot_file")
awk -v d="$d" 'BEGIN { exit !(d > 0.03) }' || fail "the view did not change on the take-off roll (difference $d)"

begin "climb"
sleep 2.5
xdotool keyup s
sleep 2.5
shot climb
no_crash() { ! grep -qF "Crash:" "$gamelog" || fail "the aircraft crashed: $(grep -F 'Crash:' "$gamelog" | head -n 1 | cut -d' ' -f3-)"; }
no_crash
expect "the pause button" 360 205 dark

begin "gate"
# On up through the first gate ahead: the helicopter, lifted on its collective, flies forward
# while it is tilted forward (W held). The gate met, the fourth step's caption names the way back.
xdotool keydown w
for _ in $(seq 1 1500); do
  alive
  grep -qF "Tutorial: step 3 done." "$gamelog" 2>/dev/null && break
  grep -qF "Crash:" "$gamelog" && { xdotool keyup w; no_crash; }
  sleep 0.1
done
xdotool keyup w
grep -qF "Tutorial: step 3 done." "$gamelog" || fail "the first gate was not met within 150 s"
sleep 1
shot gate-caption
no_crash
expect "the caption's panel" 225 160 dark
yellow=$(yellow_share -250 180 460 18)
awk -v y="$yellow" 'BEGIN { exit !(y > 0.04) }' || fail "$(basename "$shot_file"): no yellow goal in the caption (share $yellow)"

begin "pause"
hold p 0.15
sleep 1
shot pause
expect "the Resume button" -110 50 orange
expect "the Home button" 70 -24 light

no_crash

begin "home"
click 70 -24
wait_log 'Scene "MainMenu" loaded' 2 60
sleep 4
shot home
expect "the footer's HANGAR tab" -315 -172 orange

begin "exit"
click 348 212
sleep 1
shot exit-prompt
expect "the Rate us button" 300 340 orange gui
expect "the Quit button" 60 340 dark gui
gui_click 133 361
for _ in $(seq 1 150); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
kill -0 "$game_pid" 2>/dev/null && fail "the game did not quit from the exit prompt"
code=0; wait "$game_pid" || code=$?
game_pid=""
[ "$code" -eq 0 ] || fail "the game quit with exit code $code"
grep -qF "[error]" "$gamelog" && fail "the game's log has errors: $(grep -F '[error]' "$gamelog" | head -n 3)"

echo "playtest: played through; screenshots in $out"
