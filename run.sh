#!/usr/bin/env bash
# Builds and starts the game; options after the script name go to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")"
command -v dotnet >/dev/null 2>&1 || { echo "The .NET 10 SDK is required (dotnet not found)" >&2; exit 1; }
# On Linux the game's own code is compiled ahead (ReadyToRun), so a launch does not wait for
# the JIT; elsewhere it is the plain build.
rid=
if [ "$(uname -s)" = Linux ]; then
  case "$(uname -m)" in x86_64 | amd64) rid=linux-x64 ;; aarch64 | arm64) rid=linux-arm64 ;; esac
fi
if [ -n "$rid" ]; then
  build=(publish -r "$rid" --self-contained false -p:PublishReadyToRun=true)
  dll=src/Gapwalker.Desktop/bin/Release/net10.0/$rid/publish/Gapwalker.dll
else
  build=(build)
  dll=src/Gapwalker.Desktop/bin/Release/net10.0/Gapwalker.dll
fi
# Quiet when the build is fine; a failed build shows what failed.
if ! out=$(dotnet "${build[@]}" -c Release -v quiet -nologo src/Gapwalker.Desktop 2>&1); then
  printf '%s\n' "$out" >&2
  echo "run.sh: the build failed" >&2
  exit 1
fi
# The runtime's diagnostics endpoints (a socket and debugger pipes in the temporary folder,
# left behind by a kill) stay closed in the player's game; DOTNET_EnableDiagnostics=1 opens them.
export DOTNET_EnableDiagnostics=${DOTNET_EnableDiagnostics:-0}
exec dotnet "$dll" "$@"
