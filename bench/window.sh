#!/usr/bin/env bash
# The desktop game against an empty Raylib-cs window (bench/EmptyWindow), each built two ways
# in this run: the dev build run by `dotnet` (ReadyToRun, as ./run.sh makes and starts it on
# Linux) and the packaged build compiled NativeAOT (as tools/package.sh makes it). Every figure
# is set against the empty window built the same way. All launches run on one virtual screen in one interleaved series:
# each round launches every program once for each measurement, so a load swing hits all alike.
#
#   launch -> first frame -> exit (--frames 1): dev and packaged with a warm data folder, and the
#     packaged build's first launch into a fresh one (which paints the art); peak RSS of both
#   the drawn frame, uncapped: (run of 1+N frames - run of 1 frame) / N, wall and CPU time
#     (user + system, all threads), in play (--autoplay) and on the home screen
#   standing on the home screen paced (no --frames), CPU as a share of one core
#   for scale, the same launches and frames of the empty window showing one picture (--picture)
#
# Medians of RUNS rounds. Reports only; it never fails.
#   bench/window.sh        RUNS=9 FRAMES=500 IDLE=10 bench/window.sh
#   GAME_DEV=... GAME_AOT=... bench/window.sh    measures other builds of the game (say, an older one)
#   NO_AOT=1 bench/window.sh                     the dev build alone (no NativeAOT publish)
set -uo pipefail
cd "$(dirname "$0")/.."
RUNS=${RUNS:-7}
FRAMES=${FRAMES:-400}
IDLE=${IDLE:-8}
say() { echo "window bench: $*"; }

[ -x /usr/bin/time ] || { say "/usr/bin/time is missing (apt-get install time); skipped"; exit 0; }
command -v xvfb-run >/dev/null 2>&1 || { say "xvfb-run is missing (apt-get install xvfb); skipped"; exit 0; }
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

# The dev build as ./run.sh makes it on this machine (ReadyToRun, run by dotnet), for both.
dev() { dotnet publish "$1" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$2" -v quiet -nologo >"$WORK/publish.log" 2>&1; }
dev bench/EmptyWindow "$WORK/empty-dev" || { say "build of the empty window failed; skipped"; tail -5 "$WORK/publish.log"; exit 0; }
EMPTY_DEV="$WORK/empty-dev/EmptyWindow"
if [ -z "${GAME_DEV:-}" ]; then
  dev src/Gapwalker.Desktop "$WORK/game-dev" || { say "build of the game failed; skipped"; tail -5 "$WORK/publish.log"; exit 0; }
  GAME_DEV="$WORK/game-dev/Gapwalker"
fi
EMPTY_AOT="" GAME_AOT=${GAME_AOT:-}
if [ -z "${NO_AOT:-}" ]; then
  # The same publish as tools/package.sh's linux build.
  linker=()
  command -v clang >/dev/null 2>&1 || linker=(-p:CppCompilerAndLinker=gcc)
  aot() { dotnet publish "$1" -c Release -r linux-x64 -p:PublishAot=true "${linker[@]}" -o "$2" -nologo -v quiet >"$WORK/publish.log" 2>&1; }
  if aot bench/EmptyWindow "$WORK/empty-aot"; then EMPTY_AOT="$WORK/empty-aot/EmptyWindow"
  else say "the NativeAOT empty window did not build (tail of the log below); packaged rows skipped"; tail -5 "$WORK/publish.log"; GAME_AOT=""; fi
  if [ -n "$EMPTY_AOT" ] && [ -z "$GAME_AOT" ]; then
    if aot src/Gapwalker.Desktop "$WORK/game-aot"; then GAME_AOT="$WORK/game-aot/Gapwalker"
    else say "the NativeAOT game did not build (tail of the log below); packaged rows skipped"; tail -5 "$WORK/publish.log"; fi
  fi
fi
[ -z "$EMPTY_AOT" ] && GAME_AOT=""

# One launch: NAME KIND SIZE FRAMES PROFILE EXE ARGS... -> "name kind size frames exit wall_s cpu_s rss_kb"
cat >"$WORK/one.sh" <<'ONE'
name=$1 kind=$2 size=$3 frames=$4 profile=$5 exe=$6; shift 6
args=(--size "$size" --frames "$frames" "$@")
[ "$profile" != - ] && args+=(--profile "$profile" --seed 1)
t0=$EPOCHREALTIME
/usr/bin/time -f "%U %S %M" -o "$WORK/time" "$exe" "${args[@]}" >/dev/null 2>"$WORK/err"
code=$?
t1=$EPOCHREALTIME
read -r user sys rss <<<"$(tail -1 "$WORK/time")"
awk -v n="$name" -v k="$kind" -v s="$size" -v f="$frames" -v c="$code" -v a="$t0" -v b="$t1" -v u="$user" -v y="$sys" -v r="$rss" \
  'BEGIN { printf "%s %s %s %s %s %.4f %.2f %s\n", n, k, s, f, c, b-a, u+y, r }'
ONE

# CPU of a paced program over IDLE seconds after 3 s of settling: NAME EXE ARGS... -> "name idle - - 0 seconds cpu_s 0"
cat >"$WORK/idle.sh" <<'IDLE'
name=$1 exe=$2; shift 2
"$exe" "$@" >/dev/null 2>&1 &
pid=$!
sleep 3
if ! kill -0 "$pid" 2>/dev/null; then echo "$name idle - - 1 0 0 0"; exit 0; fi
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
a=$(ticks); t0=$EPOCHREALTIME
sleep "$IDLE"
b=$(ticks); t1=$EPOCHREALTIME
kill -TERM "$pid"; wait "$pid" 2>/dev/null
awk -v n="$name" -v a="$a" -v b="$b" -v hz="$(getconf CLK_TCK)" -v t0="$t0" -v t1="$t1" \
  'BEGIN { printf "%s idle - - 0 %.2f %.2f 0\n", n, t1-t0, (b-a)/hz }'
IDLE

cat >"$WORK/inner.sh" <<'INNER'
one() { bash "$WORK/one.sh" "$@"; }
glxinfo -B 2>/dev/null | sed -n 's/.*OpenGL renderer string: //p' | head -1 >"$WORK/renderer"
# The data folders are warmed until every picture is kept: paced launches of a few seconds
# (a counted run of a still home screen ends before the pictures painted after the first frame
# are kept, so it would paint them again in every measured launch), until one adds no picture.
for g in game-dev game-aot; do
  exe=${EXES[$g]:-}; [ -n "$exe" ] || continue
  last=-1
  for k in $(seq 12); do
    timeout -s TERM "$WARM" "$exe" --size 540x960 --profile "$WORK/profile-$g" --seed 1 >/dev/null 2>&1
    n=$(find "$WORK/profile-$g" -name '*.px' 2>/dev/null | wc -l)
    [ "$n" -eq "$last" ] && break
    last=$n
  done
  echo "$g $n" >>"$WORK/kept"
done
# not counted: fills the file caches for every program
for p in "${!EXES[@]}"; do one "$p" warm 540x960 1 "$([ "${p#empty}" = "$p" ] && echo "$WORK/profile-$p" || echo -)" "${EXES[$p]}" >/dev/null; done
for r in $(seq "$RUNS"); do
  for p in empty-dev game-dev empty-aot game-aot; do
    exe=${EXES[$p]:-}; [ -n "$exe" ] || continue
    prof=-; [ "${p#empty}" = "$p" ] && prof="$WORK/profile-$p"
    one "$p" launch 540x960 1 "$prof" "$exe"
    [ "${p#empty}" != "$p" ] && one "picture-${p#empty-}" launch 540x960 1 - "$exe" --picture
    if [ "$p" = game-aot ]; then
      fresh="$WORK/fresh-$r"
      one "$p" fresh 540x960 1 "$fresh" "$exe"
      find "$fresh" -name '*.tmp' | wc -l >>"$WORK/fresh-tmp"
    fi
  done
  for p in empty-dev game-dev; do
    exe=${EXES[$p]}
    prof=-; [ "$p" = game-dev ] && prof="$WORK/profile-$p"
    for size in 540x960 1080x1920; do
      kinds=(frame); [ "$p" = game-dev ] && kinds=(home play)
      [ "$size" = 1080x1920 ] && [ "$p" = game-dev ] && kinds=(play)
      for kind in "${kinds[@]}"; do
        extra=(); [ "$kind" = play ] && extra=(--autoplay)
        one "$p" "$kind" "$size" 1 "$prof" "$exe" "${extra[@]}"
        one "$p" "$kind" "$size" $((FRAMES + 1)) "$prof" "$exe" "${extra[@]}"
      done
      if [ "$p" = empty-dev ]; then
        one picture-dev frame "$size" 1 - "$exe" --picture
        one picture-dev frame "$size" $((FRAMES + 1)) - "$exe" --picture
      fi
    done
  done
done
for r in $(seq "$IDLE_RUNS"); do
  bash "$WORK/idle.sh" empty-dev "${EXES[empty-dev]}" --paced
  bash "$WORK/idle.sh" game-dev "${EXES[game-dev]}" --profile "$WORK/profile-game-dev" --seed 1
done
INNER

load0=$(cut -d' ' -f1-3 /proc/loadavg)
{
  echo "declare -A EXES=([empty-dev]=\"$EMPTY_DEV\" [game-dev]=\"$GAME_DEV\")"
  [ -n "$GAME_AOT" ] && echo "EXES[empty-aot]=\"$EMPTY_AOT\"; EXES[game-aot]=\"$GAME_AOT\""
  echo "WORK=\"$WORK\" RUNS=$RUNS FRAMES=$FRAMES IDLE=$IDLE IDLE_RUNS=${IDLE_RUNS:-3} WARM=${WARM:-5}; export WORK IDLE"
  cat "$WORK/inner.sh"
} >"$WORK/series.sh"
xvfb-run -a -s "-screen 0 1200x2000x24" bash "$WORK/series.sh" >"$WORK/results"
load1=$(cut -d' ' -f1-3 /proc/loadavg)

median() { sort -g | awk '{a[NR]=$1} END {if (NR==0) print "NA"; else if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
# col NAME KIND SIZE FRAMES COLUMN: the median over the launches that exited 0
col() { awk -v n="$1" -v k="$2" -v s="$3" -v f="$4" -v c="$5" '$1==n && $2==k && $3==s && $4==f && $5==0 {print $c}' "$WORK/results" | median; }
fails() { awk '$5!=0 && $2!="warm"' "$WORK/results" | wc -l; }
# per-frame cost from the medians of the long and the short runs, in ms
perframe() { awk -v a="$1" -v b="$2" -v n="$FRAMES" 'BEGIN { if (a=="NA"||b=="NA") print "NA"; else printf "%.2f", (b-a)*1000/n }'; }
ratio() { awk -v g="$1" -v e="$2" 'BEGIN { if (g=="NA"||e=="NA"||e==0) print "NA"; else printf "%.2fx", g/e }'; }
secs() { [ "$1" = NA ] && echo NA || awk -v v="$1" 'BEGIN{printf "%.3f s", v}'; }
mib() { [ "$1" = NA ] && echo NA || awk -v k="$1" 'BEGIN{printf "%.0f MiB", k/1024}'; }
share() { awk -v n="$1" '$1==n && $2=="idle" && $5==0 && $6>0 {print 100*$7/$6}' "$WORK/results" | median; }
row() { printf '| %-46s | %17s | %30s | %13s | %-11s |\n' "$@"; }
fr() { # NAME KIND SIZE ANCHOR_KIND: "wall / cpu" per frame and the two ratios
  local w c ew ec
  w=$(perframe "$(col "$1" "$2" "$3" 1 6)" "$(col "$1" "$2" "$3" $((FRAMES + 1)) 6)")
  c=$(perframe "$(col "$1" "$2" "$3" 1 7)" "$(col "$1" "$2" "$3" $((FRAMES + 1)) 7)")
  ew=$(perframe "$(col empty-dev frame "$3" 1 6)" "$(col empty-dev frame "$3" $((FRAMES + 1)) 6)")
  ec=$(perframe "$(col empty-dev frame "$3" 1 7)" "$(col empty-dev frame "$3" $((FRAMES + 1)) 7)")
  echo "$w / $c ms|$ew / $ec ms (empty, dotnet)|$(ratio "$w" "$ew") / $(ratio "$c" "$ec")"
}

echo "Game against an empty Raylib-cs window, Release, Xvfb, GL renderer: $(cat "$WORK/renderer" 2>/dev/null | grep . || echo "unknown (glxinfo missing: apt-get install mesa-utils)")"
echo "$(nproc) cores, load average $load0 before and $load1 after; medians of $RUNS interleaved rounds;"
echo "drawn frames uncapped over $FRAMES frames; standing paced: medians of ${IDLE_RUNS:-3} runs of $IDLE s"
while read -r g n; do echo "data folder of $g warmed: $n pictures kept"; done <"$WORK/kept"
echo
row "" "game" "anchor" "ratio" "aim"
printf '|%s|%s|%s|%s|%s|\n' "------------------------------------------------" "-------------------" "--------------------------------" "---------------" "-------------"
gd=$(col game-dev launch 540x960 1 6); ed=$(col empty-dev launch 540x960 1 6)
row "launch -> first frame -> exit, dev, warm" "$(secs "$gd")" "$(secs "$ed") (empty, dotnet)" "$(ratio "$gd" "$ed")" "<= 1.5x"
if [ -n "$GAME_AOT" ]; then
  ga=$(col game-aot launch 540x960 1 6); ea=$(col empty-aot launch 540x960 1 6); gf=$(col game-aot fresh 540x960 1 6)
  row "same, packaged (NativeAOT)" "$(secs "$ga")" "$(secs "$ea") (empty, NativeAOT)" "$(ratio "$ga" "$ea")" "<= 1.15x"
  row "same, packaged, first launch (fresh folder)" "$(secs "$gf")" "$(secs "$ea") (empty, NativeAOT)" "$(ratio "$gf" "$ea")" "<= 1.5x"
  gr=$(col game-aot launch 540x960 1 8); er=$(col empty-aot launch 540x960 1 8)
  row "peak RSS, packaged" "$(mib "$gr")" "$(mib "$er") (empty, NativeAOT)" "$(ratio "$gr" "$er")" "<= 1.25x"
fi
gr=$(col game-dev launch 540x960 1 8); er=$(col empty-dev launch 540x960 1 8)
row "peak RSS, dev" "$(mib "$gr")" "$(mib "$er") (empty, dotnet)" "$(ratio "$gr" "$er")" "<= 1.3x"
gr=$(col game-dev play 540x960 $((FRAMES + 1)) 8); er=$(col empty-dev frame 540x960 $((FRAMES + 1)) 8)
row "peak RSS, dev, $((FRAMES + 1)) frames in play" "$(mib "$gr")" "$(mib "$er") (empty, dotnet)" "$(ratio "$gr" "$er")" ""
IFS='|' read -r a b c <<<"$(fr game-dev play 540x960)"; row "drawn frame 540x960 in play, wall / CPU" "$a" "$b" "$c" "<= 1.3/1.6x"
IFS='|' read -r a b c <<<"$(fr game-dev home 540x960)"; row "same, on the home screen" "$a" "$b" "$c" "<= 1.3/1.6x"
IFS='|' read -r a b c <<<"$(fr game-dev play 1080x1920)"; row "drawn frame 1080x1920 in play, wall / CPU" "$a" "$b" "$c" "<= 1.3/1.6x"
gi=$(share game-dev); ei=$(share empty-dev)
row "standing on the home screen, paced, CPU" "$(awk -v v="$gi" 'BEGIN{printf "%.0f %%", v}')" "$(awk -v v="$ei" 'BEGIN{printf "%.0f %%", v}') (empty, paced at 60)" "$(ratio "$gi" "$ei")" "<= 1.2x"
echo
echo "For scale: the empty window that also shows one 2048x1024 picture, panning (EmptyWindow --picture)"
echo
row "" "picture window" "anchor" "ratio" ""
printf '|%s|%s|%s|%s|%s|\n' "------------------------------------------------" "-------------------" "--------------------------------" "---------------" "-------------"
pd=$(col picture-dev launch 540x960 1 6)
row "launch -> first frame -> exit, dev" "$(secs "$pd")" "$(secs "$ed") (empty, dotnet)" "$(ratio "$pd" "$ed")" ""
if [ -n "$GAME_AOT" ]; then
  pa=$(col picture-aot launch 540x960 1 6)
  row "same, NativeAOT" "$(secs "$pa")" "$(secs "$ea") (empty, NativeAOT)" "$(ratio "$pa" "$ea")" ""
  pr=$(col picture-aot launch 540x960 1 8); er=$(col empty-aot launch 540x960 1 8)
  row "peak RSS, NativeAOT" "$(mib "$pr")" "$(mib "$er") (empty, NativeAOT)" "$(ratio "$pr" "$er")" ""
fi
pr=$(col picture-dev launch 540x960 1 8); er=$(col empty-dev launch 540x960 1 8)
row "peak RSS, dev" "$(mib "$pr")" "$(mib "$er") (empty, dotnet)" "$(ratio "$pr" "$er")" ""
IFS='|' read -r a b c <<<"$(fr picture-dev frame 540x960)"; row "drawn frame 540x960, wall / CPU" "$a" "$b" "$c" ""
IFS='|' read -r a b c <<<"$(fr picture-dev frame 1080x1920)"; row "drawn frame 1080x1920, wall / CPU" "$a" "$b" "$c" ""
if [ -n "$GAME_AOT" ]; then
  echo
  echo "temp files left in the fresh data folders after a --frames 1 launch: $(awk '{s+=$1} END {print s+0}' "$WORK/fresh-tmp") in $RUNS folders"
fi
f=$(fails); [ "$f" -gt 0 ] && echo "$f launches failed (left out of the medians)"
if [ -n "${KEEP:-}" ]; then cp "$WORK/results" "$KEEP"; echo "raw launches: $KEEP"; fi
exit 0
