#!/usr/bin/env bash
# Shows that what the window shows did not move: screenshots of both scenes at 1280x720 and 1920x1080, taken with the
# working tree and with a given commit under one private Xvfb, compared pixel by pixel (ImageMagick's compare).
#   tools/compare-shots.sh COMMIT [--keep DIR]
# Each shot gets a fresh settings folder and art cache and runs with --fixed-step, so both builds show the same moment.
# Prints, per shot, how many pixels differ and by how much at most (of 255, any channel): "same", "close" (no channel
# off by more than 2 and fewer than one pixel in a thousand off: a change of drawing that rounds a channel the other
# way at an edge, which nobody can see), "faint" (no channel off by more than 4 and on average less than a fifth of a
# step: the software renderer's 8-bit paths rounding blends and filtering down a step here and there, which nobody can
# see either; the window tests hold frames drawn the fast way against frames drawn plainly to the same bound), or
# "DIFFERENT".
# Exit code 0 when every pair is the same, close or faint, 1 otherwise.
set -euo pipefail
top=$(cd "$(dirname "$0")/.." && pwd)
base=${1:?usage: compare-shots.sh COMMIT [--keep DIR]}
keep=""
[ "${2:-}" = "--keep" ] && keep=$3 && mkdir -p "$keep"
command -v compare >/dev/null || { echo "compare-shots: needs ImageMagick (apt-get install -y imagemagick)" >&2; exit 2; }

work=$(mktemp -d)
xpid=""
. "$top/tools/two-builds.sh"
cleanup() {
  [ -n "$xpid" ] && kill "$xpid" 2>/dev/null || true
  remove_base "$top" "$work"
  rm -rf "$work"
}
trap cleanup EXIT
two_builds "$top" "$base" "$work" compare-shots

. "$top/tools/xvfb.sh"
start_xvfb 160 199 1920x1080 || { echo "compare-shots: Xvfb did not start" >&2; exit 2; }
xpid=$xvfb_pid
unset WAYLAND_DISPLAY

# SCENE AT SIZE: the menu while its title settles and later, the game scene walking and at an animal with its foods.
shots=("Menu 1.5 1280x720" "Menu 6 1920x1080" "Prototype 3 1280x720" "Prototype 3 1920x1080" "Prototype 26.5 1920x1080")
fail=0
for s in "${shots[@]}"; do
  read -r scene at size <<<"$s"
  tag="$scene-$at-$size"
  for side in now base; do
    home="$work/home-$side-$tag"; mkdir -p "$home"
    assets="$top/assets"; [ "$side" = base ] && assets="$work/base/assets"
    DISPLAY=$xvfb_display FOREST_FEAST_CONFIG_DIR="$home/config" XDG_CACHE_HOME="$home/cache" FOREST_FEAST_ASSETS="$assets" \
      "$work/bin-$side/forest-feast" --scene "$scene" --seed 3 --fixed-step --size "$size" --screenshot "$work/$side-$tag.png" --at "$at" \
      >/dev/null 2>"$work/$side-$tag.log" || { echo "compare-shots: $side shot $tag failed:"; tail -5 "$work/$side-$tag.log"; fail=1; continue; }
  done
  [ -s "$work/now-$tag.png" ] && [ -s "$work/base-$tag.png" ] || continue
  n=$(compare -metric AE "$work/base-$tag.png" "$work/now-$tag.png" null: 2>&1 || true)
  peak=$(compare -metric PAE "$work/base-$tag.png" "$work/now-$tag.png" null: 2>&1 | sed -E 's/.*\((.*)\).*/\1/' || true)
  peak=$(python3 -c "print(round(float('$peak') * 255))" 2>/dev/null || echo "?")
  mean=$(compare -metric MAE "$work/base-$tag.png" "$work/now-$tag.png" null: 2>&1 | sed -E 's/.*\((.*)\).*/\1/' || true)
  mean=$(python3 -c "print(f'{float(\"$mean\") * 255:.3f}')" 2>/dev/null || echo 9)
  read -r w h <<<"${size/x/ }"
  if [ "$n" = 0 ]; then echo "same      $tag"
  elif [ "$peak" != "?" ] && [ "$peak" -le 2 ] && python3 -c "import sys; sys.exit(0 if float('$n') * 1000 < $w * $h else 1)"; then
    echo "close     $tag: $n pixels, by up to $peak"
  elif [ "$peak" != "?" ] && [ "$peak" -le 4 ] && python3 -c "import sys; sys.exit(0 if float('$mean') < 0.2 else 1)"; then
    echo "faint     $tag: $n pixels, by up to $peak, on average $mean of a step"
  else echo "DIFFERENT $tag: $n pixels, by up to $peak"; fail=1; fi
done
[ -n "$keep" ] && cp "$work"/*.png "$keep"/
exit $fail
