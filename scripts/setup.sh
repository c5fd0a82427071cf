#!/usr/bin/env bash
# Installs what running and testing Gloop needs on a fresh Debian/Ubuntu machine, when missing:
# the .NET SDK must already be on PATH; this adds Xvfb (the virtual display of the window tests), openbox
# (a window manager, for the full-screen test), xclip (the clipboard test reads the picture back), fontconfig
# with a Devanagari and a Thai font (the shaping tests),
# Mesa's software OpenGL and the X11 and sound libraries SDL loads. Safe to run again.
set -euo pipefail
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2
  exit 1
fi
have() { dpkg -s "$1" >/dev/null 2>&1; }
need=()
command -v openbox >/dev/null 2>&1 || need+=(openbox)
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xclip >/dev/null 2>&1 || need+=(xclip)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
for p in libgl1 libegl1 libgl1-mesa-dri libx11-6 libxext6 libxcursor1 libxi6 libxrandr2 libxss1 libxfixes3 libxkbcommon0; do
  have "$p" || need+=("$p")
done
have libasound2 || have libasound2t64 || need+=(libasound2)
# fontconfig finds installed fonts for characters the bundled ones lack; the shaping tests use two small ones
# (Devanagari and Thai).
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
have fonts-lohit-deva || need+=(fonts-lohit-deva)
have fonts-tlwg-loma-ttf || need+=(fonts-tlwg-loma-ttf)
if [ ${#need[@]} -gt 0 ]; then
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "Please install: ${need[*]} (no apt-get here)." >&2
    exit 1
  fi
  SUDO=""
  if [ "$(id -u)" -ne 0 ]; then
    command -v sudo >/dev/null 2>&1 || { echo "Please install as root: ${need[*]}" >&2; exit 1; }
    SUDO="sudo"
  fi
  echo "Installing: ${need[*]}"
  $SUDO apt-get update -qq >/dev/null 2>&1 || true
  if ! DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null; then
    # A name may differ on this release (libasound2t64): install the rest one by one.
    for p in "${need[@]}"; do
      DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "$p" >/dev/null 2>&1 || echo "Could not install $p" >&2
    done
  fi
fi
