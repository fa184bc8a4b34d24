#!/usr/bin/env bash
# Runs one class of the long hardening tests (tests/…/Hardening) in Release and shows its summary: the lines of each
# seed (those matching PATTERN), the failures and the totals; the whole log when none of that is found.
# Used by bench/soak.sh and bench/fuzz.sh, which set the length and the seeds.
#   bench/long-test.sh CLASS PATTERN
set -euo pipefail
cd "$(dirname "$0")/.."
class=${1:?usage: long-test.sh CLASS PATTERN} pattern=${2:?usage: long-test.sh CLASS PATTERN}
log=$(mktemp)
set +e
dotnet test tests/ForestFeast.Tests -c Release --filter "FullyQualifiedName~Hardening.$class" --logger "console;verbosity=detailed" >"$log" 2>&1
rc=$?
set -e
grep -E "^\s*($pattern|Passed |Failed |Error Message|Assert|Total tests|\s+Passed:|\s+Failed:)" "$log" || cat "$log"
rm -f "$log"
exit $rc
