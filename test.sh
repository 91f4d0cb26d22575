#!/usr/bin/env bash
# Runs every test: engine, game and the window tests (under a virtual screen).
set -euo pipefail
cd "$(dirname "$0")"
bash tools/setup.sh
dotnet test Gapwalker.slnx "$@"
