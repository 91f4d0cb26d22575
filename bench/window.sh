#!/usr/bin/env bash
# The desktop game against an empty Raylib-cs window (bench/EmptyWindow), both built in this
# run and launched in turn on one virtual screen: launch -> first frame -> exit, peak memory,
# and the cost of a drawn frame, uncapped: (run of 1+N frames - run of 1 frame) / N, in wall
# time and in CPU time (user + system, all threads). Medians of RUNS rounds; each round
# launches every program once for each measurement, so a load swing hits all of them alike.
# Reports only; it never fails.
#   bench/window.sh                       RUNS=9 FRAMES=500 SIZES="540x960" bench/window.sh
#   bench/window.sh OTHER_GAME_EXE...     also measures other builds of the game (say, an older one)
set -uo pipefail
cd "$(dirname "$0")/.."
RUNS=${RUNS:-7}
FRAMES=${FRAMES:-400}
SIZES=${SIZES:-"540x960 1080x1920"}

[ -x /usr/bin/time ] || { echo "window bench: /usr/bin/time is missing (apt-get install time); skipped"; exit 0; }
command -v xvfb-run >/dev/null 2>&1 || { echo "window bench: xvfb-run is missing (apt-get install xvfb); skipped"; exit 0; }

for p in src/Gapwalker.Desktop bench/EmptyWindow; do
  dotnet build -c Release -v quiet -nologo "$p" >/dev/null || { echo "window bench: build of $p failed; skipped"; exit 0; }
done
EMPTY="$PWD/bench/EmptyWindow/bin/Release/net10.0/EmptyWindow"
GAMES=("$PWD/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker" "$@")
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

# One launch: NAME EXE SIZE FRAMES -> "name size frames exit wall_s cpu_s rss_kb"
cat >"$WORK/one.sh" <<'ONE'
name=$1 exe=$2 size=$3 frames=$4 work=$5
args=(--size "$size" --frames "$frames")
[ "$name" != empty ] && args+=(--profile "$work/profile-$name" --seed 1)
t0=$EPOCHREALTIME
/usr/bin/time -f "%U %S %M" -o "$work/time" "$exe" "${args[@]}" >/dev/null 2>"$work/err"
code=$?
t1=$EPOCHREALTIME
read -r user sys rss <<<"$(tail -1 "$work/time")"
awk -v n="$name" -v s="$size" -v f="$frames" -v c="$code" -v a="$t0" -v b="$t1" -v u="$user" -v y="$sys" -v r="$rss" \
  'BEGIN { printf "%s %s %s %s %.4f %.2f %s\n", n, s, f, c, b-a, u+y, r }'
ONE

cat >"$WORK/inner.sh" <<'INNER'
work=$1 runs=$2 frames=$3 sizes=$4 empty=$5; shift 5
names=(empty); exes=("$empty"); i=0
for g in "$@"; do names+=("game$i"); exes+=("$g"); i=$((i+1)); done
for size in $sizes; do
  # not counted: fills the file caches (and the game's data folder) for every program
  for k in "${!names[@]}"; do bash "$work/one.sh" "${names[$k]}" "${exes[$k]}" "$size" 1 "$work" >/dev/null; done
  for r in $(seq "$runs"); do
    for k in "${!names[@]}"; do
      bash "$work/one.sh" "${names[$k]}" "${exes[$k]}" "$size" 1 "$work"
      bash "$work/one.sh" "${names[$k]}" "${exes[$k]}" "$size" $((frames + 1)) "$work"
    done
  done
done
INNER

xvfb-run -a -s "-screen 0 1200x2000x24" bash "$WORK/inner.sh" "$WORK" "$RUNS" "$FRAMES" "$SIZES" "$EMPTY" "${GAMES[@]}" >"$WORK/results"

median() { sort -g | awk '{a[NR]=$1} END {if (NR==0) print "NA"; else if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
# col NAME SIZE FRAMES COLUMN: the median over the launches that exited 0
col() { awk -v n="$1" -v s="$2" -v f="$3" -v c="$4" '$1==n && $2==s && $3==f && $4==0 {print $c}' "$WORK/results" | median; }
fails() { awk -v n="$1" -v s="$2" '$1==n && $2==s && $4!=0' "$WORK/results" | wc -l; }
# per-frame cost from the medians of the long and the short runs, in ms
perframe() { awk -v a="$1" -v b="$2" -v n="$FRAMES" 'BEGIN { if (a=="NA"||b=="NA") print "NA"; else printf "%.2f", (b-a)*1000/n }'; }
ratio() { awk -v g="$1" -v e="$2" 'BEGIN { if (g=="NA"||e=="NA"||e==0) print "NA"; else printf "%.2fx", g/e }'; }

echo "Game against an empty Raylib-cs window, Release, Xvfb ($(glxinfo -B 2>/dev/null | grep -o 'renderer string: .*' || echo software GL)),"
echo "medians of $RUNS interleaved rounds, drawn frames uncapped over $FRAMES frames"
for size in $SIZES; do
  ew=$(col empty "$size" 1 5); er=$(col empty "$size" 1 7)
  efw=$(perframe "$ew" "$(col empty "$size" $((FRAMES + 1)) 5)")
  efc=$(perframe "$(col empty "$size" 1 6)" "$(col empty "$size" $((FRAMES + 1)) 6)")
  echo
  echo "window $size"
  printf '| %-34s | %12s | %12s | %7s |\n' "" "game" "empty window" "ratio"
  printf '|%s|%s|%s|%s|\n' "------------------------------------" "--------------" "--------------" "---------"
  for k in "${!GAMES[@]}"; do
    g=game$k
    label=""; [ ${#GAMES[@]} -gt 1 ] && label=" [$k]"
    gw=$(col "$g" "$size" 1 5); gr=$(col "$g" "$size" 1 7)
    gfw=$(perframe "$gw" "$(col "$g" "$size" $((FRAMES + 1)) 5)")
    gfc=$(perframe "$(col "$g" "$size" 1 6)" "$(col "$g" "$size" $((FRAMES + 1)) 6)")
    printf '| %-34s | %10s s | %10s s | %7s |\n' "launch -> first frame -> exit$label" "$gw" "$ew" "$(ratio "$gw" "$ew")"
    printf '| %-34s | %8s MiB | %8s MiB | %7s |\n' "peak RSS$label" "$(awk -v k="$gr" 'BEGIN{printf "%.0f", k/1024}')" "$(awk -v k="$er" 'BEGIN{printf "%.0f", k/1024}')" "$(ratio "$gr" "$er")"
    printf '| %-34s | %9s ms | %9s ms | %7s |\n' "drawn frame, wall$label" "$gfw" "$efw" "$(ratio "$gfw" "$efw")"
    printf '| %-34s | %9s ms | %9s ms | %7s |\n' "drawn frame, CPU$label" "$gfc" "$efc" "$(ratio "$gfc" "$efc")"
    f=$(fails "$g" "$size"); [ "$f" -gt 0 ] && echo "  ${GAMES[$k]}: $f launches failed (left out)"
  done
  f=$(fails empty "$size"); [ "$f" -gt 0 ] && echo "  empty window: $f launches failed (left out)"
done
if [ -n "${KEEP:-}" ]; then cp "$WORK/results" "$KEEP"; echo; echo "raw launches: $KEEP"; fi
exit 0
