#!/usr/bin/env bash
# Ends the game while the leaderboard's first-use reward ("Nice! 100 Collect") is up, then
# launches it twice more, and counts what the reward paid.
#
#   tools/signin-kill.sh [rounds] [game]      (default: 40 rounds, the Release build)
#
# Each round: a fresh profile with 100 coins and --sdk demo; Leaderboard is clicked, Enter signs
# in on the stand-in's dialog, and once the reward popup is up the game is killed (SIGKILL and
# SIGTERM take turns). The next launch collects the reward if it is offered (Escape) and else
# presses Leaderboard as a player would; a third launch presses it again. A round counts only when
# the kill landed with the popup up (the profile holds the sign-in and not the reward). Fails when
# a reward was lost or paid twice, or when fewer than two thirds of the kills landed so.
# A measurement, not a test: it needs Xvfb and xdotool and takes about twelve seconds a round.
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-40}
game=${2:-}
if [ -z "$game" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "build failed" >&2; exit 1; }
  game=src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker
fi
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$rounds" "$game"
fi
command -v xdotool >/dev/null || { echo "needs xdotool" >&2; exit 1; }

work=$(mktemp -d /tmp/signin-kill.XXXXXX)
trap 'rm -rf "$work"' EXIT
# The home screen's leaderboard button in a 540x960 window.
board="202 825"

count() { local c; c=$(grep -cF "$1" "$P/gapwalker.log" 2>/dev/null); echo "${c:-0}"; }
wait_more() { # text, count before, twentieths of a second
  for _ in $(seq "${3:-100}"); do [ "$(count "$1")" -gt "$2" ] && return 0; sleep 0.05; done; return 1
}
launch() {
  local before; before=$(count 'First frame drawn')
  "$game" --sdk demo --profile "$P" --size 540x960 --seed 7 >/dev/null 2>&1 &
  pid=$!
  wait_more 'First frame drawn' "$before" 400 || return 1
  W=$(timeout 10 xdotool search --sync --pid $pid --name '^Gapwalker$' 2>/dev/null | head -1)
  sleep 0.5
}
click() { xdotool mousemove --window "$W" $1; sleep 0.1; xdotool click 1; }
key() { xdotool key --window "$W" "$1"; }
quit() { kill -"$1" $pid 2>/dev/null; wait $pid 2>/dev/null; }
profile() { python3 - "$P/preferences.json" <<'PY'
import json, sys
i = json.load(open(sys.argv[1], encoding="utf-8")).get("ints", {})
print(i.get("coin", 0), i.get("ShowLeaderBoardNewTimes", 0), i.get("hasLogin", 0))
PY
}

declare -A n
for ((r = 0; r < rounds; r++)); do
  P="$work/p$r"; mkdir -p "$P"
  echo '{"ints":{"coin":100},"strings":{}}' > "$P/preferences.json"
  signal=$([ $((r % 2)) -eq 0 ] && echo KILL || echo TERM)
  if ! launch; then n[setup-failed]=$((${n[setup-failed]:-0} + 1)); quit KILL; continue; fi
  b=$(count 'OnHomeButtonPressed'); click "$board"; wait_more 'OnHomeButtonPressed' "$b" 60
  sleep 0.6
  b=$(count 'login GetReward'); key Return
  if ! wait_more 'login GetReward' "$b" 100; then n[setup-failed]=$((${n[setup-failed]:-0} + 1)); quit KILL; continue; fi
  sleep "0.$((RANDOM % 5))"
  quit "$signal"
  read -r coin taken login < <(profile)
  if [ "$coin" != 100 ] || [ "$taken" != 0 ] || [ "$login" != 1 ]; then
    n[kill-missed-the-popup]=$((${n[kill-missed-the-popup]:-0} + 1)); continue
  fi
  n[killed-with-the-popup-up]=$((${n[killed-with-the-popup-up]:-0} + 1))

  b=$(count 'offered again')
  if ! launch; then n[setup-failed]=$((${n[setup-failed]:-0} + 1)); quit KILL; continue; fi
  if wait_more 'offered again' "$b" 40; then
    sleep 0.8; key Escape; sleep 0.5
  else
    b=$(count 'login GetReward'); click "$board"; sleep 1.2; key Return
    if wait_more 'login GetReward' "$b" 20; then sleep 0.8; key Escape; fi
    sleep 0.3; key Escape; sleep 0.5
  fi
  quit TERM
  read -r second _ _ < <(profile)

  if ! launch; then n[setup-failed]=$((${n[setup-failed]:-0} + 1)); quit KILL; continue; fi
  sleep 1.5; click "$board"; sleep 1.2; key Escape; sleep 0.3; key Escape; sleep 0.5
  quit TERM
  read -r third _ _ < <(profile)
  case "$third" in
    200) n[paid-once]=$((${n[paid-once]:-0} + 1)) ;;
    100) n[lost]=$((${n[lost]:-0} + 1)) ;;
    *) n[paid-wrong]=$((${n[paid-wrong]:-0} + 1)); echo "round $r: $second coins after the second launch, $third after the third" ;;
  esac
done

for k in "${!n[@]}"; do echo "$k ${n[$k]}"; done | sort
landed=${n[killed-with-the-popup-up]:-0}
if [ $((landed * 3)) -lt $((rounds * 2)) ]; then echo "only $landed of $rounds kills landed with the popup up" >&2; exit 1; fi
[ "${n[lost]:-0}" -eq 0 ] && [ "${n[paid-wrong]:-0}" -eq 0 ]
