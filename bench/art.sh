#!/usr/bin/env bash
# Art and drawing speed, one `name: value` line per figure (progress on standard error):
#   art_cold_ms  rasterising every SVG under assets/art at the 1280x720 scale with an empty disk cache
#   art_warm_ms  the same pictures again, all from the disk cache
#   fps          uncapped frames per second of the game scene at 1280x720 under a private Xvfb (software GL), 20 s
# Needs the .NET SDK and xvfb (apt-get install -y xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${FPS_SECONDS:-20}

work=$(mktemp -d /tmp/ff-art.XXXXXX)
xvfb_pid=
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

echo "art.sh: building" >&2
dotnet build -c Release bench/ArtBench >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet build -c Release src/ForestFeast >>"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
bench=bench/ArtBench/bin/Release/net10.0/linux-x64/art-bench.dll
game=src/ForestFeast/bin/Release/net10.0/linux-x64/forest-feast.dll

# Each measurement is its own process, so the cold one also pays for loading Skia.
export XDG_CACHE_HOME=$work/cache
dotnet "$bench" cold
dotnet "$bench" warm

command -v Xvfb >/dev/null || { echo "art.sh: needs Xvfb (apt-get install -y xvfb)" >&2; exit 1; }
. tools/xvfb.sh
start_xvfb 200 260 || { echo "art.sh: could not start Xvfb" >&2; exit 1; }

echo "art.sh: game scene for $secs s under Xvfb $xvfb_display" >&2
DISPLAY=$xvfb_display timeout $((secs * 4 + 60)) dotnet "$game" --bench --scene Prototype --seconds "$secs" --size 1280x720 --seed 1 \
  >"$work/game.log" 2>&1 || { cat "$work/game.log" >&2; exit 1; }
fps=$(grep -o 'fps=[0-9.]*' "$work/game.log" | tail -1 | cut -d= -f2)
[ -n "$fps" ] || { cat "$work/game.log" >&2; exit 1; }
echo "fps: $fps"
