#!/usr/bin/env bash
# The long soak: the scripted child plays the game scene headless, in-process, for two hours of game time for each
# of five seeds; every cycle must complete, nothing may throw, the scene must not grow (tests/…/Hardening/SoakTests.cs,
# whose short version runs in the test suite). About two minutes.
#   bench/soak.sh [GAME_SECONDS [SEEDS]]     defaults: 7200 and 1,2,3,4,5
set -euo pipefail
cd "$(dirname "$0")/.."
export FOREST_FEAST_SOAK_SECONDS=${1:-7200} FOREST_FEAST_SOAK_SEEDS=${2:-1,2,3,4,5}
log=$(mktemp)
set +e
dotnet test tests/ForestFeast.Tests -c Release --filter "FullyQualifiedName~Hardening.SoakTests" --logger "console;verbosity=detailed" >"$log" 2>&1
rc=$?
set -e
grep -E '^\s*(seed [0-9]+:|Passed |Failed |Error Message|Assert|Total tests|\s+Passed:|\s+Failed:)' "$log" || cat "$log"
rm -f "$log"
exit $rc
