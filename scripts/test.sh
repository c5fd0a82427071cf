#!/usr/bin/env bash
# Sets up what the tests need, builds, runs every test project and prints "N passed, N failed" last.
# The window tests start their own Xvfb when no display is set.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || { echo "0 passed, 1 failed"; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
build=$(mktemp)
if ! dotnet build Gloop.slnx -c Release -nologo -v q >"$build" 2>&1; then
  grep -E "error" "$build" | sort -u
  rm -f "$build"
  echo "0 passed, 1 failed"
  exit 1
fi
rm -f "$build"
out=$(mktemp)
dotnet test Gloop.slnx -c Release --no-build -nologo 2>&1 | tee "$out"
rc=${PIPESTATUS[0]}
sum() { grep -oE "$1: +[0-9]+" "$out" | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
rm -f "$out"
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
[ "$skipped" -gt 0 ] && echo "($skipped skipped)"
echo "$passed passed, $failed failed"
[ "$rc" -eq 0 ] && [ "$failed" -eq 0 ]
