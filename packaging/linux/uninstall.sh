#!/usr/bin/env bash
# Removes what install.sh put under ~/.local (or PREFIX). Your slimes, settings and pictures stay where they are.
set -euo pipefail
prefix=${PREFIX:-$HOME/.local}
rm -rf "$prefix/lib/gloop"
[ -L "$prefix/bin/gloop" ] && rm -f "$prefix/bin/gloop"
rm -f "$prefix/share/applications/gloop.desktop" "$prefix/share/metainfo/app.gloop.gloop.metainfo.xml"
rm -f "$prefix"/share/icons/hicolor/*/apps/gloop.png
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
echo "Gloop is uninstalled (your slimes and settings are kept in its data folder)"
