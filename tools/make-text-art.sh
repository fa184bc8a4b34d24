#!/usr/bin/env bash
# Redraws every text picture listed in tools/text-art.tsv as SVG paths under assets/art/ui/,
# then the icons and buttons (tools/TextToPath/icons.py). The output is committed;
# the game never loads a font.
#
# Fonts (Debian packages): fonts-comfortaa (Latin), fonts-noto-cjk (Chinese, and Russian: Comfortaa's
# Cyrillic uses unusual letter shapes), fonts-motoya-l-maruberi (Japanese). Same fonts in, same files out.
#
#   tools/make-text-art.sh            redraw everything
#   tools/make-text-art.sh title/     redraw only outputs whose path starts with "title/"
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
table="$root/tools/text-art.tsv"
out="$root/assets/art/ui"
only="${1:-}"

find_font() { # file name, Debian package
    local f
    f="$(find /usr/share/fonts /usr/local/share/fonts -name "$1" 2>/dev/null | sort | head -n1)"
    if [[ -z "$f" ]]; then
        echo "font $1 not found: apt-get install -y $2" >&2
        exit 1
    fi
    echo "$f"
}
latin="$(find_font Comfortaa-Bold.ttf fonts-comfortaa)"
chinese="$(find_font NotoSansCJK-Bold.ttc fonts-noto-cjk):2" # face 2 = Simplified Chinese
japanese="$(find_font MTLmr3m.ttf fonts-motoya-l-maruberi)"

dotnet build "$root/tools/TextToPath/TextToPath.csproj" -c Release -o "$root/tools/TextToPath/bin/tool" \
    -nologo -v quiet >/dev/null
tool="$root/tools/TextToPath/bin/tool/TextToPath"

brown="#5b3216"
green="#b5ea63:#3f9a2d"
orange="#ffdc62:#f07f16"

draw() { # output, language, text
    local file="$1" lang="$2" text="$3" font="$latin"
    case "$lang" in
        zh | ru) font="$chinese" ;;
        ja) font="$japanese" ;;
    esac
    local -a style
    case "$file" in
        title/*)
            style=(--canvas 1400 360 --fill "$green" --fill "$orange" --outline "$brown"
                   --shadow "$brown:0.28:12" --wobble 4 --bounce 8 --fit 22)
            if [[ "$lang" == zh || "$lang" == ja ]]; then
                style+=(--size 270 --round 2 --outline-width 9 --tracking 40 --highlight 0.4 --highlight-edge 9)
            else
                style+=(--size 200 --round 9 --outline-width 14 --tracking 16 --highlight 0.4)
            fi ;;
        gate_line/*)
            style=(--canvas 1400 140 --size 84 --fill "#6b3b1a:#4e2a12" --fit 14)
            case "$lang" in
                zh) style+=(--round 0.6 --tracking 4) ;;
                ja) style+=(--round 1.6 --tracking 2) ;;
                *)  style+=(--round 1.4 --tracking 1.5) ;;
            esac ;;
        digits/*)
            # One baseline for all glyphs so they line up side by side.
            style=(--canvas 120 160 --size 132 --baseline 124 --fill "$orange" --round 4.5
                   --outline "$brown" --outline-width 6.5 --shadow "$brown:0.25:5" --highlight 0.35 --precision 2) ;;
        *) echo "no style for $file" >&2; exit 1 ;;
    esac
    "$tool" --out "$out/$file" --font "$font" --text "$text" "${style[@]}"
}

n=0
while IFS=$'\t' read -r file lang text; do
    [[ -z "$file" || "$file" == \#* ]] && continue
    [[ -n "$only" && "$file" != "$only"* ]] && continue
    draw "$file" "$lang" "$text"
    n=$((n + 1))
done < "$table"
echo "drew $n text pictures"

if [[ -z "$only" ]]; then
    python3 "$root/tools/TextToPath/icons.py" "$out"
fi
