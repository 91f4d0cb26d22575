#!/usr/bin/env bash
# Bytes a frame the real window allocates on its drawing thread: counted runs (--frames) under
# a virtual screen on the home screen, in autoplay and in autoplay with game overs. Each run
# logs "Frames A-B: ... a frame" over its second half (at most the last FRAMES-600). The
# profile is warmed by one uncounted launch first (the first start paints the art). Reports
# only; it never fails.
#   bench/window-alloc.sh                 FRAMES=6000 bench/window-alloc.sh
#   bench/window-alloc.sh OTHER_GAME_EXE  also measures another build of the game (say, main's)
set -uo pipefail
cd "$(dirname "$0")/.."
FRAMES=${FRAMES:-3000}
command -v xvfb-run >/dev/null 2>&1 || { echo "window-alloc: xvfb-run is missing (apt-get install xvfb); skipped"; exit 0; }
dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "window-alloc: build failed; skipped"; exit 0; }
GAMES=("$PWD/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker" "$@")
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

i=0
for exe in "${GAMES[@]}"; do
  profile="$WORK/profile$i"
  i=$((i + 1))
  echo "== $exe"
  xvfb-run -a "$exe" --profile "$profile" --seed 7 --frames 2 >/dev/null 2>&1
  for run in "home|" "autoplay|--autoplay" "autoplay, miss rate 0.3|--autoplay --miss-rate 0.3"; do
    name=${run%%|*}
    read -r -a args <<<"${run#*|}"
    line=""
    # A virtual screen that fails to come up (several starting at once) is tried again.
    for attempt in 1 2 3; do
      # The figure is in the game's log (older builds also echoed it to standard error).
      rm -f "$profile/gapwalker.log"
      xvfb-run -a "$exe" --profile "$profile" --seed 7 "${args[@]}" --frames "$FRAMES" >/dev/null 2>&1
      line=$(grep -o "Frames [0-9]*-[0-9]*: .*" "$profile/gapwalker.log" 2>/dev/null | tail -1)
      [ -n "$line" ] && break
    done
    printf '  %-24s %s\n' "$name:" "${line:-no figure (older build, or the window did not open)}"
  done
done
