#!/usr/bin/env bash
# Pictures of the home screen, its settings and reset question, the HUD, the revive screen, the coin, rate and more-games popups
# and the game-over screen (also after a declined revive), taken from the real window on a virtual screen through the
# developer scenes "screen-NAME" (src/Gapwalker.Game/scene/dev/ScreenShowcase.cs and
# HomeShowcase.cs), in English, Simplified and Traditional Chinese, at a phone's 9:16 (540x960) and a tall phone's
# 1080x2400 (which the window fills); the bonus tip also over each of the four
# backgrounds. The home ones wait for the stand-in's first video (90 frames); the game's
# screens go up at frame 75, once that video has loaded, and are taken at frame 120.
# Usage: tools/screen-shots.sh [output folder]      (default: out/screens)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/out/screens}"
. "$root/tools/lib/shots.sh"

# screen SCREEN LANG SIZE SCENE FRAMES FILE
screen() {
  shot "$6" "$(printf '{"ints":{"coin":135,"PlayTimes":3},"strings":{"CurrentHero":"Jack","CurrentScene":"%s"}}' "$4")" \
    --seed 3 --sdk demo --lang "$2" --size "$3" --scene "screen-$1" --frames "$5"
}

for lang in en zh-Hans zh-Hant; do
  for size in 540x960 1080x2400; do
    for s in home moregames settings reset hud perfect revive nocoins reward gameover declined rate; do
      frames=120; case $s in home|moregames|settings|reset) frames=90 ;; esac
      screen "$s" "$lang" "$size" Default "$frames" "$s-$lang-$size.png"
    done
  done
done
for scene in Default Snow Desert Sea; do
  screen perfect en 540x960 "$scene" 95 "perfect-$scene.png"
done
