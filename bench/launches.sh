#!/usr/bin/env bash
# Launches the game COUNT times (default 100), each on a fresh virtual screen of its own
# (plain `xvfb-run -a`, which resets when its last client leaves), one frame each, and counts
# the launches whose window did not open. Reports only.
#   bench/launches.sh [GAME_EXE]          COUNT=20 bench/launches.sh
set -uo pipefail
cd "$(dirname "$0")/.."
COUNT=${COUNT:-100}
command -v xvfb-run >/dev/null 2>&1 || { echo "launches: xvfb-run is missing; skipped"; exit 0; }
GAME=${1:-}
if [ -z "$GAME" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "launches: build failed; skipped"; exit 0; }
  GAME="$PWD/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker"
fi
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
failed=0
for i in $(seq "$COUNT"); do
  if ! xvfb-run -a "$GAME" --profile "$WORK/profile" --seed 1 --frames 1 >/dev/null 2>"$WORK/err"; then
    failed=$((failed + 1))
    echo "launch $i failed: $(grep -m1 -E 'error|Failed' "$WORK/err")"
  fi
done
echo "$GAME: $((COUNT - failed)) of $COUNT launches opened their window and drew"
exit 0
