#!/usr/bin/env bash
# Adds Gapwalker to your desktop's application menu: its icons and a desktop entry that starts
# the game from this folder, in your own data folder (nothing system-wide, no root needed).
#   ./install.sh              install (again, after moving this folder)
#   ./install.sh --uninstall  take the entry, the launcher and the icons away (your profile stays)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/gapwalker.desktop"
# The entry starts this launcher, which starts the game where it was unpacked. GLib looks for
# the program of Exec before it expands %%, so a folder with % in its name would make it drop
# the entry; the launcher's own path holds none of the unpack folder's characters.
home="$data/gapwalker"
launcher="$home/launch"
# The folders install.sh had to make, one a line, so --uninstall takes away only those.
made="$home/made-folders"

if [ "${1:-}" = --uninstall ]; then
  rm -f "$entry" "$launcher"
  find "$data/icons/hicolor" -path '*/apps/gapwalker.png' -delete 2>/dev/null || true
  folders=""
  if [ -f "$made" ]; then folders="$(sort -ru "$made")"; rm -f "$made"; fi
  # Deepest first; a folder that holds anything else stays.
  printf '%s\n' "$folders" "$home" | while IFS= read -r dir; do
    [ -n "$dir" ] && rmdir -- "$dir" 2>/dev/null || true
  done
  echo "Gapwalker: removed $entry, the launcher and the icons"
  exit 0
fi
[ $# -eq 0 ] || { echo "usage: $0 [--uninstall]" >&2; exit 2; }
[ -x "$here/Gapwalker" ] || { echo "install.sh: no Gapwalker next to this script in $here" >&2; exit 1; }
case "$here" in *$'\n'*) echo "install.sh: the folder's name holds a line break; move it first" >&2; exit 1 ;; esac
case "$data" in *%*|*$'\n'*) echo "install.sh: the data folder $data holds a % or a line break, which a desktop entry cannot start from" >&2; exit 1 ;; esac

# mkdir -p that notes each folder it makes (a folder already there is not the installer's).
newdirs=()
makedir() {
  local d=$1 missing=()
  while [ ! -d "$d" ]; do missing+=("$d"); d="$(dirname "$d")"; done
  [ ${#missing[@]} -eq 0 ] && return 0
  mkdir -p -- "$1"
  newdirs+=("${missing[@]}")
}

makedir "$home"
makedir "$data/applications"
for icon in "$here"/icons/hicolor/*/apps/gapwalker.png; do
  size="$(basename "$(dirname "$(dirname "$icon")")")"
  makedir "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/gapwalker.png"
done
if [ ${#newdirs[@]} -gt 0 ]; then printf '%s\n' "${newdirs[@]}" >>"$made"; fi

# The launcher holds the game's path in single quotes (a ' in it becomes '\'').
game="$(printf '%s' "$here/Gapwalker" | sed -e "s/'/'\\\\''/g")"
printf '#!/bin/sh\n# Written by install.sh; starts the game where it was unpacked.\nexec '\''%s'\'' "$@"\n' "$game" >"$launcher.tmp"
chmod 755 "$launcher.tmp"
mv "$launcher.tmp" "$launcher"

# Exec holds the launcher's path as one quoted argument: inside the quotes \ " ` $ take a
# backslash, and the entry's own escaping doubles every backslash.
quoted="$(printf '%s' "$launcher" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed -e 's/[|&\\]/\\&/g')\"|" "$here/gapwalker.desktop" >"$entry.tmp"
mv "$entry.tmp" "$entry"

echo "Gapwalker: installed $entry, its launcher $launcher and its icons in $data/icons/hicolor"
