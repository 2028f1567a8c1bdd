#!/usr/bin/env bash
# The window's cost against a bare Raylib-cs loop, in the same run, on the release build:
#  1. steady play: the real main scene (levels 10, a seeded throw) for 20 s in a window, warm caches: the CPU per
#     frame (after its first second) of the main thread and of the whole process (every thread: the GL driver's,
#     audio, workers, collector), its draw calls and sprites per frame, the managed bytes the main thread allocates
#     per frame waiting and in flight, and the process's peak memory; then the bare loop (bench/Zefrin.WindowBench)
#     drawing as many draw calls and sprites, and both ratios;
#  2. the longest frame of a first play with empty caches (start, title, tap, opening), and of Title -> Main with
#     warm caches (the frames from the second second on: the tap, the cover, the build, the cover lifting; the
#     title's own first frame is the first play's figure), with how many frames took over 50 ms (a stutter).
# Needs a display: under a bare server it starts one Xvfb for all runs. Run it on a quiet machine; prints medians.
# Usage: bench/window.sh [runs, default 3]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
work="$(mktemp -d)"
. bench/display.sh
cleanup() { stop_display; rm -rf "$work"; }
trap cleanup EXIT
dotnet publish src/Zefrin.Desktop -c Release -nologo -v q -o "$work/game" >/dev/null
dotnet build bench/Zefrin.WindowBench -c Release -nologo -v q -o "$work/bare" >/dev/null
start_display 1280x1400
exe="$work/game/zefrin"
field() { grep -o "\"$1\": [0-9.]*" "$2" | awk '{print $2}'; }
median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
run() { # $1 = report file, rest = game options
  local report="$1"; shift
  "/usr/bin/time" -v -o "$work/time.txt" "$exe" --mute --report "$report" "$@" 2>"$work/log.txt" \
    || { echo "run failed:" >&2; cat "$work/log.txt" >&2; exit 1; }
  grep "Maximum resident set size" "$work/time.txt" | awk '{print int($NF / 1024)}'
}

# Warm caches and a played progress record for the steady and Title -> Main cases (a window run, so the record's
# clock is the real one and no comeback bonus stands in the way of the throw).
run "$work/r.json" --data-dir "$work/warm" --scene Main --exit-after 4 >/dev/null

: >"$work/game.txt"; : >"$work/bare.txt"; : >"$work/ratio.txt"; : >"$work/pgame.txt"; : >"$work/pbare.txt"; : >"$work/pratio.txt"; : >"$work/rss.txt"; : >"$work/first.txt"; : >"$work/t2m.txt"
for i in $(seq 1 "$runs"); do
  rss=$(run "$work/steady.json" --data-dir "$work/warm" --scene Main --levels 10,10,10,10 --seed 7 --taps 2.0,4.25 --exit-after 20)
  grep -q '"state": "\(Jumping\|Result\)"' "$work/steady.json" || { echo "the steady run did not throw:" >&2; cat "$work/steady.json" >&2; exit 1; }
  game=$(field mainThreadCpuMillisecondsPerFrame "$work/steady.json")
  calls=$(field drawCallsPerFrame "$work/steady.json"); sprites=$(field spritesPerFrame "$work/steady.json")
  pgame=$(field processCpuMillisecondsPerFrame "$work/steady.json")
  "$work/bare/Zefrin.WindowBench" --frames 1140 --draw-calls "$calls" --sprites "$sprites" --window 540x960 >"$work/bare.json"
  bare=$(field mainThreadCpuMillisecondsPerFrame "$work/bare.json"); pbare=$(field processCpuMillisecondsPerFrame "$work/bare.json")
  ratio=$(awk -v g="$game" -v b="$bare" 'BEGIN { printf "%.2f", g / b }')
  pratio=$(awk -v g="$pgame" -v b="$pbare" 'BEGIN { printf "%.2f", g / b }')
  echo "steady: main thread: game $game ms/frame ($calls draw calls, $sprites sprites), bare loop $bare ms/frame, ratio $ratio;" \
    "whole process: game $pgame ms/frame, bare loop $pbare ms/frame, ratio $pratio; peak $rss MiB; load average $(cut -d' ' -f1 /proc/loadavg)"
  waiting=$(field managedBytesPerFrameWaiting "$work/steady.json" || true); flight=$(field managedBytesPerFrameFlight "$work/steady.json" || true)
  echo "steady: main-thread managed bytes per frame: waiting ${waiting:--} over $(field waitingFrames "$work/steady.json") frames, flight ${flight:--} over $(field flightFrames "$work/steady.json") frames ($(field allocatingFramesFlight "$work/steady.json") of them allocating)"
  echo "$game" >>"$work/game.txt"; echo "$bare" >>"$work/bare.txt"; echo "$ratio" >>"$work/ratio.txt"; echo "$rss" >>"$work/rss.txt"
  echo "$pgame" >>"$work/pgame.txt"; echo "$pbare" >>"$work/pbare.txt"; echo "$pratio" >>"$work/pratio.txt"

  rm -rf "$work/first"
  run "$work/first.json" --data-dir "$work/first" --taps 3.0 --exit-after 8 >/dev/null
  echo "first play (empty caches): longest frame $(field longestFrameMilliseconds "$work/first.json") ms at frame $(field longestFrame "$work/first.json"), $(field framesOver50Milliseconds "$work/first.json") over 50 ms"
  field longestFrameMilliseconds "$work/first.json" >>"$work/first.txt"

  run "$work/t2m.json" --data-dir "$work/warm" --taps 2.5 --exit-after 6 >/dev/null
  grep -q '"scene": "Main"' "$work/t2m.json" || { echo "the title did not lead to the main scene:" >&2; cat "$work/t2m.json" >&2; exit 1; }
  echo "title -> main (warm): longest frame $(field longestFrameAfterWarmUpMilliseconds "$work/t2m.json") ms at frame $(field longestFrameAfterWarmUp "$work/t2m.json") (the whole run's: $(field longestFrameMilliseconds "$work/t2m.json") ms at frame $(field longestFrame "$work/t2m.json"), $(field framesOver50Milliseconds "$work/t2m.json") over 50 ms)"
  field longestFrameAfterWarmUpMilliseconds "$work/t2m.json" >>"$work/t2m.txt"
done
echo "medians: main thread: game $(median <"$work/game.txt") ms/frame, bare $(median <"$work/bare.txt") ms/frame, ratio $(median <"$work/ratio.txt");" \
  "whole process: game $(median <"$work/pgame.txt") ms/frame, bare $(median <"$work/pbare.txt") ms/frame, ratio $(median <"$work/pratio.txt"); peak $(median <"$work/rss.txt") MiB, longest frame first play $(median <"$work/first.txt") ms, title -> main $(median <"$work/t2m.txt") ms"
