#!/usr/bin/env bash
# Start-up of the desktop host against an empty Raylib window of the same size, in one run:
# time from launch to the first drawn frame (as the exe logs it), wall time of the whole
# process and its peak resident memory, each the median of RUNS launches; then the cost of
# a drawn frame (300 frames more, without waiting for a display refresh). Reports only.
#   bench/startup.sh            RUNS=9 SIZE=1080x1920 bench/startup.sh
set -uo pipefail
cd "$(dirname "$0")/.."
RUNS=${RUNS:-5}
SIZE=${SIZE:-540x960}

if [ ! -x /usr/bin/time ]; then
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq time >/dev/null || true
  fi
  [ -x /usr/bin/time ] || { echo "startup bench: /usr/bin/time is missing (apt-get install time); skipped"; exit 0; }
fi
command -v xvfb-run >/dev/null 2>&1 || { echo "startup bench: xvfb-run is missing (apt-get install xvfb); skipped"; exit 0; }

dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "startup bench: build failed; skipped"; exit 0; }
EXE="$PWD/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker"
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

cat >"$WORK/inner.sh" <<'INNER'
set -uo pipefail
EXE=$1 SIZE=$2 RUNS=$3 WORK=$4
for mode in empty game; do
  extra=(); [ "$mode" = empty ] && extra=(--empty-window)
  # one launch first, not counted, so both modes start with warm file caches
  "$EXE" "${extra[@]}" --screenshot "$WORK/x.png" --frames 1 --size "$SIZE" --profile "$WORK/p-$mode" >/dev/null 2>&1
  for i in $(seq "$RUNS"); do
    /usr/bin/time -f "%e %M" -o "$WORK/time" "$EXE" "${extra[@]}" --screenshot "$WORK/x.png" --frames 1 \
      --size "$SIZE" --profile "$WORK/p-$mode" >/dev/null 2>"$WORK/err"
    first=$(grep -o 'First frame drawn [0-9]* ms' "$WORK/err" | grep -o '[0-9]*' | head -1)
    read -r wall rss <"$WORK/time"
    echo "$mode ${first:-NA} $wall $rss"
  done
  # the same start with 300 more frames: the difference is the cost of drawn frames
  for i in $(seq "$RUNS"); do
    /usr/bin/time -f "%e %M" -o "$WORK/time" "$EXE" "${extra[@]}" --screenshot "$WORK/x.png" --frames 301 \
      --size "$SIZE" --profile "$WORK/p-$mode" >/dev/null 2>&1
    read -r wall rss <"$WORK/time"
    echo "long-$mode NA $wall $rss"
  done
done
INNER

LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 2000x2000x24" bash "$WORK/inner.sh" "$EXE" "$SIZE" "$RUNS" "$WORK" >"$WORK/results"

median() { sort -n | awk '{a[NR]=$1} END {if (NR==0) print "NA"; else if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
col() { awk -v m="$1" -v c="$2" '$1==m && $c!="NA" {print $c}' "$WORK/results" | median; }

echo "Start-up, window $SIZE, median of $RUNS launches each (Release build, Xvfb, software GL)"
printf '%-14s %22s %18s %16s\n' "" "launch->first frame" "process wall" "peak RSS"
for mode in empty game; do
  label=$([ "$mode" = empty ] && echo "empty window" || echo "Gapwalker")
  f=$(col "$mode" 2); w=$(col "$mode" 3); r=$(col "$mode" 4)
  printf '%-14s %19s ms %16s s %13s MB\n' "$label" "$f" "$w" "$(awk -v k="$r" 'BEGIN{ if (k=="NA") print k; else printf "%.1f", k/1024 }')"
done
fe=$(col empty 2); fg=$(col game 2); re=$(col empty 4); rg=$(col game 4)
awk -v fe="$fe" -v fg="$fg" -v re="$re" -v rg="$rg" 'BEGIN { if (fe!="NA" && fg!="NA") printf "%-14s %19d ms %18s %13.1f MB\n", "game - empty", fg-fe, "", (rg-re)/1024 }'
echo
echo "Drawn frame, window $SIZE: (wall of 301 frames - wall of 1 frame) / 300"
for mode in empty game; do
  label=$([ "$mode" = empty ] && echo "empty window" || echo "Gapwalker")
  awk -v a="$(col "$mode" 3)" -v b="$(col "long-$mode" 3)" -v l="$label" \
    'BEGIN { if (a=="NA" || b=="NA") print l, "NA"; else printf "%-14s %19.2f ms per frame (%.0f frames/s)\n", l, (b-a)*1000/300, 300/((b-a)>0?(b-a):1e-9) }'
done
exit 0
