#!/usr/bin/env bash
# Moves or removes the data folder under a running game and counts what its later saves did to
# another game's purchase in the folder put in its place.
#
#   tools/moved-folder.sh [rounds] [game]      (default: 10 rounds of each kind, the Release build)
#
# Game A plays on its own (--autoplay, every stick missing, so it saves at every game over) on
# folder F. After its first save, F is moved away ("moved") or removed ("removed") and made again
# with a profile of 10000 coins, in which game B buys the Ninja (the developer scene
# shop-heroes-nocoins) and quits; A then plays at least two more games. "lone": F is removed and
# nobody makes it again; once A has saved again, a second game on F must be refused (exit 3),
# since A writes there only under the lock. Fails when a purchase was overwritten, a lone second
# game was let in, or fewer than two thirds of the moved and removed rounds got to B's purchase.
# A measurement, not a test: it needs Xvfb and takes about fifteen seconds a round.
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-10}
game=${2:-}
if [ -z "$game" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "build failed" >&2; exit 1; }
  game=src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker
fi
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$rounds" "$game"
fi

work=$(mktemp -d /tmp/moved-folder.XXXXXX)
trap 'rm -rf "$work"' EXIT
value() { python3 - "$1" "$2" <<'PY'
import json, sys
try: print(json.load(open(sys.argv[1], encoding="utf-8")).get("ints", {}).get(sys.argv[2], 0))
except Exception: print(-1)
PY
}
wait_value() { # file, key, at least, tenths of a second
  for _ in $(seq "$4"); do [ "$(value "$1" "$2")" -ge "$3" ] && return 0; sleep 0.1; done; return 1
}
games() { grep -c "PlayerInfo.Instance.PlayTimes:" "$1"; }

declare -A n
for kind in moved removed lone; do
  for ((r = 0; r < rounds; r++)); do
    F="$work/$kind$r"; A="$work/$kind$r.a.log"
    mkdir -p "$F"; echo '{"ints":{"coin":900},"strings":{}}' > "$F/preferences.json"
    "$game" --autoplay --miss-rate 1 --profile "$F" --size 540x960 --seed $r --verbose >/dev/null 2>"$A" &
    a=$!
    if ! wait_value "$F/preferences.json" PlayTimes 1 600; then
      n[$kind-setup-failed]=$((${n[$kind-setup-failed]:-0} + 1)); kill -9 $a; wait $a 2>/dev/null; continue
    fi
    before=$(games "$A")
    if [ $kind = moved ]; then mv "$F" "$F.moved"; else rm -rf "$F" 2>/dev/null; fi
    if [ $kind = lone ]; then
      for _ in $(seq 300); do [ -e "$F/preferences.json" ] && break; sleep 0.1; done
      "$game" --profile "$F" --size 540x960 --frames 5 >/dev/null 2>&1
      rc=$?
      n[lone-second-game-exit-$rc]=$((${n[lone-second-game-exit-$rc]:-0} + 1))
      kill -TERM $a; wait $a 2>/dev/null
      continue
    fi
    mkdir -p "$F"; echo '{"ints":{"coin":10000,"heroSanta":1},"strings":{}}' > "$F/preferences.json"
    "$game" --profile "$F" --size 540x960 --seed 7 --scene shop-heroes-nocoins >/dev/null 2>&1 &
    b=$!
    if ! wait_value "$F/preferences.json" heroNinjia 1 300; then
      kill -9 $b 2>/dev/null; wait $b 2>/dev/null; rc=$?
      n[$kind-no-purchase-B-exit-$rc]=$((${n[$kind-no-purchase-B-exit-$rc]:-0} + 1))
      kill -9 $a; wait $a 2>/dev/null; continue
    fi
    n[$kind-purchases]=$((${n[$kind-purchases]:-0} + 1))
    sleep 0.5; kill -TERM $b; wait $b 2>/dev/null
    for _ in $(seq 600); do [ "$(games "$A")" -ge $((before + 2)) ] && break; sleep 0.1; done
    n[$kind-games-of-A-after]=$((${n[$kind-games-of-A-after]:-0} + $(games "$A") - before))
    kill -TERM $a; wait $a 2>/dev/null
    if [ "$(value "$F/preferences.json" heroNinjia)" = 1 ] && [ "$(value "$F/preferences.json" coin)" = 5000 ]; then
      n[$kind-purchase-kept]=$((${n[$kind-purchase-kept]:-0} + 1))
    else
      n[$kind-purchase-overwritten]=$((${n[$kind-purchase-overwritten]:-0} + 1))
    fi
    grep -q "not written over\|in use by another" "$A" && n[$kind-A-said-so]=$((${n[$kind-A-said-so]:-0} + 1))
  done
done

for k in "${!n[@]}"; do echo "$k ${n[$k]}"; done | sort
bought=$((${n[moved-purchases]:-0} + ${n[removed-purchases]:-0}))
if [ $((bought * 3)) -lt $((rounds * 4)) ]; then echo "only $bought of $((rounds * 2)) rounds got to the purchase" >&2; exit 1; fi
[ "${n[moved-purchase-overwritten]:-0}" -eq 0 ] && [ "${n[removed-purchase-overwritten]:-0}" -eq 0 ] \
  && [ "${n[lone-second-game-exit-3]:-0}" -eq "$rounds" ]
