#!/usr/bin/env bash
# The log against the profile on a nearly full disk: a 256 KiB tmpfs holding a profile, its
# backup, a log and the lock, filled up to 8 KiB free, then a bot plays about fifteen games.
# Every game's booking must reach the profile, and the log must leave the last space alone.
# Prints the games booked, the PlayTimes on disk, the failed saves and the space left; fails
# when a booking is missing from the disk. Needs root (mount) and xvfb-run.
#   tools/full-disk-log.sh            EXE=path/to/Gapwalker tools/full-disk-log.sh
set -uo pipefail
cd "$(dirname "$0")/.."
[ "$(id -u)" -eq 0 ] || { echo "full-disk-log: needs root to mount a tmpfs; skipped"; exit 0; }
command -v xvfb-run >/dev/null 2>&1 || { echo "full-disk-log: xvfb-run is missing; skipped"; exit 0; }
if [ -z "${EXE:-}" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "full-disk-log: build failed"; exit 1; }
  EXE="$PWD/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker"
fi
MNT=$(mktemp -d)
mount -t tmpfs -o size=256k tmpfs "$MNT" || { echo "full-disk-log: mount failed; skipped"; exit 0; }
OUT=$(mktemp)
trap 'umount "$MNT"; rmdir "$MNT"; rm -f "$OUT"' EXIT
P="$MNT/profile"
mkdir -p "$P"
echo '{"ints":{"coin":0,"PlayTimes":0},"strings":{}}' >"$P/preferences.json"
cp "$P/preferences.json" "$P/preferences.json.bak"
head -c 3000 /dev/zero | tr '\0' '#' >"$P/gapwalker.log"
echo >>"$P/gapwalker.log"
echo 1 >"$P/gapwalker.lock"
dd if=/dev/zero of="$MNT/filler" bs=1k count=$(($(df -k "$MNT" | awk 'NR==2{print $4}') - 8)) >/dev/null 2>&1
free_before=$(df -k "$MNT" | awk 'NR==2{print $4}')
for try in 1 2 3; do
  # --verbose: the lines the log leaves out of its file are read from the terminal.
  xvfb-run -a "$EXE" --profile "$P" --autoplay --miss-rate 0.5 --seed 3 --frames 5000 --verbose >"$OUT" 2>&1
  rc=$?
  grep -qi "window could not be opened" "$OUT" || break
done
booked=$(grep -o 'PlayTimes:[0-9]*' "$OUT" | tail -1 | cut -d: -f2)
saved=$(python3 -c "import json,sys; print(json.load(open(sys.argv[1]))['ints'].get('PlayTimes', 0))" "$P/preferences.json" 2>/dev/null)
echo "full-disk-log: exit $rc; $free_before kB free before, $(df -k "$MNT" | awk 'NR==2{print $4}') kB after; log $(wc -c <"$P/gapwalker.log") bytes"
echo "full-disk-log: games booked ${booked:-0}, PlayTimes on disk ${saved:-none}, failed saves $(grep -c 'could not write .*preferences.json' "$OUT")"
[ "$rc" -eq 0 ] && [ -n "${booked:-}" ] && [ "${saved:-x}" = "$booked" ]
