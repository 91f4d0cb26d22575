#!/usr/bin/env bash
# The desktop game against the anchors of bench/EmptyWindow, each built two ways in this run: the
# dev build run by `dotnet` (ReadyToRun, as ./run.sh makes and starts it on Linux) and the
# packaged build compiled NativeAOT (as tools/package.sh makes it). Every figure is set against
# anchors built the same way. All launches run on one virtual screen in one interleaved series:
# each round launches every program once for each measurement, so a load swing hits all alike.
#
# The anchors: the default empty window (Raylib's clear, colour and depth), the empty window that
# clears colour only (as the game does), and the floor, the least a game with this background
# must do: one picture scaled once to its shown size and copied onto the window by a blit, panning
# by whole pixels. The idle row's anchor polls its input 60 times a second and draws only when
# something changed (never, on a still screen). The picture window (the 2048x1024 picture drawn
# bilinear, panning) is measured too, for scale. The game asks llvmpipe for at most four
# rasteriser threads; the anchors also run at that count, so a gain of the count alone shows.
#
#   launch -> first frame -> exit (--frames 1): dev and packaged with a warm data folder, and the
#     packaged build's first launch into a fresh one (which paints the art); peak RSS of both
#   the drawn frame, uncapped: (run of 1+N frames - run of 1 frame) / frames drawn between them,
#     wall and CPU time (user + system, all threads), in play (--autoplay) and on the home screen;
#     the game's own log says how many frames it drew and how many kept the last picture
#   standing on the home screen paced (no --frames), CPU as a share of one core
#
# Medians of RUNS rounds. Reports only; it never fails.
#   bench/window.sh        RUNS=9 FRAMES=500 IDLE=10 bench/window.sh
#   GAME_DEV=... GAME_AOT=... bench/window.sh    measures other builds of the game
#   BEFORE_DEV=... BEFORE_AOT=... bench/window.sh  also measures a second build (say, an older
#                                                one) in the same series, in rows of its own
#   NO_AOT=1 bench/window.sh                     the dev builds alone (no NativeAOT publish)
#   MEMORY=1 bench/window.sh                     adds resident memory by kind (from /proc/PID/smaps)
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
BEFORE_DEV=${BEFORE_DEV:-}
EMPTY_AOT="" GAME_AOT=${GAME_AOT:-} BEFORE_AOT=${BEFORE_AOT:-}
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
[ -z "$EMPTY_AOT" ] && GAME_AOT="" BEFORE_AOT=""
GAMES=(game); [ -n "$BEFORE_DEV" ] && GAMES+=(before)

# One launch: NAME KIND SIZE FRAMES PROFILE EXE ARGS...
#   -> "name kind size frames exit wall_s cpu_s rss_kb drawn" (drawn: from the game's log, else all)
cat >"$WORK/one.sh" <<'ONE'
name=$1 kind=$2 size=$3 frames=$4 profile=$5 exe=$6; shift 6
args=(--size "$size" --frames "$frames" "$@")
[ "$profile" != - ] && args+=(--profile "$profile" --seed 1) && rm -f "$profile/gapwalker.log"
t0=$EPOCHREALTIME
/usr/bin/time -f "%U %S %M" -o "$WORK/time" "$exe" "${args[@]}" >/dev/null 2>"$WORK/err"
code=$?
t1=$EPOCHREALTIME
read -r user sys rss <<<"$(tail -1 "$WORK/time")"
drawn=$frames
if [ "$profile" != - ]; then
  d=$(sed -n 's/.*Frames: \([0-9]*\) drawn, [0-9]* kept the last picture.*/\1/p' "$profile/gapwalker.log" 2>/dev/null | tail -1)
  [ -n "$d" ] && drawn=$d
fi
awk -v n="$name" -v k="$kind" -v s="$size" -v f="$frames" -v c="$code" -v a="$t0" -v b="$t1" -v u="$user" -v y="$sys" -v r="$rss" -v d="$drawn" \
  'BEGIN { printf "%s %s %s %s %s %.4f %.2f %s %s\n", n, k, s, f, c, b-a, u+y, r, d }'
ONE

# CPU of a paced program over IDLE seconds after 3 s of settling: NAME EXE ARGS... -> "name idle - - 0 seconds cpu_s 0 0"
cat >"$WORK/idle.sh" <<'IDLE'
name=$1 exe=$2; shift 2
"$exe" "$@" >/dev/null 2>&1 &
pid=$!
sleep 3
if ! kill -0 "$pid" 2>/dev/null; then echo "$name idle - - 1 0 0 0 0"; exit 0; fi
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
a=$(ticks); t0=$EPOCHREALTIME
sleep "$IDLE"
b=$(ticks); t1=$EPOCHREALTIME
kill -TERM "$pid"; wait "$pid" 2>/dev/null
awk -v n="$name" -v a="$a" -v b="$b" -v hz="$(getconf CLK_TCK)" -v t0="$t0" -v t1="$t1" \
  'BEGIN { printf "%s idle - - 0 %.2f %.2f 0 0\n", n, t1-t0, (b-a)/hz }'
IDLE

cat >"$WORK/inner.sh" <<'INNER'
one() { bash "$WORK/one.sh" "$@"; }
glxinfo -B 2>/dev/null | sed -n 's/.*OpenGL renderer string: //p' | head -1 >"$WORK/renderer"
# The data folders are warmed until every picture is kept: paced launches of a few seconds
# (a counted run of a still home screen ends before the pictures painted after the first frame
# are kept, so it would paint them again in every measured launch), until one adds no picture.
for g in "${!EXES[@]}"; do
  [ "${g#empty}" != "$g" ] && continue
  exe=${EXES[$g]}
  last=-1
  for k in $(seq 12); do
    timeout -s TERM "$WARM" "$exe" --size 540x960 --profile "$WORK/profile-$g" --seed 1 >/dev/null 2>&1
    n=$(find "$WORK/profile-$g" -name '*.px' 2>/dev/null | wc -l)
    [ "$n" -eq "$last" ] && break
    last=$n
  done
  echo "$g $n" >>"$WORK/kept"
done
prof_of() { [ "${1#empty}" = "$1" ] && echo "$WORK/profile-$1" || echo -; }
# not counted: fills the file caches for every program
for p in "${!EXES[@]}"; do one "$p" warm 540x960 1 "$(prof_of "$p")" "${EXES[$p]}" >/dev/null; done
for r in $(seq "$RUNS"); do
  for p in empty-dev game-dev before-dev empty-aot game-aot before-aot; do
    exe=${EXES[$p]:-}; [ -n "$exe" ] || continue
    one "$p" launch 540x960 1 "$(prof_of "$p")" "$exe"
    if [ "${p#empty}" != "$p" ]; then
      one "colour-${p#empty-}" launch 540x960 1 - "$exe" --colour-only
      one "floor-${p#empty-}" launch 540x960 1 - "$exe" --floor
      one "picture-${p#empty-}" launch 540x960 1 - "$exe" --picture
    fi
    if [ "${p%-aot}" != "$p" ] && [ "${p#empty}" = "$p" ]; then
      fresh="$WORK/fresh-$p-$r"
      one "$p" fresh 540x960 1 "$fresh" "$exe"
      find "$fresh" -name '*.tmp' | wc -l >>"$WORK/fresh-tmp"
    fi
  done
  for size in 540x960 1080x1920; do
    for k in dev aot; do
      [ -n "${EXES[empty-$k]:-}" ] || continue
      # The anchors as they start, and at the rasteriser thread count the game asks llvmpipe for ("-t").
      for a in "empty|" "colour|--colour-only" "floor|--floor" "picture|--picture" "empty-t|" "colour-t|--colour-only" "floor-t|--floor"; do
        name=${a%%|*}-$k opt=${a#*|}
        [ "$k" = aot ] && [ "${name#picture}" != "$name" ] && continue
        exe=${EXES[empty-$k]}; [ "${a%%-t|*}" != "$a" ] && exe="$WORK/threads-$k"
        one "$name" frame "$size" 1 - "$exe" $opt
        one "$name" frame "$size" $((FRAMES + 1)) - "$exe" $opt
      done
      for p in game-$k before-$k; do
        exe=${EXES[$p]:-}; [ -n "$exe" ] || continue
        kinds=(home play); { [ "$size" = 1080x1920 ] || [ "$k" = aot ]; } && kinds=(play)
        for kind in "${kinds[@]}"; do
          extra=(); [ "$kind" = play ] && extra=(--autoplay)
          one "$p" "$kind" "$size" 1 "$WORK/profile-$p" "$exe" "${extra[@]}"
          one "$p" "$kind" "$size" $((FRAMES + 1)) "$WORK/profile-$p" "$exe" "${extra[@]}"
        done
      done
    done
  done
done
for r in $(seq "$IDLE_RUNS"); do
  bash "$WORK/idle.sh" empty-dev "${EXES[empty-dev]}" --paced
  bash "$WORK/idle.sh" poll-dev "${EXES[empty-dev]}" --poll
  for p in game-dev before-dev; do
    [ -n "${EXES[$p]:-}" ] && bash "$WORK/idle.sh" "$p" "${EXES[$p]}" --profile "$WORK/profile-$p" --seed 1
  done
done
# MEMORY=1: each program's mappings 2 s into a paced launch (the game on its home screen, warm)
if [ -n "$MEMORY" ]; then
  for p in empty-aot floor-aot game-aot before-aot empty-dev floor-dev game-dev before-dev; do
    exe=${EXES[${p/floor/empty}]:-}; [ -n "$exe" ] || continue
    args=(--size 540x960); [ "${p#empty}" = "$p" ] && [ "${p#floor}" = "$p" ] && args+=(--profile "$WORK/profile-$p" --seed 1)
    [ "${p#floor}" != "$p" ] && args+=(--floor --paced); [ "${p#empty}" != "$p" ] && args+=(--paced)
    "$exe" "${args[@]}" >/dev/null 2>&1 &
    pid=$!
    sleep 2
    cp "/proc/$pid/smaps" "$WORK/smaps-$p" 2>/dev/null && grep '^VmHWM' "/proc/$pid/status" >>"$WORK/smaps-$p"
    kill -TERM "$pid"; wait "$pid" 2>/dev/null
  done
fi
INNER

# The game asks llvmpipe for at most four rasteriser threads unless LP_NUM_THREADS is set
# (src/Gapwalker.Desktop/Drawing/SoftwareRenderer.cs); the "-t" anchors run at that count too.
THREADS=${LP_NUM_THREADS:-$(($(nproc) < 4 ? $(nproc) : 4))}
for k in dev aot; do
  e=$EMPTY_DEV; [ "$k" = aot ] && e=$EMPTY_AOT
  [ -n "$e" ] && printf '#!/bin/sh\nLP_NUM_THREADS=%s exec "%s" "$@"\n' "$THREADS" "$e" >"$WORK/threads-$k" && chmod +x "$WORK/threads-$k"
done

load0=$(cut -d' ' -f1-3 /proc/loadavg)
{
  echo "declare -A EXES=([empty-dev]=\"$EMPTY_DEV\" [game-dev]=\"$GAME_DEV\")"
  [ -n "$BEFORE_DEV" ] && echo "EXES[before-dev]=\"$BEFORE_DEV\""
  [ -n "$GAME_AOT" ] && echo "EXES[empty-aot]=\"$EMPTY_AOT\"; EXES[game-aot]=\"$GAME_AOT\""
  [ -n "$GAME_AOT" ] && [ -n "$BEFORE_AOT" ] && echo "EXES[before-aot]=\"$BEFORE_AOT\""
  echo "WORK=\"$WORK\" RUNS=$RUNS FRAMES=$FRAMES IDLE=$IDLE IDLE_RUNS=${IDLE_RUNS:-3} WARM=${WARM:-5} MEMORY=\"${MEMORY:-}\"; export WORK IDLE"
  cat "$WORK/inner.sh"
} >"$WORK/series.sh"
xvfb-run -a -s "-screen 0 1200x2000x24" bash "$WORK/series.sh" >"$WORK/results"
load1=$(cut -d' ' -f1-3 /proc/loadavg)

median() { sort -g | awk '{a[NR]=$1} END {if (NR==0) print "NA"; else if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
# col NAME KIND SIZE FRAMES COLUMN: the median over the launches that exited 0
col() { awk -v n="$1" -v k="$2" -v s="$3" -v f="$4" -v c="$5" '$1==n && $2==k && $3==s && $4==f && $5==0 {print $c}' "$WORK/results" | median; }
fails() { awk '$5!=0 && $2!="warm"' "$WORK/results" | wc -l; }
ratio() { awk -v g="$1" -v e="$2" 'BEGIN { if (g=="NA"||e=="NA"||e==0) print "NA"; else printf "%.2fx", g/e }'; }
secs() { [ "$1" = NA ] && echo NA || awk -v v="$1" 'BEGIN{printf "%.3f s", v}'; }
mib() { [ "$1" = NA ] && echo NA || awk -v k="$1" 'BEGIN{printf "%.0f MiB", k/1024}'; }
share() { awk -v n="$1" '$1==n && $2=="idle" && $5==0 && $6>0 {print 100*$7/$6}' "$WORK/results" | median; }
pct() { [ "$1" = NA ] && echo NA || awk -v v="$1" 'BEGIN{printf "%.1f %%", v}'; }
# ms per drawn frame, column 6 (wall) or 7 (CPU): medians of the long and short runs over the frames drawn between them
perframe() {
  local a b da db
  a=$(col "$1" "$2" "$3" 1 "$4"); b=$(col "$1" "$2" "$3" $((FRAMES + 1)) "$4")
  da=$(col "$1" "$2" "$3" 1 9); db=$(col "$1" "$2" "$3" $((FRAMES + 1)) 9)
  awk -v a="$a" -v b="$b" -v da="$da" -v db="$db" 'BEGIN { if (a=="NA"||b=="NA"||db-da<=0) print "NA"; else printf "%.2f", (b-a)*1000/(db-da) }'
}
drawnshare() { awk -v a="$(col "$1" "$2" "$3" $((FRAMES + 1)) 9)" -v n=$((FRAMES + 1)) 'BEGIN { if (a=="NA") print "NA"; else printf "%d of %d drawn", a, n }'; }
row() { printf '| %-44s | %13s | %13s | %9s | %9s | %9s | %-9s |\n' "$@"; }
tablehead() {
  row "" "$1" "anchor" "/ empty" "/ colour" "/ floor" "aim"
  printf '|%s|%s|%s|%s|%s|%s|%s|\n' "----------------------------------------------" "---------------" "---------------" "-----------" "-----------" "-----------" "-----------"
}

echo "Game against the empty Raylib-cs window, Release, Xvfb, GL renderer: $(cat "$WORK/renderer" 2>/dev/null | grep . || echo "unknown (glxinfo missing: apt-get install mesa-utils)")"
echo "$(nproc) cores, load average $load0 before and $load1 after; medians of $RUNS interleaved rounds;"
echo "drawn frames uncapped over $FRAMES frames, per frame drawn (the game's log counts the kept ones out); standing paced: medians of ${IDLE_RUNS:-3} runs of $IDLE s"
while read -r g n; do echo "data folder of $g warmed: $n pictures kept"; done <"$WORK/kept"
echo
echo "The anchors (dev build): ms per frame, wall / CPU"
echo
printf '| %-36s | %17s | %17s |\n' "" "540x960" "1080x1920"
printf '|%s|%s|%s|\n' "--------------------------------------" "-------------------" "-------------------"
anchors=("empty-dev|empty window (colour and depth)" "colour-dev|empty, colour clear only" "floor-dev|floor: one blit of a scaled picture" "picture-dev|picture drawn bilinear"
  "empty-t-dev|empty, $THREADS llvmpipe threads" "colour-t-dev|colour only, $THREADS threads" "floor-t-dev|floor, $THREADS threads")
[ -n "$GAME_AOT" ] && anchors+=("empty-aot|packaged: empty window" "colour-aot|packaged: colour only" "floor-aot|packaged: floor"
  "empty-t-aot|packaged: empty, $THREADS threads" "colour-t-aot|packaged: colour only, $THREADS threads" "floor-t-aot|packaged: floor, $THREADS threads")
for a in "${anchors[@]}"; do
  n=${a%%|*}
  printf '| %-36s | %17s | %17s |\n' "${a#*|}" "$(perframe "$n" frame 540x960 6) / $(perframe "$n" frame 540x960 7)" "$(perframe "$n" frame 1080x1920 6) / $(perframe "$n" frame 1080x1920 7)"
done
for g in "${GAMES[@]}"; do
  echo
  echo "The ${g} build ($([ "$g" = game ] && echo "this tree" || echo "BEFORE_DEV / BEFORE_AOT"))"
  echo
  tablehead "$g"
  gd=$(col "$g-dev" launch 540x960 1 6)
  row "launch -> first frame -> exit, dev, warm" "$(secs "$gd")" "$(secs "$(col empty-dev launch 540x960 1 6)")" \
    "$(ratio "$gd" "$(col empty-dev launch 540x960 1 6)")" "$(ratio "$gd" "$(col colour-dev launch 540x960 1 6)")" "$(ratio "$gd" "$(col floor-dev launch 540x960 1 6)")" "<= 1.4x"
  if [ -n "$GAME_AOT" ] && { [ "$g" = game ] || [ -n "$BEFORE_AOT" ]; }; then
    ga=$(col "$g-aot" launch 540x960 1 6); gf=$(col "$g-aot" fresh 540x960 1 6); ea=$(col empty-aot launch 540x960 1 6)
    ca=$(col colour-aot launch 540x960 1 6); fa=$(col floor-aot launch 540x960 1 6)
    row "same, packaged (NativeAOT)" "$(secs "$ga")" "$(secs "$ea")" "$(ratio "$ga" "$ea")" "$(ratio "$ga" "$ca")" "$(ratio "$ga" "$fa")" "<= 1.25x"
    row "same, packaged, first launch (fresh folder)" "$(secs "$gf")" "$(secs "$ea")" "$(ratio "$gf" "$ea")" "$(ratio "$gf" "$ca")" "$(ratio "$gf" "$fa")" "<= 1.5x"
    gr=$(col "$g-aot" launch 540x960 1 8); er=$(col empty-aot launch 540x960 1 8)
    row "peak RSS, packaged" "$(mib "$gr")" "$(mib "$er")" "$(ratio "$gr" "$er")" "$(ratio "$gr" "$(col colour-aot launch 540x960 1 8)")" "$(ratio "$gr" "$(col floor-aot launch 540x960 1 8)")" "<= 1.3x"
  fi
  gr=$(col "$g-dev" launch 540x960 1 8); er=$(col empty-dev launch 540x960 1 8)
  row "peak RSS, dev" "$(mib "$gr")" "$(mib "$er")" "$(ratio "$gr" "$er")" "$(ratio "$gr" "$(col colour-dev launch 540x960 1 8)")" "$(ratio "$gr" "$(col floor-dev launch 540x960 1 8)")" "<= 1.3x"
  gr=$(col "$g-dev" play 540x960 $((FRAMES + 1)) 8); er=$(col empty-dev frame 540x960 $((FRAMES + 1)) 8)
  row "peak RSS, dev, $((FRAMES + 1)) frames in play" "$(mib "$gr")" "$(mib "$er")" "$(ratio "$gr" "$er")" "$(ratio "$gr" "$(col colour-dev frame 540x960 $((FRAMES + 1)) 8)")" "$(ratio "$gr" "$(col floor-dev frame 540x960 $((FRAMES + 1)) 8)")" ""
  frames=("dev|play 540x960|drawn frame 540x960 in play|<= 1.35x" "dev|home 540x960|same, on the home screen|" "dev|play 1080x1920|drawn frame 1080x1920 in play|<= 1.35x")
  [ -n "$GAME_AOT" ] && { [ "$g" = game ] || [ -n "$BEFORE_AOT" ]; } &&
    frames+=("aot|play 540x960|packaged: drawn frame 540x960 in play|<= 1.35x" "aot|play 1080x1920|packaged: drawn frame 1080x1920 in play|<= 1.35x")
  for m in "${frames[@]}"; do
    IFS='|' read -r k ks label aim <<<"$m"; read -r kind size <<<"$ks"
    for c in "7|CPU" "6|wall"; do
      v=$(perframe "$g-$k" "$kind" "$size" "${c%%|*}")
      row "$label, ${c#*|}" "$v ms" "$(perframe "empty-$k" frame "$size" "${c%%|*}") ms" "$(ratio "$v" "$(perframe "empty-$k" frame "$size" "${c%%|*}")")" \
        "$(ratio "$v" "$(perframe "colour-$k" frame "$size" "${c%%|*}")")" "$(ratio "$v" "$(perframe "floor-$k" frame "$size" "${c%%|*}")")" "$([ "${c#*|}" = CPU ] && echo "$aim")"
    done
    v=$(perframe "$g-$k" "$kind" "$size" 7)
    echo "|   ($(drawnshare "$g-$k" "$kind" "$size"); CPU against the anchors at $THREADS llvmpipe threads: $(ratio "$v" "$(perframe "empty-t-$k" frame "$size" 7)") / empty, $(ratio "$v" "$(perframe "colour-t-$k" frame "$size" 7)") / colour, $(ratio "$v" "$(perframe "floor-t-$k" frame "$size" 7)") / floor)"
  done
  gi=$(share "$g-dev")
  printf '| %-44s | %13s | %13s | %9s | %9s |\n' "standing on the home screen, paced, CPU" "$(pct "$gi")" "$(pct "$(share poll-dev)") poll" \
    "$(ratio "$gi" "$(share poll-dev)")" "$(ratio "$gi" "$(share empty-dev)") of the empty window drawing at 60"
done
if [ -n "$GAME_AOT" ]; then
  echo
  echo "temp files left in the fresh data folders after a --frames 1 launch: $(awk '{s+=$1} END {print s+0}' "$WORK/fresh-tmp")"
fi
if [ -n "${MEMORY:-}" ]; then
  # Resident MiB by what the pages hold; "native heap" is malloc's [heap], "anonymous" the rest
  # of the private maps (the GC's heap, large mallocs, the software renderer's textures).
  kinds() {
    awk '/^[0-9a-f]+-[0-9a-f]+ / { p = (NF >= 6) ? $6 : ""
           k = p ~ /libLLVM/ ? "libLLVM" : p == "[heap]" ? "native heap" : p == "" ? "anonymous" \
             : p ~ /(swrast|_dri|libGLX|libglapi|libGL\.|libGLdispatch|libgallium|libdrm)/ ? "GL driver libs" \
             : p ~ /(\/dotnet\/|libcoreclr|libclrjit|System\.Private|libSystem\.)/ ? "runtime (dotnet)" \
             : p ~ /(Gapwalker|EmptyWindow|Raylib-cs|System\.CommandLine|libraylib)/ ? "the program" \
             : p ~ /\.so/ ? "other libraries" : "stack, shared memory, devices, files"; next }
         /^Rss:/ { kb[k] += $2; all += $2 }
         /^VmHWM:/ { hwm = $2 }
         END { for (k in kb) printf "%s|%.1f\n", k, kb[k] / 1024; printf "RSS|%.1f\npeak (VmHWM)|%.1f\n", all / 1024, hwm / 1024 }' "$1"
  }
  echo
  echo "Resident memory by kind, MiB, 2 s into a paced launch at 540x960 (the game: its home screen, warm folder)"
  echo
  cols=(); for p in empty-aot floor-aot game-aot before-aot empty-dev floor-dev game-dev before-dev; do [ -s "$WORK/smaps-$p" ] && cols+=("$p"); done
  printf '| %-36s |' "kind"; for p in "${cols[@]}"; do printf ' %10s |' "$p"; done; echo
  printf '|%s|' "--------------------------------------"; for p in "${cols[@]}"; do printf '%s|' "------------"; done; echo
  for k in "libLLVM" "native heap" "anonymous" "GL driver libs" "other libraries" "runtime (dotnet)" "the program" "stack, shared memory, devices, files" "RSS" "peak (VmHWM)"; do
    printf '| %-36s |' "$k"
    for p in "${cols[@]}"; do printf ' %10s |' "$(kinds "$WORK/smaps-$p" | awk -F'|' -v k="$k" '$1==k {v=$2} END {print v=="" ? "0.0" : v}')"; done; echo
  done
fi
f=$(fails); [ "$f" -gt 0 ] && echo "$f launches failed (left out of the medians)"
if [ -n "${KEEP:-}" ]; then cp "$WORK/results" "$KEEP"; echo "raw launches: $KEEP"; fi
exit 0
