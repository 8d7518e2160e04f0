#!/usr/bin/env bash
# Where the window's memory goes and when it peaks. Runs one bench scene (SCENE=world by default;
# test, mission as in bench-frame.sh) for FRAMES frames, samples the process every 50 ms (resident,
# anonymous, file-backed), keeps its mappings at the highest sample and prints:
#   - the timeline's high points (when the peak came: the load, the first draws, or steady flight);
#   - the peak by mapping: [heap] is the native heap of the main thread (Mesa's copies of the meshes
#     and textures, its compiled shader variants, the binning of each frame), [anon] the managed
#     heap, thread stacks, the driver threads' heaps and the runtime's code, then each library's
#     resident pages (LLVM and the software renderer are Mesa's, CoreLib and coreclr the runtime's);
#   - the game's own BENCH line (managed heap, committed).
#   tools/bench-memory.sh [--pin CORES] [game options...]
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${FRAMES:-900}
scene=${SCENE:-world}
pinned=()
if [ "${1:-}" = "--pin" ]; then pinned=(taskset -c "$2"); shift 2; fi
data=$(mktemp -d)
cleanup() { stop_private_display; rm -rf "$data"; }
trap cleanup EXIT
source "$(dirname "$0")/display.sh"
dotnet build src/Quillby.Desktop -c Release -v quiet -nologo >/dev/null
game() { "${pinned[@]}" dotnet src/Quillby.Desktop/bin/Release/net10.0/Quillby.Desktop.dll --mute --data-dir "$data" "$@"; }
game --scene MainMenu --fixed-dt 0.016667 --frames 200 --keys "Enter@120" >/dev/null 2>&1
case $scene in
  test) args=(--aircraft 4 --keys "Space:310-560,PageUp:570-720") ;;
  world) args=(--aircraft 4 --scene WorldPreviewAir --keys "W:330-390") ;;
  mission) args=(--aircraft 4 --scene "Scene_${MISSION:-9}" --mode 1 --keys "Space:310-560,PageUp:570-720") ;;
  *) echo "unknown scene $scene (test, world, mission)" >&2; exit 2 ;;
esac
# exec: taskset and dotnet take over the subshell, so $! is the game's own process.
(exec "${pinned[@]}" dotnet src/Quillby.Desktop/bin/Release/net10.0/Quillby.Desktop.dll --mute --data-dir "$data" --bench-frames "$frames" "${args[@]}" "$@" >"$data/out" 2>&1) &
pid=$!
start=$(date +%s.%N)
best=0
: >"$data/timeline"
while kill -0 "$pid" 2>/dev/null; do
  if rss=$(awk '/^VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null) && [ -n "$rss" ]; then
    anon=$(awk '/^Anonymous/ {print $2}' "/proc/$pid/smaps_rollup" 2>/dev/null || echo 0)
    t=$(echo "$(date +%s.%N) - $start" | bc)
    echo "$t $rss $anon" >>"$data/timeline"
    if [ "$rss" -gt "$best" ]; then
      best=$rss
      cp "/proc/$pid/smaps" "$data/peak" 2>/dev/null || true
      echo "$t" >"$data/peak-at"
    fi
  fi
  sleep 0.05
done
wait "$pid" || true
echo "$scene: peak resident $((best / 1024)) MB at $(printf '%.2f' "$(cat "$data/peak-at")") s after the start"
# The highest sample of each quarter second through the load, then of every fifth second.
awk '{ s = ($1 < 3) ? int($1 * 4) / 4 : ($1 < 5 ? 3 : int($1 / 5) * 5); if (!(s in m) || $2 > m[s]) { m[s] = $2; a[s] = $3 } }
     END { for (s in m) printf "  %6.2f s  resident %4d MB  anonymous %4d MB  file %4d MB\n", s, m[s] / 1024, a[s] / 1024, (m[s] - a[s]) / 1024 }' "$data/timeline" | sort -n
echo "at the peak, by mapping (MB resident, of it anonymous):"
awk '/^[0-9a-f]+-[0-9a-f]+ / { name = ($6 == "") ? "[anon]" : $6; n = split(name, p, "/"); cur = p[n]; next }
     /^Rss:/ { rss[cur] += $2 } /^Anonymous:/ { anon[cur] += $2 }
     END { for (k in rss) if (rss[k] >= 1024) printf "  %5.1f %5.1f  %s\n", rss[k] / 1024, anon[k] / 1024, k }' "$data/peak" | sort -rn | head -16
grep "^BENCH " "$data/out" | grep -oE "triangles=[0-9]+|peak_working_set_mb=[0-9]+|gc_heap_mb=[0-9]+|gc_committed_mb=[0-9]+" | paste -sd' ' | sed 's/^/game: /'
