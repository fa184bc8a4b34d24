#!/usr/bin/env bash
# Prints the headless host's speed on the game scene: game seconds per wall second.
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-3600}
dotnet build -c Release src/ForestFeast >/dev/null
start=$(date +%s.%N)
dotnet src/ForestFeast/bin/Release/net10.0/linux-x64/forest-feast.dll --headless --scene Prototype --seconds "$secs" --seed 1 ${AUTOPLAY:+--autoplay} >/dev/null 2>&1
end=$(date +%s.%N)
python3 -c "print(f'headless_speed: {$secs/($end-$start):.0f}')"
