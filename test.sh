#!/usr/bin/env bash
# Runs every test of Statuefall, the real-window test included. On a fresh Debian machine with the .NET SDK
# it first installs what the window test needs (a virtual display and the GL and X libraries).
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
for lib in libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1 libXtst.so.6; do
  if ! ldconfig -p 2>/dev/null | grep -q "$lib"; then
    case "$lib" in
      libGL.so.1) need+=(libgl1 libgl1-mesa-dri) ;;
      libX11.so.6) need+=(libx11-6) ;;
      libXrandr.so.2) need+=(libxrandr2) ;;
      libXi.so.6) need+=(libxi6) ;;
      libXcursor.so.1) need+=(libxcursor1) ;;
      libXinerama.so.1) need+=(libxinerama1) ;;
      libXtst.so.6) need+=(libxtst6) ;;
    esac
  fi
done
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing for the window test: ${need[*]}"
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}" >/dev/null
fi

dotnet test Statuefall.sln --nologo "$@"
