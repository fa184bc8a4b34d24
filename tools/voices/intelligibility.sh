#!/usr/bin/env bash
# Scores the English voice clips with an off-the-shelf recogniser (pocketsphinx with its US English
# model, Debian packages pocketsphinx and pocketsphinx-en-us): each clip is resampled to 16 kHz mono,
# padded with 0.3 s of silence, recognised, and compared word by word with its line in en.tsv.
# Prints every line's recognition and the word error rate over all lines; exits 1 above the limit.
#   tools/voices/intelligibility.sh [MAX_PERCENT [FOLDER]]   (default 30, assets/audio/LOCALIZED_ENGLISH)
# FOLDER lets another rendering of the English lines (another engine or voice) be scored the same way.
set -euo pipefail
top=$(cd "$(dirname "$0")/../.." && pwd)
limit=${1:-30}
clips=$(cd "${2:-$top/assets/audio/LOCALIZED_ENGLISH}" && pwd)
for tool in sox pocketsphinx_continuous python3; do
  command -v "$tool" >/dev/null || { echo "intelligibility: $tool not found" >&2; exit 2; }
done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export LC_ALL=C.UTF-8 top work clips

# One job per clip, on every core: line number, clip, recognised words.
grep -v '^#' "$top/tools/voices/en.tsv" | tail -n +2 | cut -f1 | nl -ba -w1 -s$'\t' |
  xargs -P "$(nproc)" -L1 bash -c '
    n=$0; clip=$1; wav="$work/$n.wav"
    sox -D "$clips/$clip.ogg" -r 16000 -c 1 -b 16 "$wav" pad 0.3 0.3
    heard=$(pocketsphinx_continuous -infile "$wav" -logfn /dev/null 2>/dev/null | tr "\n" " ")
    printf "%s\t%s\t%s\n" "$n" "$clip" "$heard" >"$work/$n.heard"'
cat "$work"/*.heard | sort -n >"$work/all"

python3 - "$top/tools/voices/en.tsv" "$work/all" "$limit" <<'PY'
import re, sys
table, heard_file, limit = sys.argv[1], sys.argv[2], float(sys.argv[3])
# The recogniser's dictionary spells American English.
SPELLING = {"favourite": "favorite"}

def words(s):
    s = s.lower().replace("-", " ")
    return [SPELLING.get(w, w) for w in re.findall(r"[a-z']+", s)]

def distance(a, b):
    row = list(range(len(b) + 1))
    for i, x in enumerate(a, 1):
        prev, row[0] = row[0], i
        for j, y in enumerate(b, 1):
            prev, row[j] = row[j], min(row[j] + 1, row[j - 1] + 1, prev + (x != y))
    return row[-1]

lines = [l.rstrip("\n").split("\t") for l in open(table, encoding="utf-8") if not l.startswith("#")][1:]
text = {c[0]: c[1] for c in lines}
errors = total = 0
for line in open(heard_file, encoding="utf-8"):
    _, clip, heard = (line.rstrip("\n").split("\t") + [""])[:3]
    ref, hyp = words(text[clip]), words(heard)
    e = distance(ref, hyp)
    errors, total = errors + e, total + len(ref)
    print(f"{clip}\t{e}/{len(ref)}\t{text[clip]}\t-> {' '.join(hyp)}")
wer = 100 * errors / total
print(f"word error rate: {wer:.1f} % ({errors} errors in {total} words), limit {limit:g} %")
sys.exit(0 if wer <= limit else 1)
PY
