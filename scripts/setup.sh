#!/usr/bin/env bash
# Makes sure this machine has what running (and testing) Gloop needs, and installs what is missing.
#
#   bash scripts/setup.sh          everything the tests need: the app's libraries, plus Xvfb (the window tests'
#                                  virtual display), openbox (a window manager, for the full-screen test), xclip
#                                  (the clipboard test reads the picture back), xauth, and the validators of the
#                                  package's desktop entry and metainfo (desktop-file-utils, appstream), and
#                                  fontconfig with a Devanagari and a Thai font (the shaping tests find them as
#                                  installed fonts)
#   bash scripts/setup.sh --app    only the libraries the app itself loads (SDL's X11, OpenGL and sound libraries,
#                                  Mesa's OpenGL drivers)
#   bash scripts/setup.sh --check  says what is missing and installs nothing (exit 1 when something is)
#
# It looks for the libraries themselves (the loader's cache, else the usual library folders), not for the
# packages, so a machine that has them some other way needs no package tool at all. What is missing is installed
# with the package manager that is present (apt-get, dnf, pacman or zypper), through sudo when not root; where that
# is not possible it prints exactly what to install and stops. Safe to run again. For the app ffmpeg is optional
# (--app leaves it out): with it on PATH, recorded clips are MP4 videos with sound (apt-get install ffmpeg); without
# it they are silent animated GIFs. The tests install it, since they record both kinds.
set -euo pipefail

mode=tests
case "${1:-}" in
  --app) mode=app ;;
  --check) mode=check ;;
  "") ;;
  *) echo "usage: setup.sh [--app|--check]" >&2; exit 2 ;;
esac

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH; for example your distribution's dotnet-sdk-10.0 package)." >&2
  exit 1
fi

# The loader's cache, read once; empty where ldconfig is not there. GLOOP_SETUP_ROOT looks at another root
# folder's libraries instead (a container's, or a test's), without the cache.
root="${GLOOP_SETUP_ROOT:-}"
ldcache=""
if [ -z "$root" ]; then
  for l in ldconfig /sbin/ldconfig /usr/sbin/ldconfig; do
    if command -v "$l" >/dev/null 2>&1; then ldcache=$("$l" -p 2>/dev/null || true); break; fi
  done
fi
libdirs=()
for d in "$root"/lib "$root"/lib64 "$root"/usr/lib "$root"/usr/lib64 "$root"/usr/local/lib "$root"/lib/*-linux-gnu "$root"/usr/lib/*-linux-gnu; do
  [ -d "$d" ] && libdirs+=("$d")
done

have_lib() { # have_lib libX11.so.6
  if [ -n "$ldcache" ] && grep -qF " $1 " <<<"$ldcache"; then return 0; fi
  local d
  for d in "${libdirs[@]:-}"; do [ -n "$d" ] && [ -e "$d/$1" ] && return 0; done
  return 1
}
have_dri() { # Mesa's drivers: the software rasteriser's, or the one library newer Mesa puts them all in
  local d f
  for d in "${libdirs[@]:-}"; do
    [ -n "$d" ] || continue
    for f in "$d"/dri/swrast_dri.so "$d"/dri/*_dri.so "$d"/libgallium*.so; do [ -e "$f" ] && return 0; done
  done
  return 1
}
have_cmd() { command -v "$1" >/dev/null 2>&1; }

# What is needed, as "check|apt package|dnf package|pacman package|zypper package".
needs=(
  "lib libGL.so.1|libgl1|mesa-libGL|libglvnd|Mesa-libGL1"
  "lib libEGL.so.1|libegl1|mesa-libEGL|libglvnd|Mesa-libEGL1"
  "dri|libgl1-mesa-dri|mesa-dri-drivers|mesa|Mesa-dri"
  "lib libX11.so.6|libx11-6|libX11|libx11|libX11-6"
  "lib libXext.so.6|libxext6|libXext|libxext|libXext6"
  "lib libXcursor.so.1|libxcursor1|libXcursor|libxcursor|libXcursor1"
  "lib libXi.so.6|libxi6|libXi|libxi|libXi6"
  "lib libXrandr.so.2|libxrandr2|libXrandr|libxrandr|libXrandr2"
  "lib libXss.so.1|libxss1|libXScrnSaver|libxss|libXss1"
  "lib libXfixes.so.3|libxfixes3|libXfixes|libxfixes|libXfixes3"
  "lib libxkbcommon.so.0|libxkbcommon0|libxkbcommon|libxkbcommon|libxkbcommon0"
  "lib libasound.so.2|libasound2|alsa-lib|alsa-lib|libasound2"
)
if [ "$mode" != app ]; then
  needs+=(
    "cmd Xvfb|xvfb|xorg-x11-server-Xvfb|xorg-server-xvfb|xorg-x11-server-Xvfb"
    "cmd openbox|openbox|openbox|openbox|openbox"
    "cmd xclip|xclip|xclip|xclip|xclip"
    "cmd xauth|xauth|xorg-x11-xauth|xorg-xauth|xauth"
    "cmd desktop-file-validate|desktop-file-utils|desktop-file-utils|desktop-file-utils|desktop-file-utils"
    "cmd appstreamcli|appstream|appstream|appstream|AppStream"
    "cmd ffmpeg|ffmpeg|ffmpeg-free|ffmpeg|ffmpeg"
    "cmd fc-match|fontconfig|fontconfig|fontconfig|fontconfig"
    "font hi|fonts-lohit-deva|lohit-devanagari-fonts|ttf-indic-otf|lohit-devanagari-fonts"
    "font th|fonts-tlwg-loma-ttf|thai-scalable-waree-fonts|ttf-tlwg|thai-fonts"
    "emoji colour|fonts-noto-color-emoji|google-noto-emoji-color-fonts|noto-fonts-emoji|noto-coloremoji-fonts"
  )
fi

# The package manager present, and the column of the table that names its packages.
pm="" col=0
if have_cmd apt-get; then pm=apt-get col=1
elif have_cmd dnf; then pm=dnf col=2
elif have_cmd pacman; then pm=pacman col=3
elif have_cmd zypper; then pm=zypper col=4
fi

missing=() packages=()
for n in "${needs[@]}"; do
  IFS='|' read -r what apt dnf pacman zypper <<<"$n"
  kind=${what%% *} name=${what#* }
  case "$kind" in
    lib) have_lib "$name" && continue ;;
    dri) have_dri && continue; name="Mesa's OpenGL drivers (swrast_dri.so)" ;;
    cmd) have_cmd "$name" && continue ;;
    font) have_cmd fc-list && [ -n "$(fc-list ":lang=$name" file 2>/dev/null)" ] && continue; name="a font for language '$name'" ;;
    emoji) have_cmd fc-list && [ -n "$(fc-list ":color=true" file 2>/dev/null)" ] && continue; name="a colour emoji font" ;;
  esac
  missing+=("$name")
  case $col in
    1) p=$apt ;; 2) p=$dnf ;; 3) p=$pacman ;; 4) p=$zypper ;; *) p="$apt (Debian/Ubuntu), $dnf (Fedora), $pacman (Arch), $zypper (openSUSE)" ;;
  esac
  # One package can bring several of the files (libglvnd); ask for it once.
  case " ${packages[*]:-} " in *" $p "*) ;; *) packages+=("$p") ;; esac
done

[ ${#missing[@]} -eq 0 ] && exit 0

echo "Missing: ${missing[*]}" >&2
if [ "$mode" = check ]; then
  echo "Install: ${packages[*]}" >&2
  exit 1
fi
if [ -z "$pm" ]; then
  echo "No known package manager here (apt-get, dnf, pacman, zypper). Please install the packages that provide them:" >&2
  printf '  %s\n' "${packages[@]}" >&2
  exit 1
fi
SUDO=""
if [ "$(id -u)" -ne 0 ]; then
  if ! have_cmd sudo; then
    echo "Please install as root: $pm install ${packages[*]}" >&2
    exit 1
  fi
  SUDO="sudo"
fi

echo "Installing with $pm: ${packages[*]}"
install_all() {
  case "$pm" in
    apt-get) $SUDO apt-get update -qq >/dev/null 2>&1 || true
             DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "$@" >/dev/null ;;
    dnf) $SUDO dnf install -y -q "$@" ;;
    pacman) $SUDO pacman -S --noconfirm --needed "$@" ;;
    zypper) $SUDO zypper --non-interactive install "$@" ;;
  esac
}
if ! install_all "${packages[@]}"; then
  # A name may differ on this release (Debian's libasound2t64): install the rest one by one.
  for p in "${packages[@]}"; do
    install_all "$p" >/dev/null 2>&1 || { [ "$p" = libasound2 ] && install_all libasound2t64 >/dev/null 2>&1; } ||
      echo "Could not install $p" >&2
  done
fi
