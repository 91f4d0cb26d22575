#!/usr/bin/env bash
# Builds and starts the game; options after the script name go to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")"
command -v dotnet >/dev/null 2>&1 || { echo "The .NET 10 SDK is required (dotnet not found)" >&2; exit 1; }
# Quiet when the build is fine; a failed build shows what failed.
if ! out=$(dotnet build -c Release -v quiet -nologo src/Gapwalker.Desktop 2>&1); then
  printf '%s\n' "$out" >&2
  echo "run.sh: the build failed" >&2
  exit 1
fi
exec dotnet src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker.dll "$@"
