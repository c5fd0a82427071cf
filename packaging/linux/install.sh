#!/usr/bin/env bash
# Installs Gloop for this user: the app under ~/.local/lib/gloop, the command ~/.local/bin/gloop, the desktop entry,
# the icons and the AppStream metainfo under ~/.local/share. PREFIX=DIR installs under DIR instead of ~/.local.
# Run it again to update; uninstall.sh takes it all away again (your slimes and settings stay).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
lib="$prefix/lib/gloop"
[ -x "$here/gloop" ] || { echo "install.sh: run it from the unpacked gloop folder (no gloop beside it)" >&2; exit 1; }
mkdir -p "$lib" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo"
# The app's own files, replaced as a whole so that nothing of an older version stays behind.
rm -rf "$lib.new"
mkdir -p "$lib.new"
cp -R "$here"/. "$lib.new"/
rm -rf "$lib.new/share" "$lib.new/install.sh"
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sfn "$lib/gloop" "$prefix/bin/gloop"
for d in "$here"/share/icons/hicolor/*; do
  mkdir -p "$prefix/share/icons/hicolor/$(basename "$d")/apps"
  cp "$d/apps/gloop.png" "$prefix/share/icons/hicolor/$(basename "$d")/apps/gloop.png"
done
# The desktop entry starts the installed file itself, so it works whether or not ~/.local/bin is on PATH.
sed "s|^Exec=gloop$|Exec=\"$lib/gloop\"|" "$here/share/applications/gloop.desktop" > "$prefix/share/applications/gloop.desktop"
cp "$here"/share/metainfo/*.metainfo.xml "$prefix/share/metainfo/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
echo "Gloop $("$lib/gloop" --version) is installed: start it from the desktop's menu or with $prefix/bin/gloop"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH; add it to start Gloop by name)" ;; esac
