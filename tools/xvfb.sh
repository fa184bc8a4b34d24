# Sourced by the measuring and checking scripts: start_xvfb FIRST LAST [SIZE [COMMAND...]] starts a private Xvfb on
# the first free display number in FIRST..LAST, with a screen of SIZE (WIDTHxHEIGHT, 1920x1080 unless given), started
# through COMMAND when given (for example `taskset -c 0,1`); sets xvfb_pid and xvfb_display (":N"); returns 1 when
# none started. The caller kills it.
start_xvfb() {
  local n first=$1 last=$2 size=${3:-1920x1080}
  shift 2
  [ $# -gt 0 ] && shift
  xvfb_pid= xvfb_display=
  for n in $(seq "$first" "$last"); do
    [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ] && continue
    "$@" Xvfb :$n -screen 0 "${size}x24" -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 50); do [ -e /tmp/.X11-unix/X$n ] && break; sleep 0.1; done
    if [ -e /tmp/.X11-unix/X$n ] && kill -0 "$xvfb_pid" 2>/dev/null; then xvfb_display=:$n; return 0; fi
    kill "$xvfb_pid" 2>/dev/null || true
    xvfb_pid=
  done
  return 1
}
