#!/usr/bin/env bash
# Kills the game with SIGKILL in the middle of shop purchases and counts what the profile kept.
#
#   tools/purchase-kill.sh [rounds] [game]      (default: 300 rounds, the Release build)
#
# Each round starts the game on a fresh profile, opens a shop from the home screen and clicks a
# buy button with xdotool, as a player would: Santa (1000) in the hero shop and Snow (200) in the
# scene shop take turns. The kill is timed three ways in turn: a random 0-80 ms after the click,
# on the save's temp file appearing, and on the new profile being renamed into place (both
# seen by inotify). Where it landed is read from the save's own file events, as inotify saw
# them once the game was gone: before the save (no temp file yet), during it (temp file, no
# rename) or after it. A purchase is lost when the coins were taken but the item is not owned
# or not chosen. The tool fails when a purchase was lost, when fewer than a third of the kills
# landed during or after a save (it would mostly have measured kills before any purchase), or
# when more than a tenth of the rounds could not set up (the click missed the button, say).
# A measurement, not a test: it needs Xvfb, xdotool and inotifywait (apt-get install xvfb
# xdotool inotify-tools) and takes about three seconds a round.
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-300}
game=${2:-}
if [ -z "$game" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "build failed" >&2; exit 1; }
  game=src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker
fi
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$rounds" "$game"
fi
command -v xdotool >/dev/null || { echo "needs xdotool" >&2; exit 1; }
command -v inotifywait >/dev/null || { echo "needs inotifywait (apt-get install inotify-tools)" >&2; exit 1; }

work=$(mktemp -d /tmp/purchase-kill.XXXXXX)
trap 'rm -rf "$work"' EXIT
# Where the buttons sit in a 540x960 window (home: Heroes, Scenes; each shop's second row, Santa
# and Snow, has its buy button in another place).
heroes="157 745"; scenes="382 745"; santa_buy="387 601"; snow_buy="407 757"

wait_log() { # text, tries of 20 ms
  for _ in $(seq "${2:-100}"); do grep -qF "$1" "$P/gapwalker.log" 2>/dev/null && return 0; sleep 0.02; done
  return 1
}
click() { xdotool mousemove --window "$W" $1; sleep 0.1; xdotool click 1; }
# The next file event of the watch, as "EVENT NAME"; false after the given seconds without one.
next_event() { read -r -t "$1" -u "${watch[0]}" line && events+=("$line"); }

declare -A count
declare -A landed
for ((r = 0; r < rounds; r++)); do
  mode=$((r % 2)); timing=$(((r / 2) % 3))
  P="$work/p$r"; mkdir -p "$P"
  start='{"ints":{"coin":1200},"strings":{}}'
  if [ $mode -eq 0 ]; then item=heroSanta; key=CurrentHero; value=Santa; price=1000; shop=$heroes; buy=$santa_buy
  else item=sceneSnow; key=CurrentScene; value=Snow; price=200; shop=$scenes; buy=$snow_buy; fi
  echo "$start" > "$P/preferences.json"
  "$game" --profile "$P" --size 540x960 --seed 7 >/dev/null 2>&1 &
  pid=$!
  ok=1
  W=$(timeout 20 xdotool search --sync --name '^Gapwalker$' 2>/dev/null | head -1)
  wait_log 'First frame drawn' 250 || ok=0
  sleep 0.4
  click "$shop"
  wait_log 'click `11111' 100 || ok=0
  sleep 0.4
  # The watch starts once the shop is open: every save it sees from now on is the purchase's.
  events=()
  coproc watch { exec inotifywait -m -e create -e moved_to -e moved_from --format '%e %f' "$P" 2>&1; }
  watcher=$watch_PID
  while next_event 5; do [[ $line == "Watches established." ]] && break; done
  events=()
  xdotool mousemove --window "$W" $buy; sleep 0.1
  # Timed from the click's start: the game saves within a frame or two of it.
  case $timing in
    0) { sleep "$(printf '0.%03d' $((RANDOM % 80)))"; kill -9 $pid 2>/dev/null; } & ;;
    # The quickest answer to the temp file's creation: a watch of its own that ends on it.
    1) { inotifywait -q -t 5 -e create --include 'preferences\.json\..*\.tmp$' "$P" >/dev/null && kill -9 $pid 2>/dev/null; } & ;;
    2) true & ;;
  esac
  killer=$!
  xdotool click 1
  case $timing in
    0) { wait $killer; } 2>/dev/null ;;
    1) until [[ ${line:-} == CREATE\ preferences.json.*.tmp ]]; do next_event 3 || { ok=0; break; }; done; { wait $killer; } 2>/dev/null ;;
    2) until [[ ${line:-} == "MOVED_TO preferences.json" ]]; do next_event 3 || { ok=0; break; }; done ;;
  esac
  line=""
  kill -9 $pid 2>/dev/null
  { wait $pid; } 2>/dev/null
  # What the game did before it died is all in the watch's queue now.
  while next_event 0.3; do :; done
  kill "$watcher" 2>/dev/null
  wait "$watcher" 2>/dev/null
  if [ $ok -eq 0 ]; then count[setup-failed]=$((${count[setup-failed]:-0} + 1)); rm -rf "$P"; continue; fi
  where=before
  for e in "${events[@]}"; do
    [[ $e == CREATE\ preferences.json.*.tmp && $where == before ]] && where=during
    [[ $e == "MOVED_TO preferences.json" ]] && where=after
  done
  landed[$where]=$((${landed[$where]:-0} + 1))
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
  # A save that was placed holds the purchase; one that was not, none of it.
  if [[ $where == after && $outcome != bought ]] || [[ $where == before && $outcome != not-bought ]]; then
    count[events-disagree-$where-$outcome]=$((${count[events-disagree-$where-$outcome]:-0} + 1))
  fi
  rm -rf "$P"
  if (( (r + 1) % 30 == 0 )); then
    echo "after $((r + 1)) rounds: before ${landed[before]:-0}, during ${landed[during]:-0}, after ${landed[after]:-0}; $(for k in "${!count[@]}"; do printf '%s=%s ' "$k" "${count[$k]}"; done)"
  fi
# The shell's own word on each game it killed is no news here.
done 2> >(grep -v ' Killed ' >&2)
before=${landed[before]:-0}; during=${landed[during]:-0}; after=${landed[after]:-0}
kills=$((before + during + after))
echo "kills: $kills of $rounds rounds (${count[setup-failed]:-0} could not set up)"
echo "  landed before the save: $before, during it: $during, after it: $after"
for k in "${!count[@]}"; do [ "$k" = setup-failed ] || echo "  $k: ${count[$k]}"; done
lost=$(( ${count[LOST-coins-taken-item-missing]:-0} + ${count[PARTIAL-owned-not-chosen]:-0} + ${count[unreadable]:-0} ))
echo "purchases lost or half-done: $lost"
failed=0
[ "$lost" -eq 0 ] || failed=1
if [ $((3 * (during + after))) -lt "$kills" ] || [ "$kills" -eq 0 ]; then
  echo "FAILED: only $((during + after)) of $kills kills landed during or after a save; this run mostly measured kills before any purchase"
  failed=1
fi
if [ $((10 * ${count[setup-failed]:-0})) -gt "$rounds" ]; then
  echo "FAILED: ${count[setup-failed]} of $rounds rounds could not set up (the game did not start, the shop did not open or the click saved nothing)"
  failed=1
fi
exit $failed
