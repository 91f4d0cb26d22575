#!/usr/bin/env bash
# The game on a full file system: its profile folder on a tiny tmpfs that is filled up
# after the game has opened its log and profile. The game must run its frames and exit
# with its own code (0), not crash while closing the log. Needs root (mount) and xvfb-run.
#   tools/full-disk.sh            EXE=path/to/Gapwalker tools/full-disk.sh
set -uo pipefail
cd "$(dirname "$0")/.."
[ "$(id -u)" -eq 0 ] || { echo "full-disk: needs root to mount a tmpfs; skipped"; exit 0; }
command -v xvfb-run >/dev/null 2>&1 || { echo "full-disk: xvfb-run is missing; skipped"; exit 0; }
if [ -z "${EXE:-}" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "full-disk: build failed"; exit 1; }
  EXE="$PWD/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker"
fi
MNT=$(mktemp -d)
mount -t tmpfs -o size=256k tmpfs "$MNT" || { echo "full-disk: mount failed; skipped"; exit 0; }
trap 'umount "$MNT"; rmdir "$MNT"' EXIT
mkdir -p "$MNT/profile"
# A log that ends on a page boundary, then a full disk: every line the game appends needs a
# block that is not there, while opening the files still works.
head -c 4096 /dev/zero | tr '\0' '#' >"$MNT/profile/gapwalker.log"
dd if=/dev/zero of="$MNT/filler" bs=4k >/dev/null 2>&1
OUT=$(mktemp)
for try in 1 2 3; do
  # --verbose: the log file cannot grow on a full disk, so its lines are read from the terminal.
  xvfb-run -a "$EXE" --profile "$MNT/profile" --autoplay --miss-rate 0.5 --frames 600 --verbose >"$OUT" 2>&1
  rc=$?
  # a virtual screen that failed to come up is not the game's fault: try again
  grep -qi "window could not be opened" "$OUT" || break
done
echo "full-disk: exit code $rc; disk: $(df -k "$MNT" | awk 'NR==2{print $4}') kB free"
grep -E "Unhandled|No space|\[error\]" "$OUT" | sort | uniq -c | head -5
rm -f "$OUT"
exit $rc
