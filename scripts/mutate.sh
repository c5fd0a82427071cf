#!/usr/bin/env bash
# Mutation test of one source file: Stryker.NET (the local tool pinned in .config/dotnet-tools.json) changes the
# file's code one small fault at a time and runs the tests that cover it; a change no test notices is a surviving
# mutant, a fault that would reach a user. It informs and enforces nothing; scripts/test.sh does not run it.
#
#   bash scripts/mutate.sh src/Engine/Storage/Settings.cs
#   bash scripts/mutate.sh src/Game/creation/SlimeTrade.cs Creation,Storage
#
# TESTS (optional) names the test namespaces to run, comma-separated, relative to the test project's root namespace
# (Gloop.Game.Tests.X, or Gloop.Engine.Tests); a name with a dot in it is taken as a full name. By default the game's
# tests of the file's own folder run (src/Game/creation -> Gloop.Game.Tests.Creation), all of Engine.Tests for the
# engine.
#
# Stryker compiles mutants of every file of the project whatever it is told to mutate, and its coverage pass
# instruments them all; in the slime's physics and the generated content's loops that instrumentation takes a lock
# millions of times per test. So it runs on a copy of the working tree in which every other file of the project
# starts with "Stryker disable all": their mutants are never placed, and the assembly under test differs from the
# real one only in PATH. PATH itself being one of the slime sheet's physics loops (src/Game/simulation/SlimeSheet*.cs),
# coverage analysis is off and only the Simulation tests run (unless TESTS says otherwise): a long run.
#
# Env: MUTATE_OUT (report folder, default /tmp/gloop-mutate/<file name>), MUTATE_CONCURRENCY (test runs at once,
#      default 4), MUTATE_TIMEOUT_MS (time a mutant's test run may take beyond the normal one, default 30000: the first test of a run pays
#      the one-time set-up of the game content, which the normal run charged to another test).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

if [ $# -lt 1 ] || [ ! -f "$1" ]; then
  echo "usage: bash scripts/mutate.sh src/.../File.cs [TestNamespace,...]" >&2
  exit 2
fi
file=$(realpath --relative-to="$root" "$1")
tests=${2:-}

case "$file" in
  src/Engine/*) project=Gloop.Engine.csproj; testdir=tests/Engine.Tests; testns=Gloop.Engine.Tests ;;
  src/Game/*)   project=Gloop.Game.csproj;   testdir=tests/Game.Tests;   testns=Gloop.Game.Tests ;;
  *) echo "mutate.sh: $file is not in src/Engine or src/Game (the projects with unit tests)" >&2; exit 2 ;;
esac
srcproj=$(echo "$file" | cut -d/ -f1-2)
rel=${file#"$srcproj"/}

physics=false
case "$file" in src/Game/simulation/SlimeSheet*.cs) physics=true ;; esac

# Default tests: the folder's namespace (the game's test tree mirrors its folders, capitalised), and for a few
# folders the tests that reach them from elsewhere (credits are paid from the sheet's events, the stores are used
# by the creation and the classic flows).
if [ -z "$tests" ] && [ "$testns" = Gloop.Game.Tests ]; then
  folder=$(echo "$rel" | cut -d/ -f1)
  case "$folder" in
    credits) tests=Credits,Simulation ;;
    slimes)  tests=Simulation ;;
    storage) tests=Storage,Creation ;;
    modes)   tests=Modes,Classic,Games ;;
    *)       tests=${folder^} ;;
  esac
fi
filter=""
if [ -n "$tests" ]; then
  IFS=',' read -ra names <<<"$tests"
  for n in "${names[@]}"; do
    [[ "$n" == *.* ]] || n="$testns.$n"
    filter+="${filter:+|}FullyQualifiedName~$n."
  done
fi
coverage=perTest
$physics && coverage=off

name=$(basename "$file" .cs)
out=${MUTATE_OUT:-/tmp/gloop-mutate/$name}
rm -rf "$out"
mkdir -p "$out/work"
work="$out/work"

# The copy: tracked and new files as they are in the working tree (not bin/ or obj/).
git ls-files -z --cached --others --exclude-standard |
  while IFS= read -r -d '' f; do [ -f "$f" ] && printf '%s\0' "$f"; done |
  xargs -0 cp --parents -t "$work"
find "$work/$srcproj" -name '*.cs' ! -path "$work/$file" -print0 |
  xargs -0 sed -i '1i // Stryker disable all : only the file under test is mutated'

cfg="$out/stryker-config.json"
cat >"$cfg" <<EOF
{
  "stryker-config": {
    "project": "$project",
    "configuration": "Release",
    "mutate": [ "$rel" ],
    "coverage-analysis": "$coverage",
    "test-case-filter": "$filter",
    "additional-timeout": ${MUTATE_TIMEOUT_MS:-30000},
    "concurrency": ${MUTATE_CONCURRENCY:-4},
    "reporters": [ "html", "json", "progress", "cleartext" ],
    "thresholds": { "high": 80, "low": 60, "break": 0 }
  }
}
EOF

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet tool restore >/dev/null
echo "mutating $file against $testdir${filter:+ ($filter)}, coverage $coverage"
log="$out/stryker.log"
set +e
( cd "$work/$testdir" && dotnet dotnet-stryker --config-file "$cfg" --output "$out/stryker" ) >"$log" 2>&1
rc=$?
set -e
grep -E 'mutants created|got status|will be tested|Time Elapsed|ERR\]' "$log" || true

report=$(find "$out/stryker" -name mutation-report.json 2>/dev/null | head -1)
html=$(find "$out/stryker" -name mutation-report.html 2>/dev/null | head -1)
if [ -z "$report" ]; then echo "mutate.sh: no report written (Stryker exit $rc); see $log" >&2; exit 1; fi
rm -rf "$work"

# The score and the surviving mutants, one line each: line, status, mutator, the replacement.
python3 - "$report" "$rel" "$file" <<'PY'
import json, sys
rep = json.load(open(sys.argv[1]))
counts, rows = {}, []
for path, f in rep["files"].items():
    if not path.replace("\\", "/").endswith("/" + sys.argv[2]):
        continue
    for m in f["mutants"]:
        s = m["status"]
        counts[s] = counts.get(s, 0) + 1
        if s in ("Survived", "NoCoverage"):
            rows.append((m["location"]["start"]["line"], s, m["mutatorName"], " ".join(m.get("replacement", "").split())[:100]))
killed = counts.get("Killed", 0) + counts.get("Timeout", 0)
live = counts.get("Survived", 0) + counts.get("NoCoverage", 0)
score = 100.0 * killed / (killed + live) if killed + live else 100.0
print(f"\n{sys.argv[3]}: mutation score {score:.1f}% ({killed} killed, {live} alive; "
      + ", ".join(f"{k} {v}" for k, v in sorted(counts.items())) + ")")
for line, s, mut, r in sorted(rows):
    print(f"  line {line:4}  {s:10} {mut}: {r}")
PY
echo "report: $html"
# Stryker 5.1's VSTest runner does not reach tests on xunit v3 (they run in a process of their own): the coverage
# capture fails and no mutant is ever seen, so every one "survives". Say so rather than print a false score.
if grep -q "test coverage capture failed" "$log"; then
  echo "mutate.sh: WARNING: Stryker could not watch the tests run (coverage capture failed); a score with nothing killed means the tests never saw the mutants, not that they missed them" >&2
  exit 1
fi
