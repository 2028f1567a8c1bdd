#!/usr/bin/env bash
# Start to first frame of the desktop game, cold (empty picture and sound caches) and warm (caches filled),
# each run measured with /usr/bin/time -v (wall time and peak memory). The game runs one second and reports when its
# first frame ended (the start-up's cover) and when the first frame showing the title ended. Needs a display: under a bare server it starts one Xvfb for all runs.
# Usage: bench/startup.sh [runs per case, default 3]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
. bench/display.sh
start_display 1280x1024
work="$(mktemp -d)"
cleanup() { stop_display; rm -rf "$work"; }
trap cleanup EXIT
# The build as it ships: published, precompiled (ReadyToRun).
dotnet publish src/Zefrin.Desktop -c Release -nologo -v q -o "$work/game" >/dev/null
exe="$work/game/zefrin"

measure() { # $1 = case name, $2 = data folder
  "/usr/bin/time" -v -o "$work/time.txt" "$exe" --exit-after 1 --mute --data-dir "$2" --report "$work/report.json" 2>"$work/log.txt" \
    || { echo "run failed:"; cat "$work/log.txt"; exit 1; }
  local wall peak first picture
  wall=$(grep "Elapsed (wall clock)" "$work/time.txt" | awk '{print $NF}')
  peak=$(grep "Maximum resident set size" "$work/time.txt" | awk '{print $NF}')
  first=$(grep -o '"firstFrameMilliseconds": [0-9]*' "$work/report.json" | awk '{print $2}')
  picture=$(grep -o '"firstSceneMilliseconds": [0-9]*' "$work/report.json" | awk '{print $2}')
  printf '%-5s first frame %5s ms   title shown %5s ms   process wall %8s   peak memory %6d MiB\n' \
    "$1" "$first" "$picture" "$wall" "$((peak / 1024))"
}

for i in $(seq 1 "$runs"); do
  data="$work/data-$i"
  measure cold "$data"
  measure warm "$data"
done
