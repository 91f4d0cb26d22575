#!/usr/bin/env bash
# The deterministic form of a kill in the middle of a purchase: the profile's saves are slowed
# down with strace's fault injection (one fsync held for 3 s), and the game is killed with
# SIGKILL while it waits. Prints the profile the next start reads.
#
#   tools/purchase-fsync.sh [game] [which fsync to hold, default 3] [seconds from the shop opening to the kill, default 1]
#
# With the shop-heroes-nocoins scene and 10,000 coins the game saves "games" at start, then buys
# the Ninja for 5,000. A purchase saved in parts shows coin 5000 and no heroNinjia; saved as one
# write it shows either the whole purchase or none of it. Needs strace and Xvfb.
set -uo pipefail
cd "$(dirname "$0")/.."
game=${1:-}
when=${2:-3}
after=${3:-1}
if [ -z "$game" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "build failed" >&2; exit 1; }
  game=src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker
fi
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a "$0" "$game" "$when" "$after"; fi
P=$(mktemp -d /tmp/purchase-fsync.XXXXXX)
trap 'rm -rf "$P"' EXIT
echo '{"ints":{"coin":10000,"heroSanta":1},"strings":{}}' > "$P/preferences.json"
strace -f -qq -o /dev/null -e trace=fsync -e inject=fsync:delay_enter=3000000:when="$when" \
  "$game" --profile "$P" --scene shop-heroes-nocoins >/dev/null 2>&1 &
tracer=$!
# The shop opens on the scene's first frame and the buy follows three frames later.
for _ in $(seq 600); do grep -qF 'OnHeroesButtonClick' "$P/gapwalker.log" 2>/dev/null && break; sleep 0.05; done
sleep "$after"
for child in $(pgrep -P $tracer); do kill -9 "$child"; done
wait $tracer 2>/dev/null
python3 - "$P" <<'PY'
import json, os, sys
path = os.path.join(sys.argv[1], "preferences.json")
if not os.path.exists(path): path += ".bak"
d = json.load(open(path, encoding="utf-8"))
i, s = d.get("ints", {}), d.get("strings", {})
print("coin %s, heroNinjia %s, CurrentHero %s" % (i.get("coin"), i.get("heroNinjia", "-"), s.get("CurrentHero", "-")))
PY
