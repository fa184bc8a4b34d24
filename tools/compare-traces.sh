#!/usr/bin/env bash
# Shows that behaviour did not move: runs seeded headless games with the working tree and with
# a given commit, and compares their traces and scene dumps byte for byte.
#   tools/compare-traces.sh COMMIT [--keep DIR] [--ignore KIND,...] [-- EXTRA GAME ARGS...]
# The runs: 60 s of "Menu" and 600 s of "Prototype" with autoplay, seeds 1 and 7. Extra game
# arguments (for example `--input FILE`) are added to every run of both builds. Each run gets a
# fresh, empty settings folder, defaults folder and art cache, so nothing of this machine leaks in; with
# FOREST_FEAST_COMPARE_SETTINGS set to a settings file, that file is copied into every run's folder as settings.json
# (for example to switch an addition off). --ignore leaves trace lines of the given kinds out of the comparison (for example `mix`, when an
# addition only adds lines of its own kind); KIND:NAME leaves out only the lines of that kind whose name starts with
# NAME (for example `pref:sticker`).
# Exit code 0 when every pair is identical, 1 when one differs (the first lines of the diff are shown).
set -euo pipefail
top=$(cd "$(dirname "$0")/.." && pwd)
base=${1:?usage: compare-traces.sh COMMIT [--keep DIR] [-- EXTRA ARGS...]}
shift
keep=""
ignore=""
while [ $# -gt 0 ]; do
  case "$1" in
    --keep) keep=$2; shift 2 ;;
    --ignore) ignore=$2; shift 2 ;;
    *) break ;;
  esac
done
[ "${1:-}" = "--" ] && shift
extra=("$@")

work=$(mktemp -d)
[ -n "$keep" ] && mkdir -p "$keep"
. "$top/tools/two-builds.sh"
cleanup() { remove_base "$top" "$work"; rm -rf "$work"; }
trap cleanup EXIT
two_builds "$top" "$base" "$work" compare-traces

runs=("Menu 60 1" "Menu 60 7" "Prototype 600 1 --autoplay" "Prototype 600 7 --autoplay")
fail=0
for r in "${runs[@]}"; do
  read -r scene secs seed more <<<"$r"
  tag="$scene-$seed"
  for side in now base; do
    home="$work/home-$side-$tag"; mkdir -p "$home"
    if [ -n "${FOREST_FEAST_COMPARE_SETTINGS:-}" ]; then
      mkdir -p "$home/config" && cp "$FOREST_FEAST_COMPARE_SETTINGS" "$home/config/settings.json"
    fi
    assets="$top/assets"; [ "$side" = base ] && assets="$work/base/assets"
    FOREST_FEAST_CONFIG_DIR="$home/config" FOREST_FEAST_DEFAULTS_DIR="$home/defaults" XDG_CACHE_HOME="$home/cache" FOREST_FEAST_ASSETS="$assets" \
      "$work/bin-$side/forest-feast" --headless --scene "$scene" --seconds "$secs" --seed "$seed" $more \
      "${extra[@]}" --trace "$work/$side-$tag.trace" --dump "$work/$side-$tag.dump" >/dev/null 2>"$work/$side-$tag.log" \
      || { echo "compare-traces: $side run $tag failed:"; tail -5 "$work/$side-$tag.log"; fail=1; }
  done
  if [ -n "$ignore" ]; then
    # KIND matches a line's kind; KIND:NAME its kind and the start of its name (the name follows the kind).
    pat=$(tr ',' '\n' <<<"$ignore" | sed -E 's/^([^:]*):(.*)$/\1","name":"\2/; s/^([^:"]*)$/\1"/' | paste -sd'|')
    for side in now base; do
      grep -vE "\"kind\":\"($pat)" "$work/$side-$tag.trace" >"$work/$side-$tag.kept" || true
      mv "$work/$side-$tag.kept" "$work/$side-$tag.trace"
    done
  fi
  for k in trace dump; do
    if cmp -s "$work/now-$tag.$k" "$work/base-$tag.$k"; then
      echo "same      $tag $k ($(wc -l <"$work/now-$tag.$k") lines)"
    else
      echo "DIFFERENT $tag $k"; diff "$work/base-$tag.$k" "$work/now-$tag.$k" | head -8 || true; fail=1
    fi
  done
done
[ -n "$keep" ] && cp "$work"/*.trace "$work"/*.dump "$keep"/
exit $fail
