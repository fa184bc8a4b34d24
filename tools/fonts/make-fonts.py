"""Cuts the game's text fonts out of openly licensed fonts, to the characters the game shows.

    tools/fonts/make-fonts.sh [--root DIR]... [--check]

Every text of the text table (assets/text/LocalizationTxt.xml) and every line of the voice tables (the `text` column
of tools/voices/*.tsv, which captions show) goes to the font of its language: the Japanese texts to the Japanese
face, the Chinese ones to the Simplified Chinese face (the two draw some of the same characters in different forms),
all others to the letters font. The letters font also keeps whole alphabets (ASCII, Latin-1, Latin Extended-A, basic
Cyrillic) so that a new line in one of those languages needs no new cut; the CJK faces keep ASCII, their punctuation
and (Japanese) all kana. Writes assets/fonts/: the subsets, their licences and fonts.tsv, which lists the fonts in the
order the game tries them and what each was cut for. The same sources give the same bytes.

Sources are Debian packages: fonts-sil-andika (Andika, a typeface made for beginning readers) and fonts-noto-cjk.
Each is looked for under every --root DIR (for example a package unpacked with `apt-get download fonts-sil-andika &&
dpkg-deb -x fonts-sil-andika_*.deb DIR`), then under /. --check writes nothing and fails when the committed files
differ from a fresh cut.
"""

import argparse
import csv
import hashlib
import io
import os
import re
import sys
import xml.etree.ElementTree as ET

from fontTools import subset
from fontTools.ttLib import TTFont

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "fonts")
TEXT_TABLE = os.path.join(ROOT, "assets", "text", "LocalizationTxt.xml")
VOICES = os.path.join(ROOT, "tools", "voices")


def span(first, last):
    return set(range(first, last + 1))


ASCII = span(0x20, 0x7E)
ALPHABETS = ASCII | span(0xA0, 0x17F) | span(0x400, 0x45F) | span(0x2010, 0x2027) | {0x20AC, 0x2212}
CJK_PUNCTUATION = span(0x3000, 0x303F) | span(0xFF01, 0xFF5E)
KANA = span(0x3041, 0x3096) | span(0x3099, 0x30FF)

# One source of each font: the Debian package, the file in it (with its face in a collection), the bytes it must have
# for the committed cut to come out again, and the licence paragraph of the package's copyright file.
SOURCES = {
    "letters": dict(package="fonts-sil-andika", version="6.101-2", file="usr/share/fonts/truetype/andika/Andika-Bold.ttf",
                    sha256="4361126189a2d0e0da66999352db58aaf1b4ca940faf8a8239d725f8303d890d",
                    licence="OFL-1.1-RFN"),
    "cjk": dict(package="fonts-noto-cjk", version="1:20220127+repack1-1", file="usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
                sha256="faa5f3656a78b2e2d450d27fe8382c778bc2b6bb5ea29c986664a6a435056ceb",
                licence="SIL-1.1"),
}

# The fonts in the order the game tries them. `texts`: the text table's language codes, or "*" for every code no other
# font takes; `voices`: the voice tables by file name, or "*" likewise. The Chinese face comes before the Japanese one:
# a Japanese text with kana is never covered by the Chinese face, so it always reaches the Japanese one.
FONTS = [
    dict(file="ForestFeastLetters-Bold.ttf", source="letters", face_name=None, texts="*", voices="*", extra=ALPHABETS,
         rename="Forest Feast Letters",
         about="Andika Bold 6.101, renamed Forest Feast Letters (its Reserved Font Names may not be used by a modified version)"),
    dict(file="NotoSansCJKsc-Bold.otf", source="cjk", face_name="Noto Sans CJK SC Bold", texts=["CH"], voices=["zh"],
         extra=ASCII | CJK_PUNCTUATION, rename=None, about="Noto Sans CJK SC Bold 2.004"),
    dict(file="NotoSansCJKjp-Bold.otf", source="cjk", face_name="Noto Sans CJK JP Bold", texts=["JP"], voices=[],
         extra=ASCII | CJK_PUNCTUATION | KANA, rename=None, about="Noto Sans CJK JP Bold 2.004"),
]

LICENCES = {"letters": "ForestFeastLetters-OFL.txt", "cjk": "NotoSansCJK-OFL.txt"}


def text_table():
    """Language code -> the texts of that code in the text table."""
    texts = {}
    for key in ET.parse(TEXT_TABLE).getroot().iter("TextKey"):
        for entry in key:
            texts.setdefault(entry.tag, []).append("".join(entry.itertext()))
    return texts


def voice_tables():
    """Voice table name (file name without .tsv) -> the lines of its `text` column, for every table with the columns
    `clip` and `text`."""
    tables = {}
    for name in sorted(os.listdir(VOICES)):
        if not name.endswith(".tsv"):
            continue
        with open(os.path.join(VOICES, name), encoding="utf-8") as f:
            rows = csv.reader((line for line in f if not line.startswith("#")), delimiter="\t", quoting=csv.QUOTE_NONE)
            header = next(rows)
            if "clip" not in header or "text" not in header:
                continue  # not a table of voice lines (the engines, the report)
            column = header.index("text")
            tables[name[:-4]] = [row[column] for row in rows if len(row) > column]
    return tables


def claim(wanted, available, taken):
    """The names a font takes: its own list, or for "*" every available name no other font lists."""
    if wanted == "*":
        return sorted(n for n in available if n not in taken)
    missing = [n for n in wanted if n not in available]
    if missing:
        sys.exit(f"make-fonts: no such source: {', '.join(missing)}")
    return list(wanted)


def plan():
    texts, voices = text_table(), voice_tables()
    listed_texts = {c for f in FONTS if f["texts"] != "*" for c in f["texts"]}
    listed_voices = {v for f in FONTS if f["voices"] != "*" for v in f["voices"]}
    for font in FONTS:
        font["text_codes"] = claim(font["texts"], texts, listed_texts)
        font["voice_tables"] = claim(font["voices"], voices, listed_voices)
        chars = set(font["extra"])
        for line in [t for c in font["text_codes"] for t in texts[c]] + [t for v in font["voice_tables"] for t in voices[v]]:
            chars.update(ord(ch) for ch in line if ord(ch) >= 0x20)
        font["chars"] = chars


def find(source, roots):
    for root in roots + ["/"]:
        path = os.path.join(root, source["file"])
        if os.path.exists(path):
            return path, root
    sys.exit(f"make-fonts: {source['file']} not found; install {source['package']} or unpack it and pass --root DIR")


def licence_text(root, source):
    """The licence paragraph of the package's copyright file, as plain text."""
    path = os.path.join(root, "usr/share/doc", source["package"], "copyright")
    with open(path, encoding="utf-8") as f:
        lines = f.read().split("\n")
    start = next(i for i, l in enumerate(lines) if l.strip() == f"License: {source['licence']}"
                 and i + 1 < len(lines) and lines[i + 1].startswith(" "))
    body = []
    for line in lines[start + 1:]:
        if not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    return "\n".join(body).rstrip() + "\n"


def notice(key, path):
    """The fonts made from one source, and the copyright and trademark lines of the source itself."""
    fonts = [f for f in FONTS if f["source"] == key]
    face = TTFont(path, fontNumber=face_number(path, fonts[0]["face_name"]), lazy=True)
    lines = [f"{f['file']}: a subset of {f['about']}." for f in fonts]
    lines += [face["name"].getDebugName(0), face["name"].getDebugName(7), "", ""]
    return "\n".join(lines)


def face_number(path, face_name):
    if face_name is None:
        return 0
    from fontTools.ttLib import TTCollection
    for i, f in enumerate(TTCollection(path).fonts):
        if f["name"].getDebugName(4) == face_name:
            return i
    sys.exit(f"make-fonts: {path} has no face {face_name}")


def cut(path, font):
    options = subset.Options()
    options.layout_features = []
    options.hinting = False
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "VORG", "vhea", "vmtx", "Silt", "DSIG", "gasp"]
    options.name_IDs = ["*"]
    options.name_languages = [0x409]
    options.notdef_outline = True
    options.glyph_names = False
    options.font_number = face_number(path, font["face_name"])
    face = subset.load_font(path, options)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(font["chars"]))
    subsetter.subset(face)
    if font["rename"]:
        rename(face, font["rename"])
    out = io.BytesIO()
    subset.save_font(face, out, options)
    return out.getvalue()


def rename(face, family):
    """A new name in every name record that carries the family's name (the source's Reserved Font Names go)."""
    style = face["name"].getDebugName(2) or "Regular"
    full = f"{family} {style}"
    postscript = re.sub(r"[^A-Za-z0-9]", "", family) + "-" + re.sub(r"[^A-Za-z0-9]", "", style)
    for record in face["name"].names:
        new = {1: family, 3: f"{postscript};{face['head'].fontRevision:.3f}", 4: full, 6: postscript,
               16: family, 17: style}.get(record.nameID)
        if new is not None:
            record.string = new


def manifest():
    lines = ["# The game's text fonts, in the order it tries them, and what each was cut for (text table codes; voice",
             "# tables). Written by tools/fonts/make-fonts.sh: change the script, not this file.",
             "file\ttexts\tvoices\tsource"]
    for font in FONTS:
        lines.append("\t".join([font["file"], " ".join(font["text_codes"]), " ".join(font["voice_tables"]),
                                font["about"] + f" (Debian {SOURCES[font['source']]['package']})"]))
    return "\n".join(lines) + "\n"


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--root", action="append", default=[], help="a folder holding unpacked packages (usr/share/...)")
    parser.add_argument("--check", action="store_true", help="compare with the committed files instead of writing")
    args = parser.parse_args()

    plan()
    files = {"fonts.tsv": manifest().encode("utf-8")}
    for key, source in SOURCES.items():
        path, root = find(source, args.root)
        with open(path, "rb") as f:
            digest = hashlib.sha256(f.read()).hexdigest()
        if digest != source["sha256"]:
            print(f"make-fonts: warning: {path} is not the file of {source['package']} {source['version']}: "
                  "the cut will differ from the committed one", file=sys.stderr)
        source["path"] = path
        files[LICENCES[key]] = (notice(key, path) + licence_text(root, source)).encode("utf-8")
    for font in FONTS:
        files[font["file"]] = cut(SOURCES[font["source"]]["path"], font)

    if args.check:
        stale = [n for n, data in files.items() if not os.path.exists(os.path.join(OUT, n))
                 or open(os.path.join(OUT, n), "rb").read() != data]
        for n in stale:
            print(f"make-fonts: {n} differs from a fresh cut", file=sys.stderr)
        sys.exit(1 if stale else 0)
    os.makedirs(OUT, exist_ok=True)
    for name, data in files.items():
        with open(os.path.join(OUT, name), "wb") as f:
            f.write(data)
    for font in FONTS:
        print(f"{font['file']}: {len(font['chars'])} characters, {len(files[font['file']]) // 1024} KB")


if __name__ == "__main__":
    main()
