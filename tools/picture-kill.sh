#!/usr/bin/env bash
# Kills the game with SIGKILL while it writes pictures into its art cache, then launches it
# cleanly once and counts the temp files left in the cache.
#
#   tools/picture-kill.sh [rounds] [game]      (default: 200 rounds, the Release build)
#
# Each round removes the kept pictures (so the launch paints and writes them again), starts the
# game and kills it the moment inotify sees the k-th picture's temp file appear (k from 1 to 8:
# several are written at once), or, every third round,
# a random 0-300 ms after the launch. A kill landed during a write when the cache holds a temp
# file once the game is gone. The tool fails when temp files are left after the clean launch,
# or when fewer than a third of the kills landed during a write (it would not have shown
# anything). A measurement, not a test: it needs Xvfb and inotifywait (apt-get install xvfb
# inotify-tools).
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-200}
game=${2:-}
if [ -z "$game" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "build failed" >&2; exit 1; }
  game=src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker
fi
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$rounds" "$game"
fi
command -v inotifywait >/dev/null || { echo "needs inotifywait (apt-get install inotify-tools)" >&2; exit 1; }

P=$(mktemp -d /tmp/picture-kill.XXXXXX)
trap 'rm -rf "$P"' EXIT
cache="$P/art-cache"
temps() { find "$cache" -maxdepth 1 -name '*.tmp' 2>/dev/null | wc -l; }
names() { find "$cache" -maxdepth 1 -name '*.tmp' -printf '%f\n' 2>/dev/null | sort; }

# A first launch makes the cache folder to watch.
"$game" --profile "$P" --frames 30 >/dev/null 2>&1
[ -d "$cache" ] || { echo "the game made no art cache in $P" >&2; exit 1; }
during=0
for ((r = 0; r < rounds; r++)); do
  rm -f "$cache"/*.px
  names >"$P/before"
  if [ $((r % 3)) -eq 2 ]; then
    "$game" --profile "$P" >/dev/null 2>&1 &
    pid=$!
    sleep "$(printf '0.%03d' $((RANDOM % 300)))"
  else
    # The watch is up before the game starts; the kill goes on the k-th temp file (1 to 8):
    # several pictures are written at once, so a later one finds others under way.
    coproc watch { exec inotifywait -m -e create --include '\.px\..*\.tmp$' "$cache" 2>&1; }
    watcher=$watch_PID
    while read -r -t 5 -u "${watch[0]}" line; do [[ $line == "Watches established." ]] && break; done
    "$game" --profile "$P" >/dev/null 2>&1 &
    pid=$!
    k=$((RANDOM % 8 + 1))
    for ((i = 0; i < k; i++)); do read -r -t 20 -u "${watch[0]}" _ || break; done
  fi
  kill -9 $pid 2>/dev/null
  { wait $pid; } 2>/dev/null
  if [ $((r % 3)) -ne 2 ]; then kill "$watcher" 2>/dev/null; { wait "$watcher"; } 2>/dev/null; fi
  # A temp file that was not there before is this kill's.
  [ -n "$(names | comm -13 "$P/before" -)" ] && during=$((during + 1))
  if (( (r + 1) % 50 == 0 )); then echo "after $((r + 1)) kills: $during landed during a write; $(temps) temp files in the cache now"; fi
done 2> >(grep -v ' Killed ' >&2)
left=$(temps)
left_bytes=$(du -cb "$cache"/*.tmp 2>/dev/null | tail -1 | cut -f1)
"$game" --profile "$P" --frames 30 >/dev/null 2>&1
after=$(temps)
echo "kills: $rounds; landed during a picture's write: $during"
echo "temp files in the cache after the kills: $left (${left_bytes:-0} bytes); after a clean launch: $after"
failed=0
if [ "$after" -gt 0 ]; then echo "FAILED: a clean launch left $after temp files"; failed=1; fi
if [ $((3 * during)) -lt "$rounds" ]; then echo "FAILED: only $during of $rounds kills landed during a write"; failed=1; fi
exit $failed
