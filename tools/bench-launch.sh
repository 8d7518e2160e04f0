#!/usr/bin/env bash
# Launch to the first drawn frame of the scene after the boot scene ("SplashPage") and of the hangar
# ("MainMenu", which the splash relay loads a frame or two later, still behind the splash), with a
# Release build under the display, beside the start of a bare dotnet console app measured in the
# same run. A run of `--frames N` draws exactly N frames and exits, so its wall time bounds the
# figure from above: N = 1 for "SplashPage"; for "MainMenu" N is one more than the first frame
# count whose log shows the hangar loaded (so the frame it loads in and the one drawing it both count).
# Each run's log also holds a "Start-up" line: the milliseconds since the process began at each step.
#   tools/bench-launch.sh [RUNS] [--published] [--pin CORES]
# --published measures the self-contained published build (compiled ahead of time) instead of the
# Release build run through `dotnet`; --pin runs everything on those cores (taskset -c CORES).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=9 published=0 pin=""
while [ $# -gt 0 ]; do
  case $1 in
    --published) published=1 ;;
    --pin) pin=$2; shift ;;
    *) runs=$1 ;;
  esac
  shift
done
work=$(mktemp -d)
cleanup() { stop_private_display; rm -rf "$work"; }
trap cleanup EXIT
source "$(dirname "$0")/display.sh"

dotnet build -c Release src/Quillby.Desktop -v quiet -nologo >/dev/null
mkdir -p "$work/bare"
cat > "$work/bare/bare.csproj" <<'XML'
<Project Sdk="Microsoft.NET.Sdk"><PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework></PropertyGroup></Project>
XML
echo 'System.Console.WriteLine("hello");' > "$work/bare/Program.cs"
dotnet build -c Release "$work/bare" -v quiet -nologo -o "$work/bare/out" >/dev/null

if [ "$published" = 1 ]; then
  dotnet publish src/Quillby.Desktop -c Release -r linux-x64 --self-contained -v quiet -nologo -o "$work/pub" >/dev/null
  launcher=("$work/pub/Quillby.Desktop")
else
  launcher=(dotnet src/Quillby.Desktop/bin/Release/net10.0/Quillby.Desktop.dll)
fi
pinned=()
[ -n "$pin" ] && pinned=(taskset -c "$pin")
ms() { local t0 t1; t0=$(date +%s%N); "${pinned[@]}" "$@" >/dev/null 2>&1; t1=$(date +%s%N); echo $(( (t1 - t0) / 1000000 )); }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
menu=0
for k in $(seq 1 10); do
  probe="$work/probe-$k"; mkdir -p "$probe"
  "${launcher[@]}" --frames "$k" --mute --no-msaa --data-dir "$probe" >/dev/null 2>&1 || true
  if grep -q 'Scene "MainMenu" loaded' "$probe/quillby.log" 2>/dev/null; then menu=$((k + 1)); break; fi
done
[ "$menu" -gt 0 ] || { echo "the hangar never loaded within 10 frames" >&2; exit 1; }
bare=(); first=(); again=(); mfirst=(); magain=()
for i in $(seq 1 "$runs"); do
  bare+=("$(ms dotnet "$work/bare/out/bare.dll")")
  game=("${launcher[@]}")
  data="$work/data-$i"; mkdir -p "$data"
  first+=("$(ms "${game[@]}" --frames 1 --mute --no-msaa --data-dir "$data")")
  again+=("$(ms "${game[@]}" --frames 1 --mute --no-msaa --data-dir "$data")")
  data="$work/menu-$i"; mkdir -p "$data"
  mfirst+=("$(ms "${game[@]}" --frames "$menu" --mute --no-msaa --data-dir "$data")")
  magain+=("$(ms "${game[@]}" --frames "$menu" --mute --no-msaa --data-dir "$data")")
done
echo "bare console app:          median $(printf '%s\n' "${bare[@]}" | median) ms  (${bare[*]})"
echo "first frame, first run:    median $(printf '%s\n' "${first[@]}" | median) ms  (${first[*]})"
echo "first frame, returning:    median $(printf '%s\n' "${again[@]}" | median) ms  (${again[*]})"
echo "MainMenu drawn ($menu frames), first run: median $(printf '%s\n' "${mfirst[@]}" | median) ms  (${mfirst[*]})"
echo "MainMenu drawn ($menu frames), returning: median $(printf '%s\n' "${magain[@]}" | median) ms  (${magain[*]})"
grep -h "Start-up" "$work"/menu-*/quillby.log | tail -1 | sed 's/^.*\[info\] /the last hangar run: /'
