#!/usr/bin/env bash
# A first launch onto a nearly full disk: the profile folder on a 64 KiB tmpfs, holding 10,000
# coins, opened on the hero shop where a scene buys the ninja (5,000). The purchase must be in
# the profile afterwards: the pictures the game keeps must leave room for the profile's saves.
# Needs root (mount) and xvfb-run.
#   tools/full-disk-purchase.sh            EXE=path/to/Gapwalker tools/full-disk-purchase.sh
set -uo pipefail
cd "$(dirname "$0")/.."
[ "$(id -u)" -eq 0 ] || { echo "full-disk-purchase: needs root to mount a tmpfs; skipped"; exit 0; }
command -v xvfb-run >/dev/null 2>&1 || { echo "full-disk-purchase: xvfb-run is missing; skipped"; exit 0; }
if [ -z "${EXE:-}" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "full-disk-purchase: build failed"; exit 1; }
  EXE="$PWD/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker"
fi
MNT=$(mktemp -d)
mount -t tmpfs -o size=64k tmpfs "$MNT" || { echo "full-disk-purchase: mount failed; skipped"; exit 0; }
trap 'umount "$MNT"; rmdir "$MNT"' EXIT
mkdir -p "$MNT/profile"
echo '{"ints":{"coin":10000,"heroSanta":1},"strings":{}}' >"$MNT/profile/preferences.json"
for try in 1 2 3; do
  xvfb-run -a "$EXE" --profile "$MNT/profile" --scene shop-heroes-nocoins --frames 60 >/dev/null 2>"$MNT/../err.$$"
  rc=$?
  grep -q "The window could not be opened" "$MNT/../err.$$" || break
done
prefs=$(tr -d ' \n' <"$MNT/profile/preferences.json" 2>/dev/null)
echo "full-disk-purchase: exit $rc; pictures kept: $(ls "$MNT/profile/art-cache" 2>/dev/null | wc -l);" \
  "failed saves: $(grep -c 'could not write' "$MNT/../err.$$");" \
  "free: $(df -k "$MNT" | awk 'NR==2{print $4}') kB; profile: $prefs"
rm -f "$MNT/../err.$$"
case "$prefs" in *'"heroNinjia":1'*) exit 0 ;; *) echo "full-disk-purchase: the purchase is lost"; exit 1 ;; esac
