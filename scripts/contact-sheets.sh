#!/usr/bin/env bash
# Contact sheets of every built-in slime: each slime is started under Xvfb with the same play script
# (docs/look/squish.play: a picture at rest, then one while two fingers squish it), and the pictures are laid out
# side by side, scaled down, in OUT/sheet.png (full-size pictures stay in OUT/full/).
#   bash scripts/contact-sheets.sh OUT [APP_DLL]     (APP_DLL: a built gloop.dll; default: build src/App)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: contact-sheets.sh OUT [APP_DLL]}
dll=${2:-}
mkdir -p "$out/full"
out=$(cd "$out" && pwd)
if [ -z "$dll" ]; then
  dotnet build src/App -c Release -o "$out/app" -v q -nologo >/dev/null
  dll=$out/app/gloop.dll
fi
play=$(pwd)/docs/look/squish.play
# Builds that open the menu first need the slime scene asked for (SCENE_OPT="" for older builds).
scene_opt=${SCENE_OPT---scene SlimeScene}
jobs=${JOBS:-3}
run_one() {
  local n=$1 dir=$out/full/$1
  mkdir -p "$dir"
  (cd "$dir" && xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$dll" --data-dir "$dir/data" $scene_opt --slime "$n" --mute \
     --play "$play" >"$dir/log.txt" 2>&1) || echo "slime $n: the app failed (see $dir/log.txt)" >&2
}
export -f run_one; export out dll play scene_opt
seq 0 25 | xargs -P "$jobs" -I{} bash -c 'run_one {}'
dotnet run --file scripts/ContactSheet.cs -- "$out/full" "$out/sheet.png"
dotnet run --file scripts/ContactSheet.cs -- "$out/full" "$out/sheet-small.png" 9
