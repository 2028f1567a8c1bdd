#!/usr/bin/env bash
# Start to first frame of the desktop game, cold (empty picture and sound caches) and warm (caches filled),
# each run measured with /usr/bin/time -v (wall time and peak memory). The game runs one second and reports when its
# first frame ended (the start-up's cover) and when the first frame showing the title ended. Needs a display: under a bare server it starts one Xvfb for all runs.
# Usage: bench/startup.sh [runs per case, default 3]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
dotnet build src/Zefrin.Desktop -c Release -nologo -v q >/dev/null
exe=src/Zefrin.Desktop/bin/Release/net10.0/zefrin
xvfb_pid=""
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  display=":$((90 + RANDOM % 400))"
  Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  export DISPLAY="$display"
  sleep 1
fi
work="$(mktemp -d)"
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT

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
