#!/usr/bin/env bash
# Pictures of the hero shop and the scene shop, taken from the real window on a virtual screen
# through the developer scenes "shop-NAME" (src/Gapwalker.Game/scene/dev/ShopShowcase.cs): each
# shop at the top and the bottom of its list, in English and Chinese, at a phone's 9:16
# (540x960) and a tall phone's 1080x2400, and the not-enough-coins popup over each shop.
# The profile has 135 coins and owns the snow scene and Santa, so all three looks of a row show.
# Usage: tools/shop-shots.sh [output folder]      (default: out/shops)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/out/shops}"
. "$root/tools/lib/shots.sh"
profile='{"ints":{"coin":135,"heroSanta":1,"sceneSnow":1},"strings":{"CurrentHero":"Jack","CurrentScene":"Default"}}'

for lang in en zh-Hans; do
  for size in 540x960 1080x2400; do
    for s in heroes heroes-bottom heroes-nocoins scenes scenes-bottom scenes-nocoins; do
      # One at a time: virtual screens started together can race for a display number.
      shot "$s-$lang-$size.png" "$profile" --seed 3 --lang "$lang" --size "$size" --scene "shop-$s" --frames 45
    done
  done
done
