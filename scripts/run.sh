#!/usr/bin/env bash
# Builds and starts Gloop; arguments go to the app (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh --app
dotnet run --project src/App -c Release -- "$@"
