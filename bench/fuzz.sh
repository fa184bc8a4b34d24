#!/usr/bin/env bash
# The long fuzz: random pointer, touch, key, focus and suspend events for thirty minutes of play for each of ten
# seeds, starting in the menu and in the game scene; afterwards the scripted child must complete the next cycle
# (tests/…/Hardening/FuzzTests.cs, whose short version runs in the test suite). About five minutes.
#   bench/fuzz.sh [SECONDS [SEEDS]]     defaults: 1800 and 1,2,…,10
set -euo pipefail
cd "$(dirname "$0")/.."
export FOREST_FEAST_FUZZ_SECONDS=${1:-1800} FOREST_FEAST_FUZZ_SEEDS=${2:-1,2,3,4,5,6,7,8,9,10}
exec bench/long-test.sh FuzzTests '(Menu|Prototype) seed [0-9]+:'
