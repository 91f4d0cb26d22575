#!/usr/bin/env bash
# Pictures of the home screen, the HUD, the revive screen, the coin, rate and more-games popups
# and the game-over screen, taken from the real window on a virtual screen through the
# developer scenes "screen-NAME" (src/Gapwalker.Game/scene/ScreenShowcase.cs and
# HomeShowcase.cs), in English and Chinese, at a phone's 9:16 (540x960) and a tall phone's
# 1080x2400 (which the window letterboxes to 9:16); the bonus tip also over each of the four
# backgrounds. The home ones wait for the stand-in's first video (90 frames); the game's
# screens go up at frame 75, once that video has loaded, and are taken at frame 120.
# Usage: tools/screen-shots.sh [output folder]      (default: out/screens)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/out/screens}"
mkdir -p "$out"
dotnet build "$root/src/Gapwalker.Desktop/Gapwalker.Desktop.csproj" -c Release -nologo -v q >/dev/null
exe="$root/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker.dll"

# shot FILE SCREEN LANG SIZE [SCENE] [FRAMES]
shot() {
  local prof
  prof="$(mktemp -d)"
  printf '{"ints":{"coin":135,"PlayTimes":3},"strings":{"CurrentHero":"Jack","CurrentScene":"%s"}}\n' "${5:-Default}" >"$prof/preferences.json"
  # Other programs may take the same free display at the same moment: try again.
  for _ in 1 2 3; do
    xvfb-run -a -s "-screen 0 1200x2500x24" \
      dotnet "$exe" --profile "$prof" --seed 3 --sdk demo --lang "$3" --size "$4" --scene "screen-$2" \
      --screenshot "$out/$1" --frames "${6:-120}" >/dev/null 2>&1 && break
    sleep 1
  done
  [ -f "$out/$1" ] || echo "screenshot $1 failed (log: $prof/gapwalker.log)" >&2
  [ -f "$out/$1" ] && rm -rf "$prof"
  echo "$out/$1"
}

for lang in en zh-Hans; do
  for size in 540x960 1080x2400; do
    for s in home moregames hud perfect revive nocoins reward gameover rate; do
      frames=120; case $s in home|moregames) frames=90 ;; esac
      shot "$s-$lang-$size.png" "$s" "$lang" "$size" Default "$frames"
    done
  done
done
for scene in Default Snow Desert Sea; do
  shot "perfect-$scene.png" perfect en 540x960 "$scene" 95
done
