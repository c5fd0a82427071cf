#!/usr/bin/env bash
# Builds Gloop's packages into dist/:
#
#   bash scripts/package.sh                 dist/gloop-VERSION-linux-x64.tar.gz
#   bash scripts/package.sh all             the same for linux-x64, win-x64 and osx-arm64 (cross-built)
#   bash scripts/package.sh win-x64 ...     the runtimes named
#
# Each archive holds one folder, gloop-VERSION-RID/, with a self-contained single-file executable and only its own
# runtime's native libraries, the fonts with their licences, and, for Linux, a desktop entry (gloop.desktop), the
# icon from 16 to 512 pixels, an AppStream metainfo file and install.sh / uninstall.sh (under ~/.local by default).
# The version is the VERSION file's. DIST=DIR writes somewhere else than dist/.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
version=$(tr -d ' \n\r' < VERSION)
dist=${DIST:-$repo/dist}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64)
[ "${rids[0]}" = all ] && rids=(linux-x64 win-x64 osx-arm64)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

# The icon set, painted by the game's own code.
dotnet build tools/PackageArt -c Release -nologo -v q >"$work/art.log" 2>&1 || { cat "$work/art.log"; exit 1; }
dotnet tools/PackageArt/bin/Release/net10.0/package-art.dll "$work/icons" >/dev/null

for rid in "${rids[@]}"; do
  name="gloop-$version-$rid"
  stage="$work/$name"
  echo "Building $name"
  if ! dotnet publish src/App -c Release -r "$rid" --self-contained -nologo -v q \
      -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true -p:DebugType=none -p:GenerateDocumentationFile=false -p:EnforceCodeStyleInBuild=false \
      -p:PublishReadyToRun=false \
      -o "$stage" >"$work/publish-$rid.log" 2>&1; then
    grep -E "error" "$work/publish-$rid.log" | sort -u >&2 || cat "$work/publish-$rid.log" >&2
    exit 1
  fi
  rm -f "$stage"/*.pdb "$stage"/*.dbg
  cp README.md "$stage/README.md"
  case "$rid" in
    linux-*)
      share="$stage/share"
      mkdir -p "$share/applications" "$share/metainfo"
      for d in "$work"/icons/*x*; do
        mkdir -p "$share/icons/hicolor/$(basename "$d")/apps"
        cp "$d/gloop.png" "$share/icons/hicolor/$(basename "$d")/apps/gloop.png"
      done
      cp packaging/linux/gloop.desktop "$share/applications/gloop.desktop"
      sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u +%Y-%m-%d)/g" \
        packaging/linux/app.gloop.gloop.metainfo.xml > "$share/metainfo/app.gloop.gloop.metainfo.xml"
      cp packaging/linux/install.sh packaging/linux/uninstall.sh "$stage/"
      chmod +x "$stage/install.sh" "$stage/uninstall.sh" "$stage/gloop"
      ;;
    *)
      cp "$work/icons/256x256/gloop.png" "$stage/gloop.png"
      ;;
  esac
  rm -f "$dist/$name.tar.gz"
  tar -C "$work" -czf "$dist/$name.tar.gz" "$name"
  echo "Wrote $dist/$name.tar.gz ($(du -h "$dist/$name.tar.gz" | cut -f1))"
done
