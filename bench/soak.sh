#!/usr/bin/env bash
# The long soak: the scripted child plays the game scene headless, in-process, for two hours of game time for each
# of five seeds; every cycle must complete, nothing may throw, the scene must not grow (tests/…/Hardening/SoakTests.cs,
# whose short version runs in the test suite). About two minutes.
#   bench/soak.sh [GAME_SECONDS [SEEDS]]     defaults: 7200 and 1,2,3,4,5
set -euo pipefail
cd "$(dirname "$0")/.."
export FOREST_FEAST_SOAK_SECONDS=${1:-7200} FOREST_FEAST_SOAK_SEEDS=${2:-1,2,3,4,5}
exec bench/long-test.sh SoakTests 'seed [0-9]+:'
