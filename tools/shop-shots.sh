#!/usr/bin/env bash
# Pictures of the hero shop and the scene shop, taken from the real window on a virtual screen
# through the developer scenes "shop-NAME" (src/Gapwalker.Game/scene/ShopShowcase.cs): each
# shop at the top and the bottom of its list, in English and Chinese, at a phone's 9:16
# (540x960) and a tall phone's 1080x2400, and the not-enough-coins popup over each shop.
# The profile has 135 coins and owns the snow scene and Santa, so all three looks of a row show.
# Usage: tools/shop-shots.sh [output folder]      (default: out/shops)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/out/shops}"
mkdir -p "$out"
dotnet build "$root/src/Gapwalker.Desktop/Gapwalker.Desktop.csproj" -c Release -nologo -v q >/dev/null
exe="$root/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker.dll"

# shot FILE SCENE LANG SIZE
shot() {
  local prof
  prof="$(mktemp -d)"
  printf '{"ints":{"coin":135,"heroSanta":1,"sceneSnow":1},"strings":{"CurrentHero":"Jack","CurrentScene":"Default"}}\n' >"$prof/preferences.json"
  # A second try when the window did not open (a virtual screen that another run was resetting).
  for try in 1 2 3 4 5; do
    xvfb-run -a -s "-screen 0 1200x2500x24" \
      dotnet "$exe" --profile "$prof" --seed 3 --lang "$3" --size "$4" --scene "$2" \
      --screenshot "$out/$1" --frames 45 >/dev/null 2>&1 && break
    grep -q 'window could not be opened' "$prof/gapwalker.log" 2>/dev/null || break
  done
  [ -f "$out/$1" ] || echo "screenshot $1 failed (log: $prof/gapwalker.log)" >&2
  [ -f "$out/$1" ] && rm -rf "$prof"
  echo "$out/$1"
}

for lang in en zh-Hans; do
  for size in 540x960 1080x2400; do
    for s in heroes heroes-bottom heroes-nocoins scenes scenes-bottom scenes-nocoins; do
      # One at a time: virtual screens started together can race for a display number.
      shot "$s-$lang-$size.png" "shop-$s" "$lang" "$size"
    done
  done
done
