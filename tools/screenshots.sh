#!/usr/bin/env bash
# Pictures of the heroes, the background scenes and a coin, taken from the real window on a
# virtual screen while the bot plays. The frames come from tools/ShotPlanner, which plays the
# same seeded game headless and finds the moments (standing, walking, just after a wrap, a coin
# hanging and a coin flying). The hero and scene are chosen by writing the profile's keys.
# Usage: tools/screenshots.sh [output folder] [seed]     (default: out/screenshots, seed 3)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/out/screenshots}"
seed="${2:-3}"
. "$root/tools/lib/shots.sh"
dotnet build "$root/tools/ShotPlanner/ShotPlanner.csproj" -c Release -nologo -v q >/dev/null
planner="$root/tools/ShotPlanner/bin/Release/net10.0/ShotPlanner.dll"

# stand=.. walk=.. wrap=.. coinrest=.. coinfly=.. sparks=..
plan="$(dotnet "$planner" "$seed")"
echo "frames for seed $seed: $plan"
eval "$plan"

# play FILE HERO SCENE FRAMES [SIZE]
play() {
  shot "$1" "$(printf '{"ints":{},"strings":{"CurrentHero":"%s","CurrentScene":"%s"}}' "$2" "$3")" \
    --seed "$seed" --autoplay --size "${5:-540x960}" --frames "$4"
}

heroes=(Jack Santa StickGirl Ninjia)
scenes=(Default Snow Desert Sea)
for h in "${heroes[@]}"; do
  play "hero-$h-stand.png" "$h" Default "$stand"
  play "hero-$h-walk.png" "$h" Default "$walk"
done
for i in 0 1 2 3; do
  s="${scenes[$i]}"
  play "scene-$s-crossing.png" "${heroes[$i]}" "$s" "$walk"
  play "scene-$s-wrap.png" "${heroes[$i]}" "$s" "$wrap"
done
play coin-rest.png Jack Default "$coinrest"
play coin-fly.png Jack Default "$coinfly"
play coin-sparks.png Jack Default "$sparks"
# One at the phone's full resolution, to judge sharpness.
play full-1080x1920.png Santa Snow "$walk" 1080x1920

if command -v montage >/dev/null 2>&1; then
  montage "$out"/hero-*-stand.png "$out"/hero-*-walk.png -tile 4x2 -geometry 270x480+4+4 "$out/sheet-heroes.png"
  montage "$out"/scene-*-crossing.png "$out"/scene-*-wrap.png -tile 4x2 -geometry 270x480+4+4 "$out/sheet-scenes.png"
fi
