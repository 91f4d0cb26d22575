#!/usr/bin/env bash
# Memory soak of the real window: the game plays itself under a virtual screen for MINUTES
# and its resident memory is sampled every EVERY seconds into OUT (one line per sample:
# seconds, VmRSS kB, RssAnon kB, RssFile kB, threads, open files). It reports the second
# half's slope, and the source of a growth: what the game's drawing thread allocated a frame,
# by part of the frame (uncollected garbage is resident memory). Reports only.
#   bench/soak.sh                 MINUTES=60 EVERY=30 OUT=/tmp/soak.txt bench/soak.sh
# Extra options after the script name go to the game (e.g. --sdk demo).
set -uo pipefail
cd "$(dirname "$0")/.."
MINUTES=${MINUTES:-30}
EVERY=${EVERY:-30}
OUT=${OUT:-$PWD/soak-$(date -u +%Y%m%dT%H%M%S).txt}
command -v xvfb-run >/dev/null 2>&1 || { echo "soak: xvfb-run is missing (apt-get install xvfb); skipped"; exit 0; }

dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "soak: build failed"; exit 1; }
WORK=$(mktemp -d)
# a copy of the build, so rebuilding the tree meanwhile does not change the running game
cp -r src/Gapwalker.Desktop/bin/Release/net10.0 "$WORK/bin"
trap 'kill "$GAME" 2>/dev/null; rm -rf "$WORK"' EXIT

# A virtual screen that fails to come up (it happens when several start at once) is tried again.
GAME=""
for attempt in 1 2 3; do
  xvfb-run -a "$WORK/bin/Gapwalker" --autoplay --seed 7 --profile "$WORK/profile" "$@" >"$WORK/out" 2>&1 &
  RUNNER=$!
  GAME=""
  for _ in $(seq 100); do
    GAME=$(pgrep -f "^$WORK/bin/Gapwalker" | head -1)
    [ -n "$GAME" ] && break
    sleep 0.2
  done
  sleep 5
  [ -n "$GAME" ] && kill -0 "$GAME" 2>/dev/null && break
  wait "$RUNNER" 2>/dev/null
  GAME=""
done
[ -n "$GAME" ] || { echo "soak: the game did not start"; cat "$WORK/out"; exit 1; }

echo "# soak of pid $GAME for $MINUTES min, every $EVERY s; $(date -u)" >"$OUT"
echo "# seconds VmRSS RssAnon RssFile threads fds" >>"$OUT"
start=$(date +%s)
end=$((start + MINUTES * 60))
while kill -0 "$GAME" 2>/dev/null; do
  now=$(date +%s)
  st=/proc/$GAME/status
  rss=$(awk '/^VmRSS/{print $2}' "$st")
  anon=$(awk '/^RssAnon/{print $2}' "$st")
  file=$(awk '/^RssFile/{print $2}' "$st")
  thr=$(awk '/^Threads/{print $2}' "$st")
  fds=$(ls "/proc/$GAME/fd" 2>/dev/null | wc -l)
  echo "$((now - start)) $rss $anon $file $thr $fds" >>"$OUT"
  [ "$now" -ge "$end" ] && break
  sleep "$EVERY"
done
# SIGTERM: the game quits as a player's would, and logs what its drawing thread allocated.
kill "$GAME" 2>/dev/null
wait "$RUNNER" 2>/dev/null
echo "# log tail:" >>"$OUT"
tail -5 "$WORK/profile/gapwalker.log" 2>/dev/null | sed 's/^/# /' >>"$OUT"
# Growth after the warm-up (the first two minutes) and in the second half of the run, and the
# second half's slope (least squares over its samples) of the resident and the anonymous memory.
awk '$1 ~ /^[0-9]+$/ && NF>=6 {t[n]=$1; r[n]=$2; a[n]=$3; n++}
function slope(v, from,   i, m, st, sv, stt, stv) {
  m = n - from; if (m < 2) return 0
  for (i = from; i < n; i++) { st += t[i]; sv += v[i]; stt += t[i] * t[i]; stv += t[i] * v[i] }
  return (m * stt - st * st) == 0 ? 0 : 60 * (m * stv - st * sv) / (m * stt - st * st)
}
END {
  if (n == 0) exit
  w = 0; while (w < n - 1 && t[w] < 120) w++
  h = int((w + n - 1) / 2)
  printf "soak: VmRSS %d kB at %d s, %d kB at %d s, %d kB at the end (%d s): %+d kB after the warm-up, %+d kB in the second half\n",
    r[w], t[w], r[h], t[h], r[n-1], t[n-1], r[n-1] - r[w], r[n-1] - r[h]
  printf "soak: second-half slope: VmRSS %+.1f KiB a minute, RssAnon %+.1f KiB a minute\n", slope(r, h), slope(a, h)
}' "$OUT" | tee -a "$OUT"
# The source: garbage no collection has taken yet is resident memory, so what the drawing thread
# allocates a frame, by part of the frame, is where a steady growth comes from.
line=$(grep -o "Frames [0-9]*-[0-9]*: .*" "$WORK/profile/gapwalker.log" 2>/dev/null | tail -1)
if [ -n "$line" ]; then
  echo "soak: the game's drawing thread: $line" | tee -a "$OUT"
  # Frames A-B over the run's seconds give its frame rate, and the bytes a minute.
  echo "$line" | awk -v secs="$(awk '$1 ~ /^[0-9]+$/ && NF>=6 {s=$1} END {print s}' "$OUT")" '{
    split($2, f, "[-:]"); frames = f[2] - f[1] + 1; fps = secs > 0 ? f[2] / secs : 0
    if (fps > 0) printf "soak: %.1f KiB a minute of garbage at %.0f frames a second\n", $3 / 1024 / (frames / fps) * 60, fps
  }' | tee -a "$OUT"
else
  echo "soak: the game logged no allocation figures (an older build?)" | tee -a "$OUT"
fi
echo "soak: samples in $OUT"
