# Sourced by the comparing scripts: two_builds TOP BASE WORK NAME checks out commit BASE of the repository at TOP
# into WORK/base (a detached worktree) and makes Release builds of the game from TOP's working tree into WORK/bin-now
# and from BASE into WORK/bin-base; NAME prefixes the messages. A failed build ends the script with code 2.
# remove_base TOP WORK removes that worktree again (for the caller's cleanup).
two_builds() {
  local top=$1 base=$2 work=$3 name=$4 dir out
  git -C "$top" worktree add --detach "$work/base" "$base" >/dev/null 2>&1
  for dir in "$top:$work/bin-now" "$work/base:$work/bin-base"; do
    out=${dir#*:} dir=${dir%%:*}
    dotnet build -c Release -v q -nologo "$dir/src/ForestFeast" -o "$out" >"$work/build.log" 2>&1 \
      || { cat "$work/build.log" >&2; echo "$name: build of $dir failed" >&2; exit 2; }
  done
}
remove_base() { git -C "$1" worktree remove --force "$2/base" >/dev/null 2>&1 || true; }
