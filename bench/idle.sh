#!/usr/bin/env bash
# CPU use of the game standing on its first screen for SECONDS (default 20), nobody touching
# it, from /proc/PID/stat (user + system ticks of all threads), as a share of one core.
# Reports only.
#   bench/idle.sh                 SECONDS_IDLE=30 bench/idle.sh [GAME_EXE]
set -uo pipefail
cd "$(dirname "$0")/.."
IDLE=${SECONDS_IDLE:-20}
command -v xvfb-run >/dev/null 2>&1 || { echo "idle bench: xvfb-run is missing; skipped"; exit 0; }
GAME=${1:-}
if [ -z "$GAME" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "idle bench: build failed; skipped"; exit 0; }
  GAME="$PWD/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker"
fi
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

cat >"$WORK/inner.sh" <<'INNER'
game=$1 work=$2 idle=$3
"$game" --profile "$work/profile" --seed 1 >/dev/null 2>&1 &
pid=$!
sleep 3   # start-up is not part of it
if ! kill -0 "$pid" 2>/dev/null; then wait "$pid"; echo "the game did not start or stopped at once (exit $?)"; exit 0; fi
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
a=$(ticks); t0=$EPOCHREALTIME
sleep "$idle"
b=$(ticks); t1=$EPOCHREALTIME
hz=$(getconf CLK_TCK)
kill -TERM "$pid"; wait "$pid" 2>/dev/null
awk -v a="$a" -v b="$b" -v hz="$hz" -v t0="$t0" -v t1="$t1" \
  'BEGIN { s=(b-a)/hz; printf "%.2f s of CPU in %.1f s standing: %.0f%% of one core\n", s, t1-t0, 100*s/(t1-t0) }'
INNER
xvfb-run -a -s "-screen 0 1200x2000x24" bash "$WORK/inner.sh" "$GAME" "$WORK" "$IDLE"
exit 0
