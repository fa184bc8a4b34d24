# Sourced by the measuring and checking scripts: start_xvfb FIRST LAST starts a private Xvfb on the first free display
# number in FIRST..LAST, sets xvfb_pid and xvfb_display (":N"); returns 1 when none started. The caller kills it.
start_xvfb() {
  local n
  xvfb_pid= xvfb_display=
  for n in $(seq "$1" "$2"); do
    [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ] && continue
    Xvfb :$n -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 50); do [ -e /tmp/.X11-unix/X$n ] && break; sleep 0.1; done
    if [ -e /tmp/.X11-unix/X$n ] && kill -0 "$xvfb_pid" 2>/dev/null; then xvfb_display=:$n; return 0; fi
    kill "$xvfb_pid" 2>/dev/null || true
    xvfb_pid=
  done
  return 1
}
