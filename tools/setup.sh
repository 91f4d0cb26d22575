#!/usr/bin/env bash
# Installs the system packages the window tests and the game need, when they are missing.
set -euo pipefail
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# A private sound server with a null sink, so the sound test hears what the game plays.
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
command -v parec >/dev/null 2>&1 || need+=(pulseaudio-utils)
# xprop reads the window's icon in the window tests.
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
# The purchase kill test holds the game's fsyncs with strace's fault injection.
command -v strace >/dev/null 2>&1 || need+=(strace)
# glxinfo names the GL renderer in bench/window.sh's header.
command -v glxinfo >/dev/null 2>&1 || need+=(mesa-utils)
# The server's storage tests run a throwaway PostgreSQL cluster of the distribution's server.
compgen -G "/usr/lib/postgresql/*/bin/initdb" >/dev/null || need+=(postgresql)
# The window's GL and the X libraries that Raylib's GLFW opens at run time.
for pkg in libgl1 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6 \
           libxinerama1 libxrandr2 libxrender1 libxxf86vm1 libasound2; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if ((${#need[@]})); then
  if command -v apt-get >/dev/null 2>&1; then
    SUDO=""
    if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
    echo "setup: installing ${need[*]}" >&2
    $SUDO env DEBIAN_FRONTEND=noninteractive apt-get update -qq || true
    $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "setup: please install: ${need[*]}" >&2
  fi
fi
command -v dotnet >/dev/null 2>&1 || { echo "setup: the .NET 10 SDK is required (dotnet not found)" >&2; exit 1; }
