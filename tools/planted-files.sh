#!/usr/bin/env bash
# Plants what a careless or hostile outside may leave in the data folder (links, dangling
# links, named pipes, folders, hard links, an immutable lock) and starts the game on each:
# one line per case with the exit code and what happened to the planted thing and its target.
# A case that hangs is cut after 20 s (exit 124). Linux, root for chattr; needs xvfb-run.
#   tools/planted-files.sh          EXE=path/to/Gapwalker tools/planted-files.sh
set -uo pipefail
cd "$(dirname "$0")/.."
command -v xvfb-run >/dev/null 2>&1 || { echo "planted-files: xvfb-run is missing; skipped"; exit 0; }
if [ -z "${EXE:-}" ]; then
  dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop >/dev/null || { echo "planted-files: build failed"; exit 1; }
  EXE="$PWD/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker"
fi
WORK=$(mktemp -d)
trap 'chattr -R -i "$WORK" 2>/dev/null; rm -rf "$WORK"' EXIT
export EXE WORK
cat >"$WORK/inner.sh" <<'INNER'
game() { timeout -k 5 20 "$EXE" "$@" >/dev/null 2>>"$WORK/stderr"; echo $?; }
fresh() { rm -rf "$WORK/p" "$WORK/out"; mkdir -p "$WORK/p" "$WORK/out"; echo "precious victim content" >"$WORK/out/victim"; }
victim() { [ "$(cat "$WORK/out/victim" 2>/dev/null)" = "precious victim content" ] && echo intact || echo "CHANGED($(head -c 20 "$WORK/out/victim" | tr -d '\n'))"; }
outside() { find "$WORK/out" -mindepth 1 -not -name victim | wc -l; }
# a second game while the first plays: 3 when the first kept it out
second() {
  timeout 60 "$EXE" --profile "$WORK/p" --autoplay >/dev/null 2>&1 & local first=$!
  for _ in $(seq 200); do grep -q "First frame drawn" "$WORK/p/gapwalker.log" 2>/dev/null && break; sleep 0.1; done
  sleep 0.3
  local rc; rc=$(game --profile "$WORK/p" --frames 10)
  kill $first 2>/dev/null; wait $first 2>/dev/null
  echo "$rc"
}
# names for the next process ids (one process plants them all, so it uses up none of those ids)
plant() { python3 -c '
import os, sys
kind, target, pattern, tids = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
n = int(open("/proc/sys/kernel/ns_last_pid").read())
for pid in range(n + 1, n + 400):
    for tid in range(1, tids + 1):
        name = pattern.replace("PID", str(pid)).replace("TID", str(tid))
        os.mkdir(name) if kind == "dir" else os.symlink(target, name)
' "$@"; }
filled() { game --profile "$WORK/p" --frames 5 >/dev/null; }

fresh; ln -s "$WORK/out/victim" "$WORK/p/gapwalker.lock"; rc=$(game --profile "$WORK/p" --frames 5)
echo "lock as a link to a file:       exit $rc, target $(victim)"
fresh; ln -s "$WORK/out/created" "$WORK/p/gapwalker.lock"; rc=$(game --profile "$WORK/p" --frames 5)
echo "lock as a dangling link:        exit $rc, files made outside: $(outside)"
fresh; mkfifo "$WORK/p/gapwalker.lock"; rc=$(game --profile "$WORK/p" --frames 5)
echo "lock as a named pipe:           exit $rc"
fresh; mkfifo "$WORK/p/gapwalker.lock"; echo "lock as a named pipe, 2nd game: exit $(second)"
fresh; mkdir "$WORK/p/gapwalker.lock"; echo "lock as a folder, 2nd game:     exit $(second)"
fresh; : >"$WORK/p/gapwalker.lock"; if chattr +i "$WORK/p/gapwalker.lock" 2>/dev/null; then
  echo "lock unopenable (immutable), 2nd game: exit $(second)"; chattr -i "$WORK/p/gapwalker.lock"; fi
fresh; ln "$WORK/out/victim" "$WORK/p/gapwalker.lock"; rc=$(game --profile "$WORK/p" --frames 5)
echo "lock as a hard link:            exit $rc, target $(victim)"

fresh; filled; rm "$WORK/p/art-cache/coin-128x128.px"; mkfifo "$WORK/p/art-cache/coin-128x128.px"
rc=$(game --profile "$WORK/p" --frames 5); echo "picture as a named pipe:        exit $rc"
fresh; filled; mkfifo "$WORK/out/pipe"; ln -sf "$WORK/out/pipe" "$WORK/p/art-cache/coin-128x128.px"
rc=$(game --profile "$WORK/p" --frames 5); echo "picture as a link to a pipe:    exit $rc"
fresh; mkdir "$WORK/out/elsewhere"; ln -s "$WORK/out/elsewhere" "$WORK/p/art-cache"
rc=$(game --profile "$WORK/p" --frames 5); echo "art-cache as a link to a folder: exit $rc, pictures written into its target: $(ls "$WORK/out/elsewhere" | wc -l)"
fresh; mkdir "$WORK/p/art-cache"; plant link "$WORK/out/victim" "$WORK/p/art-cache/coin-128x128.px.PID.TID.tmp" 40
rc=$(game --profile "$WORK/p" --frames 5); echo "picture temp names as links:    exit $rc, target $(victim)"
fresh; mkdir "$WORK/p/art-cache"; mkdir "$WORK/p/art-cache/coin-128x128.px"
rc=$(game --profile "$WORK/p" --frames 5); echo "picture as a folder:            exit $rc, temp files left: $(find "$WORK/p/art-cache" -name '*.tmp' | wc -l), picture kept: $([ -f "$WORK/p/art-cache/coin-128x128.px" ] && echo yes || echo no)"

fresh; mkfifo "$WORK/p/standin-leaderboard.txt"; rc=$(game --profile "$WORK/p" --sdk demo --frames 5)
echo "leaderboard as a named pipe:    exit $rc"
fresh; plant dir - "$WORK/p/preferences.json.PID.tmp" 1
rc=$(game --profile "$WORK/p" --autoplay --seed 3 --frames 900)
echo "folders at the profile's temp names: exit $rc, failed saves: $(grep -c 'could not write' "$WORK/p/gapwalker.log"), profile: $(tr -d ' \n' <"$WORK/p/preferences.json" | head -c 60)"
fresh; mkfifo "$WORK/out/shot.png"; rc=$(game --profile "$WORK/p" --frames 2 --screenshot "$WORK/out/shot.png")
echo "screenshot onto a named pipe:   exit $rc"

fresh; head -c 1100000 /dev/zero | tr '\0' '#' >"$WORK/p/gapwalker.log"; mkdir "$WORK/p/gapwalker.log.old"
game --profile "$WORK/p" --frames 5 >/dev/null; rc=$(game --profile "$WORK/p" --frames 5)
echo "log over 1 MiB, log.old a folder: exit $rc, starts logged: $(grep -c 'Gapwalker starting' "$WORK/p/gapwalker.log" 2>/dev/null)"
fresh; mkdir "$WORK/p/gapwalker.log"; rc=$(game --profile "$WORK/p" --frames 5)
echo "log as a folder:                exit $rc, starts logged: $(grep -c 'Gapwalker starting' "$WORK/p/gapwalker.log" 2>/dev/null)"
fresh; ln "$WORK/out/victim" "$WORK/p/gapwalker.log"; rc=$(game --profile "$WORK/p" --frames 5)
echo "log as a hard link:             exit $rc, target $(victim)"
INNER
xvfb-run -a -s "-screen 0 1200x2000x24" bash "$WORK/inner.sh"
exit 0
