# Shared by the screenshot scripts (source it after setting $root and $out): builds the game
# once and takes one picture per call of `shot`.
#   shot FILE PROFILE_JSON GAME_OPTION...
# The profile's preferences.json is PROFILE_JSON; the picture goes to $out/FILE.
dotnet build "$root/src/Gapwalker.Desktop/Gapwalker.Desktop.csproj" -c Release -nologo -v q >/dev/null
shots_exe="$root/src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker.dll"
mkdir -p "$out"

shot() {
  local file="$1" profile_json="$2" prof
  shift 2
  prof="$(mktemp -d)"
  printf '%s\n' "$profile_json" >"$prof/preferences.json"
  # The window may fail to open while another run resets the same virtual screen: try again.
  for _ in 1 2 3 4 5; do
    xvfb-run -a -s "-screen 0 1200x2500x24" \
      dotnet "$shots_exe" --profile "$prof" --screenshot "$out/$file" "$@" >/dev/null 2>&1 && break
    grep -q 'window could not be opened' "$prof/gapwalker.log" 2>/dev/null || break
    sleep 1
  done
  if [ -f "$out/$file" ]; then rm -rf "$prof"; else echo "screenshot $file failed (log: $prof/gapwalker.log)" >&2; fi
  echo "$out/$file"
}
