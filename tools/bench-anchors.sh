#!/usr/bin/env bash
# The world's frame and a mission's frame beside two programs a player could run instead, in one
# run on the same cores, ROUNDS=N interleaved rounds (default 3), then the medians side by side:
#   Quillby world     tools/bench-frame.sh's "world" run (150 m over the main airfield), 1280 × 720;
#   Quillby mission   its "mission" run (mission 9: engine start, take-off, climb), 1280 × 720;
#   crrcsim           the model-aircraft simulator from Debian's packages, at 640 × 480 and at
#                     1280 × 720, started as `crrcsim -x W -y H -c 0 -i KEYBOARD -s off` with an
#                     empty home (its defaults otherwise). `-c 0` takes the display's colour depth:
#                     with its default depth it opens no window but 640 × 480 on Xvfb and falls
#                     back to that; the picture is RGBA 8/8/8 with a 24-bit depth buffer either way.
#                     Keyboard input keeps the controls centred (with its default mouse input the
#                     pointer's place deflects them and the glider crashes within seconds). So the
#                     default glider launches itself at start and flies untouched, wandering in
#                     front of the pilot's spot over the default field, trees and sky; no key is
#                     pressed. It paces itself to about 60 fps when it can;
#   glxgears          Mesa's demo at 1280 × 720 with vblank_mode=0: the floor of a frame.
# Quillby's figures are the frame bench's own (CPU over all threads divided by frames measured,
# peak working set). For the others, the frames come from Mesa's GALLIUM_HUD fps counter, dumped to
# a file and kept off the picture (GALLIUM_HUD_VISIBLE=false: drawing it would cost them); CPU is
# utime + stime over all threads from /proc/PID/stat across a WINDOW-second window (default 20)
# that starts WARMUP seconds (default 5) after their first frame; the frames in the window are the
# mean fps over it times its length. Peak memory is VmHWM. Every round runs each program once, in
# this order. crrcsim answers SIGTERM with a "save configuration?" dialog, so it is killed.
#   ROUNDS=3 tools/bench-anchors.sh [--pin CORES]
# --pin runs everything on those cores only (taskset -c CORES); FRAMES=N goes to the frame bench.
# Runs only what is installed (say how to install the rest); downloads nothing. Uses its own Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${ROUNDS:-3}
warmup=${WARMUP:-5}
window=${WINDOW:-20}
pin=""
if [ "${1:-}" = "--pin" ]; then pin=$2; shift 2; fi
pinned=()
[ -n "$pin" ] && pinned=(taskset -c "$pin")
work=$(mktemp -d)
anchor_pid=""
cleanup() {
  if [ -n "$anchor_pid" ]; then kill -KILL "$anchor_pid" 2>/dev/null || true; fi
  stop_private_display; rm -rf "$work"
}
trap cleanup EXIT
unset DISPLAY
source "$(dirname "$0")/display.sh"

find_program() { command -v "$1" 2>/dev/null || { [ -x "/usr/games/$1" ] && echo "/usr/games/$1"; } || true; }
crrcsim=$(find_program crrcsim)
glxgears=$(find_program glxgears)
missing=()
[ -n "$crrcsim" ] || missing+=("crrcsim is not installed: apt-get install -y crrcsim")
[ -n "$glxgears" ] || missing+=("glxgears is not installed: apt-get install -y mesa-utils")
for m in "${missing[@]}"; do echo "$m" >&2; done

results="$work/results"
: > "$results"
# name size cpu_ms_per_frame fps peak_mb, one line per program and round.
record() {
  echo "$1 $2 $3 $4 $5" >> "$results"
  printf 'round=%s program=%s size=%s cpu_ms_per_frame=%s fps=%s peak_mb=%s\n' "$round" "$1" "$2" "$3" "$4" "$5"
}

quillby() { # name scene
  local line
  line=$(RUNS=1 SCENES=$2 tools/bench-frame.sh ${pin:+--pin "$pin"} | grep " BENCH " | head -n 1) || true
  [ -n "$line" ] || { echo "round $round: Quillby $2 printed no BENCH line" >&2; return; }
  local cpu mean peak size
  cpu=$(sed -n 's/.* cpu_ms_per_frame=\([0-9.]*\).*/\1/p' <<<"$line")
  mean=$(sed -n 's/.* mean_ms=\([0-9.]*\).*/\1/p' <<<"$line")
  peak=$(sed -n 's/.* peak_working_set_mb=\([0-9.]*\).*/\1/p' <<<"$line")
  size=$(sed -n 's/.* size=\([0-9x]*\).*/\1/p' <<<"$line")
  record "$1" "$size" "$cpu" "$(awk -v m="$mean" 'BEGIN {printf "%.1f", 1000 / m}')" "$peak"
}

ticks() { sed 's/.*) //' "/proc/$1/stat" | awk '{print $12 + $13}'; }

anchor() { # name size command...
  local name=$1 size=$2; shift 2
  local dir; dir=$(mktemp -d "$work/$name.XXXX")
  (cd "$dir" && exec env HOME="$dir" GALLIUM_HUD=fps GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_DUMP_DIR="$dir" \
     "${pinned[@]}" "$@" >"$dir/out.txt" 2>&1) &
  anchor_pid=$!
  local pid=$anchor_pid i
  for i in $(seq 1 600); do [ -s "$dir/fps" ] && break; kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  if ! [ -s "$dir/fps" ] || ! kill -0 "$pid" 2>/dev/null; then
    echo "round $round: $name $size drew no frame; its output:" >&2; tail -n 5 "$dir/out.txt" >&2
    kill -KILL "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; anchor_pid=""; return
  fi
  if grep -q "Failed to setup videomode" "$dir/out.txt"; then
    echo "round $round: $name could not open its window at $size (not counted)" >&2
    kill -KILL "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; anchor_pid=""; return
  fi
  sleep "$warmup"
  local l0 c0 t0 l1 c1 t1 hwm
  l0=$(wc -l < "$dir/fps"); c0=$(ticks "$pid"); t0=$(date +%s%N)
  sleep "$window"
  l1=$(wc -l < "$dir/fps"); c1=$(ticks "$pid"); t1=$(date +%s%N)
  hwm=$(awk '/^VmHWM:/ {print $2}' "/proc/$pid/status")
  kill -KILL "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; anchor_pid=""
  sed -n "$((l0 + 1)),${l1}p" "$dir/fps" | awk -v c="$((c1 - c0))" -v hz="$(getconf CLK_TCK)" \
      -v s="$(( (t1 - t0) / 1000000 ))" -v hwm="$hwm" -v name="$name" -v size="$size" '
    { sum += $1; n++ }
    END {
      if (n < 2) { print name " " size ": too few fps samples" > "/dev/stderr"; exit }
      fps = sum / n; frames = fps * s / 1000
      printf "%s %s %.1f %.1f %.0f\n", name, size, c * 1000 / hz / frames, fps, hwm / 1024
    }' > "$dir/figures"
  if [ -s "$dir/figures" ]; then record $(cat "$dir/figures"); fi
}

dotnet build src/Quillby.Desktop -c Release -v quiet -nologo >/dev/null
for round in $(seq 1 "$rounds"); do
  quillby quillby-world world
  quillby quillby-mission mission
  if [ -n "$crrcsim" ]; then
    anchor crrcsim 640x480 "$crrcsim" -x 640 -y 480 -c 0 -i KEYBOARD -s off
    anchor crrcsim 1280x720 "$crrcsim" -x 1280 -y 720 -c 0 -i KEYBOARD -s off
  fi
  if [ -n "$glxgears" ]; then anchor glxgears 1280x720 env vblank_mode=0 "$glxgears" -geometry 1280x720+0+0; fi
done

# Medians over the rounds, and each program's CPU per frame against crrcsim's at 640 × 480 and the floor.
median() { sort -n | awk '{a[NR] = $1} END {if (NR) print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2)}'; }
med() { awk -v p="$1" -v z="$2" -v k="$3" '$1 == p && $2 == z {print $k}' "$results" | median; }
peer=$(med crrcsim 640x480 3) floor=$(med glxgears 1280x720 3)
echo
echo "Medians of $rounds rounds${pin:+, pinned to cores $pin}:"
echo
echo "| Program | Size | CPU per frame (ms, all threads) | fps | Cores busy | Peak memory (VmHWM, MB) | CPU × crrcsim 640×480 | CPU × glxgears |"
echo "|---|---|---|---|---|---|---|---|"
for entry in quillby-world:1280x720 quillby-mission:1280x720 crrcsim:640x480 crrcsim:1280x720 glxgears:1280x720; do
  p=${entry%%:*} z=${entry#*:}
  cpu=$(med "$p" "$z" 3)
  [ -n "$cpu" ] || continue
  awk -v p="$p" -v z="$z" -v cpu="$cpu" -v fps="$(med "$p" "$z" 4)" -v peak="$(med "$p" "$z" 5)" \
      -v peer="$peer" -v floor="$floor" 'BEGIN {
    ratio_peer = peer == "" ? "—" : sprintf("%.2f", cpu / peer)
    ratio_floor = floor == "" ? "—" : sprintf("%.1f", cpu / floor)
    sub("x", " × ", z)
    if (p == "quillby-world") p = "Quillby, the world"
    if (p == "quillby-mission") p = "Quillby, mission 9"
    printf "| %s | %s | %.1f | %.1f | %.2f | %.0f | %s | %s |\n", p, z, cpu, fps, cpu * fps / 1000, peak, ratio_peer, ratio_floor
  }'
done
for m in "${missing[@]}"; do echo; echo "Not run: $m"; done
