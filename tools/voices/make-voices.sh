#!/usr/bin/env bash
# Renders the guide's voice clips from tools/voices/LANG.tsv into
# assets/audio/LOCALIZED_*/{Game,Menu}/ with the engine engines.tsv names for each language,
# and rewrites tools/voices/report.tsv. Output is reproducible byte for byte.
#   tools/voices/make-voices.sh            all languages
#   tools/voices/make-voices.sh en de      just these
#   tools/voices/make-voices.sh --report   measure the committed clips: pace, loudness, peak
# Needs: apt-get install -y espeak-ng festival festvox-us-slt-hts sox vorbis-tools
set -euo pipefail
for tool in espeak-ng text2wave sox oggenc oggdec python3; do
  command -v "$tool" >/dev/null || { echo "make-voices: $tool not found" >&2; exit 1; }
done
export LC_ALL=C.UTF-8
exec python3 "$(dirname "$0")/voices.py" "$@"
