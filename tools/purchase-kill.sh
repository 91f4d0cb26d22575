#!/usr/bin/env bash
# Kills the game with SIGKILL in the middle of shop purchases and counts what the profile kept.
#
#   tools/purchase-kill.sh [rounds] [game]      (default: 500 rounds, the Release build)
#
# Four kinds of round take turns: the developer scenes shop-heroes-nocoins (the Ninja, 5000) and
# shop-scenes-nocoins (the Desert, 500), and the real buttons clicked with xdotool on the home
# screen and in the shop (Santa, 1000; Snow, 200). Each round starts from a fresh profile, waits
# for the buy to begin and kills the game a random few milliseconds later. A purchase is lost
# when the coins were taken but the item is not owned or not chosen. A measurement, not a test:
# it needs Xvfb and xdotool and takes about three seconds a round.
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-500}
game=${2:-}
if [ -z "$game" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "build failed" >&2; exit 1; }
  game=src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker
fi
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$rounds" "$game"
fi
command -v xdotool >/dev/null || { echo "needs xdotool" >&2; exit 1; }

work=$(mktemp -d /tmp/purchase-kill.XXXXXX)
trap 'rm -rf "$work"' EXIT
# Where the buttons sit in a 540x960 window (home: Heroes, Scenes; shop: the second row's buy).
heroes="157 745"; scenes="382 745"; second_buy="387 601"

wait_log() { # text, tenths of a second
  for _ in $(seq "${2:-100}"); do grep -qF "$1" "$P/gapwalker.log" 2>/dev/null && return 0; sleep 0.02; done
  return 1
}
click() { xdotool mousemove --window "$W" $1; sleep 0.1; xdotool click 1; }

declare -A count
for ((r = 0; r < rounds; r++)); do
  mode=$((r % 4))
  P="$work/p$r"; mkdir -p "$P"
  case $mode in
    0) start='{"ints":{"coin":10000,"heroSanta":1},"strings":{}}'; args=(--scene shop-heroes-nocoins); item=heroNinjia; key=CurrentHero; value=Ninjia; price=5000 ;;
    1) start='{"ints":{"coin":10000},"strings":{}}'; args=(--scene shop-scenes-nocoins); item=sceneDesert; key=CurrentScene; value=Desert; price=500 ;;
    2) start='{"ints":{"coin":1200},"strings":{}}'; args=(); item=heroSanta; key=CurrentHero; value=Santa; price=1000 ;;
    3) start='{"ints":{"coin":1200},"strings":{}}'; args=(); item=sceneSnow; key=CurrentScene; value=Snow; price=200 ;;
  esac
  echo "$start" > "$P/preferences.json"
  "$game" --profile "$P" --size 540x960 --seed 7 "${args[@]}" >/dev/null 2>&1 &
  pid=$!
  ok=1
  if [ $mode -le 1 ]; then
    # The scene opens the shop on its first frame and buys on its fourth.
    wait_log 'click `11111' 250 || ok=0
  else
    W=$(timeout 20 xdotool search --sync --name '^Gapwalker$' 2>/dev/null | head -1)
    wait_log 'First frame drawn' 250 || ok=0
    sleep 0.4
    if [ $mode -eq 2 ]; then click "$heroes"; else click "$scenes"; fi
    wait_log 'click `11111' 100 || ok=0
    sleep 0.4
    click "$second_buy"
  fi
  if [ $mode -le 1 ]; then delay=$((RANDOM % 120 + 20)); else delay=$((RANDOM % 220 + 30)); fi
  sleep "$(printf '0.%03d' $delay)"
  kill -9 $pid 2>/dev/null
  wait $pid 2>/dev/null
  if [ $ok -eq 0 ]; then count[setup-failed]=$((${count[setup-failed]:-0} + 1)); continue; fi
  outcome=$(python3 - "$P" "$start" "$item" "$key" "$value" "$price" <<'EOF'
import json, os, sys
folder, start, item, key, value, price = sys.argv[1:]
start = json.loads(start)["ints"]["coin"]
path = os.path.join(folder, "preferences.json")
if not os.path.exists(path): path += ".bak"
try:
    data = json.load(open(path, encoding="utf-8"))
except Exception:
    print("unreadable"); sys.exit()
ints, strings = data.get("ints", {}), data.get("strings", {})
coin, owned, chosen = ints.get("coin"), ints.get(item, 0) > 0, strings.get(key) == value
if coin == start and not owned and not chosen: print("not-bought")
elif coin == start - int(price) and owned and chosen: print("bought")
elif coin == start - int(price) and not owned: print("LOST-coins-taken-item-missing")
elif coin == start - int(price) and not chosen: print("PARTIAL-owned-not-chosen")
else: print("OTHER-coin=%s-owned=%s-chosen=%s" % (coin, owned, chosen))
EOF
)
  count[$outcome]=$((${count[$outcome]:-0} + 1))
  rm -rf "$P"
  if (( (r + 1) % 50 == 0 )); then echo "after $((r + 1)) kills: $(for k in "${!count[@]}"; do printf '%s=%s ' "$k" "${count[$k]}"; done)"; fi
done
echo "kills: $rounds"
for k in "${!count[@]}"; do echo "  $k: ${count[$k]}"; done
lost=$(( ${count[LOST-coins-taken-item-missing]:-0} + ${count[PARTIAL-owned-not-chosen]:-0} ))
echo "purchases lost or half-done: $lost"
