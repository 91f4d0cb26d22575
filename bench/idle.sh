#!/usr/bin/env bash
# CPU use of the game standing still for SECONDS_IDLE (default 20) on each of its still screens
# (the home screen, the game-over screen, a shop), nobody touching it, against the empty
# Raylib-cs window (bench/EmptyWindow --paced) drawing 60 frames a second, from /proc/PID/stat
# (user + system ticks of all threads), as a share of one core. Reports only.
#   bench/idle.sh                 SECONDS_IDLE=30 bench/idle.sh [GAME_EXE...]
set -uo pipefail
cd "$(dirname "$0")/.."
IDLE=${SECONDS_IDLE:-20}
command -v xvfb-run >/dev/null 2>&1 || { echo "idle bench: xvfb-run is missing; skipped"; exit 0; }
GAMES=("$@")
if [ ${#GAMES[@]} -eq 0 ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "idle bench: build failed; skipped"; exit 0; }
  GAMES=("$PWD/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker")
fi
dotnet build -c Release -v quiet -nologo bench/EmptyWindow >/dev/null || { echo "idle bench: build of the empty window failed; skipped"; exit 0; }
EMPTY="$PWD/bench/EmptyWindow/bin/Release/net10.0/EmptyWindow"
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

# One program standing: LABEL EXE ARGS... -> "LABEL: ... % of one core"
cat >"$WORK/one.sh" <<'ONE'
work=$1 idle=$2 label=$3; shift 3
"$@" >/dev/null 2>&1 &
pid=$!
sleep 3   # start-up is not part of it
if ! kill -0 "$pid" 2>/dev/null; then wait "$pid"; echo "$label: did not start or stopped at once (exit $?)"; exit 0; fi
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
a=$(ticks); t0=$EPOCHREALTIME
sleep "$idle"
b=$(ticks); t1=$EPOCHREALTIME
hz=$(getconf CLK_TCK)
kill -TERM "$pid"; wait "$pid" 2>/dev/null
awk -v l="$label" -v a="$a" -v b="$b" -v hz="$hz" -v t0="$t0" -v t1="$t1" \
  'BEGIN { s=(b-a)/hz; printf "%-34s %6.2f s of CPU in %.1f s: %4.0f%% of one core\n", l ":", s, t1-t0, 100*s/(t1-t0) }'
ONE

cat >"$WORK/inner.sh" <<'INNER'
work=$1 idle=$2 empty=$3; shift 3
bash "$work/one.sh" "$work" "$idle" "empty window, paced at 60" "$empty" --paced
k=0
for game in "$@"; do
  label=game; [ $# -gt 1 ] && label="game [$k]"
  for screen in home screen-gameover shop-heroes; do
    args=(); [ "$screen" != home ] && args=(--scene "$screen")
    bash "$work/one.sh" "$work" "$idle" "$label, $screen" "$game" --profile "$work/profile-$k-$screen" --seed 1 "${args[@]}"
  done
  k=$((k+1))
done
INNER
echo "Standing still for $IDLE s under Xvfb (load $(cut -d' ' -f1-3 /proc/loadavg)):"
xvfb-run -a -s "-screen 0 1200x2000x24" bash "$WORK/inner.sh" "$WORK" "$IDLE" "$EMPTY" "${GAMES[@]}"
exit 0
