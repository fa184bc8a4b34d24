#!/usr/bin/env bash
# Regenerates assets/fonts/ (see make-fonts.py): with a Python that has fontTools (Debian: python3-fonttools).
set -euo pipefail
for py in python3 /usr/bin/python3; do
  if command -v "$py" >/dev/null && "$py" -c 'import fontTools' 2>/dev/null; then
    exec "$py" "$(dirname "$0")/make-fonts.py" "$@"
  fi
done
echo "make-fonts: no Python with fontTools (apt-get install python3-fonttools)" >&2
exit 1
