#!/usr/bin/env bash
# Adds Gapwalker to your desktop's application menu: its icons and a desktop entry that starts
# the game from this folder, in your own data folder (nothing system-wide, no root needed).
#   ./install.sh              install (again, after moving this folder)
#   ./install.sh --uninstall  take the entry and the icons away (your profile stays)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/gapwalker.desktop"

if [ "${1:-}" = --uninstall ]; then
  rm -f "$entry"
  find "$data/icons/hicolor" -path '*/apps/gapwalker.png' -delete 2>/dev/null || true
  echo "Gapwalker: removed $entry and its icons"
  exit 0
fi
[ $# -eq 0 ] || { echo "usage: $0 [--uninstall]" >&2; exit 2; }
[ -x "$here/Gapwalker" ] || { echo "install.sh: no Gapwalker next to this script in $here" >&2; exit 1; }
case "$here" in *$'\n'*) echo "install.sh: the folder's name holds a line break; move it first" >&2; exit 1 ;; esac

for icon in "$here"/icons/hicolor/*/apps/gapwalker.png; do
  size="$(basename "$(dirname "$(dirname "$icon")")")"
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/gapwalker.png"
done

# Exec holds the game's path as one quoted argument: inside the quotes \ " ` $ take a
# backslash, and the entry's own escaping doubles every backslash; % is written %%.
quoted="$(printf '%s' "$here/Gapwalker" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
mkdir -p "$data/applications"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed -e 's/[|&\\]/\\&/g')\"|" "$here/gapwalker.desktop" >"$entry.tmp"
mv "$entry.tmp" "$entry"

echo "Gapwalker: installed $entry and its icons in $data/icons/hicolor"
