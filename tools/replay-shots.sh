#!/usr/bin/env bash
# Seeded bot games recorded in the window, watched again with --replay, and verified headless.
# For each seed: a session records its first run (--record) and logs the step it ended on; the
# same session again stops on that step with its picture; the replay is watched with --replay
# to its last step with its picture; the two pictures are compared (ImageMagick's
# `compare -metric AE`: 0 is pixel-identical); and `bench verify` replays each file headless.
# Usage: tools/replay-shots.sh [COUNT (20)] [output folder (out/replays)]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
count="${1:-20}"
out="${2:-$root/out/replays}"
dotnet build "$root/src/Gapwalker.Desktop/Gapwalker.Desktop.csproj" -c Release -nologo -v q >/dev/null
dotnet build "$root/bench/Gapwalker.Bench/Gapwalker.Bench.csproj" -c Release -nologo -v q >/dev/null
game="$root/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker.dll"
rm -rf "$out"
mkdir -p "$out"
run() { xvfb-run -a -s "-screen 0 1200x1200x24" dotnet "$game" "$@" >/dev/null 2>&1; }

printf '| seed | score | steps | bytes | AE (run / replay) |\n|---|---|---|---|---|\n'
for seed in $(seq 1 "$count"); do
  s="$out/seed$seed"
  # The bot's own draws do not follow the seed: a miss rate of its own for each makes the runs differ in length too.
  bot=(--autoplay --miss-rate "$(awk "BEGIN { print 0.03 + 0.01 * $seed }")" --seed "$seed")
  run "${bot[@]}" --profile "$s/p1" --record "$s/first" --frames 30000 || true
  line="$(grep -m1 -o 'Run 1 ended on frame [0-9]* with score [0-9]*' "$s/p1/gapwalker.log" || true)"
  if [ -z "$line" ]; then echo "| $seed | no run ended | | | |"; continue; fi
  end="$(echo "$line" | awk '{print $6}')"
  run "${bot[@]}" --profile "$s/p2" --record "$s/run" --frames "$end" --screenshot "$s/live.png"
  file="$(ls "$s/run"/*.gwreplay | head -1)"
  cp "$file" "$out/seed$seed.gwreplay"
  run --profile "$s/p3" --replay "$file" --screenshot "$s/replay.png"
  ae="$(compare -metric AE "$s/live.png" "$s/replay.png" "$s/diff.png" 2>&1 || true)"
  printf '| %s | %s | %s | %s | %s |\n' "$seed" "$(echo "$line" | awk '{print $9}')" \
    "$(grep -m1 -o '([0-9]* steps' "$s/p2/gapwalker.log" | tr -d '(' | awk '{print $1}')" "$(stat -c %s "$file")" "$ae"
done
echo
# Headless, each in a world of its own: the score each replay reproduces, then what it cost.
dotnet "$root/bench/Gapwalker.Bench/bin/Release/net10.0/Gapwalker.Bench.dll" verify "$out"/seed*.gwreplay
