#!/usr/bin/env bash
# The real main scene, headless, on one core: a seeded throw (cast at 1 s, gauge stopped at 3.25 s) at levels 10, 30
# and 100, as game seconds per CPU second. Each case runs the published release build for 60 game seconds and for
# 1 game second (after one unmeasured run that fills its data folder); the difference of their CPU times (user + system, /usr/bin/time) is the cost of 59 s of play
# without the start-up, and the 60 s run alone gives the whole-process figure. Prints every run and the medians.
# Usage: bench/headless-main.sh [runs per case, default 3] [core, default the first one this shell may use]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
core="${2:-$(taskset -pc $$ | awk -F': ' '{print $2}' | cut -d, -f1 | cut -d- -f1)}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet publish src/Zefrin.Desktop -c Release -nologo -v q -o "$work/game" >/dev/null
exe="$work/game/zefrin"

cpu() { # $1 = level, $2 = game seconds; prints user+system seconds
  "/usr/bin/time" -f '%U %S' -o "$work/time.txt" taskset -c "$core" "$exe" --headless --data-dir "$work/data-$1" --scene Main \
    --levels "$1,$1,$1,$1" --seed 7 --taps 1.0,3.25 --max-seconds "$2" --report "$work/report.json" 2>"$work/log.txt" \
    || { echo "run failed:"; cat "$work/log.txt"; exit 1; }
  awk '{printf "%.3f", $1 + $2}' "$work/time.txt"
}
median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

echo "core $core, $runs runs per case"
for level in 10 30 100; do
  : >"$work/play.txt"; : >"$work/whole.txt"
  cpu "$level" 1 >/dev/null # a first run fills the data folder (first play, caches); the measured runs are warm
  for i in $(seq 1 "$runs"); do
    long=$(cpu "$level" 60); short=$(cpu "$level" 1)
    play=$(awk -v l="$long" -v s="$short" 'BEGIN { d = l - s; printf "%.0f", (d > 0 ? 59 / d : 0) }')
    whole=$(awk -v l="$long" 'BEGIN { printf "%.0f", 60 / l }')
    echo "$play" >>"$work/play.txt"; echo "$whole" >>"$work/whole.txt"
    printf 'level %3d  run %d  60 s: %6s CPU s  1 s: %6s CPU s  play %5s game s/CPU s  whole process %5s\n' \
      "$level" "$i" "$long" "$short" "$play" "$whole"
  done
  printf 'level %3d  median: play %s game s per CPU second, whole process %s\n' "$level" "$(median <"$work/play.txt")" "$(median <"$work/whole.txt")"
done
