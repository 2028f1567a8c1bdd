#!/usr/bin/env bash
# The real main scene, headless, on one core: a seeded throw (cast at 1 s, gauge stopped at 3.25 s) at levels 10, 30
# and 100, as game seconds per CPU second, two ways:
# - flight: the bench's --main-flight probe builds the game as the headless run does and times only the frames of the
#   flight (process CPU time, up to 60 game seconds or the landing), in-process, so start-up and its noise stay out;
# - whole process: the published release build run for 60 game seconds (after one unmeasured run that fills its data
#   folder), CPU time (user + system, /usr/bin/time) of the whole process, start-up included.
# (Subtracting a 1 s run from a 60 s one, as this script once did, no longer works: the play now costs less than the
# start-up's run-to-run noise.) Both run with the shipped runtime settings (QuickJit off). Prints every run and the medians.
# Usage: bench/headless-main.sh [runs per case, default 3] [core, default the first one this shell may use]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
core="${2:-$(taskset -pc $$ | awk -F': ' '{print $2}' | cut -d, -f1 | cut -d- -f1)}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet publish src/Zefrin.Desktop -c Release -nologo -v q -o "$work/game" >/dev/null
dotnet build bench/Zefrin.Bench -c Release -nologo -v q -o "$work/bench" >/dev/null
exe="$work/game/zefrin"
export DOTNET_TC_QuickJit=0   # as the shipped build's runtime settings (the probe is not published with them)

cpu() { # $1 = level, $2 = game seconds; prints user+system seconds
  "/usr/bin/time" -f '%U %S' -o "$work/time.txt" taskset -c "$core" "$exe" --headless --data-dir "$work/data-$1" --scene Main \
    --levels "$1,$1,$1,$1" --seed 7 --taps 1.0,3.25 --max-seconds "$2" --report "$work/report.json" 2>"$work/log.txt" \
    || { echo "run failed:" >&2; cat "$work/log.txt" >&2; exit 1; }
  awk '{printf "%.3f", $1 + $2}' "$work/time.txt"
}
median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

echo "core $core, $runs runs per case"
for level in 10 30 100; do
  : >"$work/flight.txt"; : >"$work/whole.txt"
  taskset -c "$core" "$work/bench/Zefrin.Bench" --main-flight "$level" 60 "$runs" >"$work/probe.txt" \
    || { echo "flight probe failed:" >&2; cat "$work/probe.txt" >&2; exit 1; }
  sed 's/^/  /' "$work/probe.txt"
  awk '{ print $(NF-5) }' "$work/probe.txt" >"$work/flight.txt"
  cpu "$level" 1 >/dev/null # a first run fills the data folder (first play, caches); the measured runs are warm
  for i in $(seq 1 "$runs"); do
    long=$(cpu "$level" 60)
    whole=$(awk -v l="$long" 'BEGIN { printf "%.0f", 60 / l }')
    echo "$whole" >>"$work/whole.txt"
    printf '  level %3d  run %d  60 s: %6s CPU s  whole process %5s game s/CPU s\n' "$level" "$i" "$long" "$whole"
  done
  printf 'level %3d  median: flight %s game s per CPU second, whole process %s\n' "$level" "$(median <"$work/flight.txt")" "$(median <"$work/whole.txt")"
done
# The flight rig (the fish, the world and the backdrop's bookkeeping without the scene around them), same core.
for level in 10 30 100; do
  taskset -c "$core" "$work/bench/Zefrin.Bench" --flight "$level" "$runs" >"$work/rig.txt"
  sed 's/^/  /' "$work/rig.txt"
  printf 'rig level %3d  median: %s game s per CPU second\n' "$level" "$(awk '{ print $(NF-5) }' "$work/rig.txt" | median)"
done
