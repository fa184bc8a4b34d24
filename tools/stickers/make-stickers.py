#!/usr/bin/env python3
"""Draws each animal as one picture for the sticker book and the captions, from its rig:

    python3 tools/stickers/make-stickers.py

For every rig in assets/rigs/ except the guide's it stacks the animal's parts at rest, in draw order, on the rig's
canvas, and writes two pictures under assets/art/stickers/: NAME.svg (the animal as it is, with happy eyes where the
rig has them) and NAME_grey.svg (the same at rest in soft greys, for a sticker not yet earned). Each file records a
hash of what it was made from (the rig and every picture in the animal's art folder), so a test can tell when an
animal was redrawn and its stickers were not. Output is deterministic.
"""
import hashlib
import json
import os
import re

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
RIGS = os.path.join(ROOT, "assets", "rigs")
ART = os.path.join(ROOT, "assets", "art")
OUT = os.path.join(ART, "stickers")

HEX = re.compile(r"#([0-9a-fA-F]{6}|[0-9a-fA-F]{3})\b")
SVG_OPEN = re.compile(r"<svg\b[^>]*>", re.S)


def sources_hash(stem):
    """sha256 of the rig file, then every file of the animal's art folder in name order (the test computes the same)."""
    h = hashlib.sha256()
    with open(os.path.join(RIGS, stem + ".json"), "rb") as f:
        h.update(f.read())
    folder = os.path.join(ART, "animals", stem)
    for name in sorted(os.listdir(folder)):
        with open(os.path.join(folder, name), "rb") as f:
            h.update(f.read())
    return h.hexdigest()


def inner(svg_text):
    """The drawing inside a part's <svg> element."""
    m = SVG_OPEN.search(svg_text)
    end = svg_text.rfind("</svg>")
    return svg_text[m.end():end].strip()


def prefix_ids(body, p):
    """Gives every id of one part a prefix, with the references to it, so parts stacked in one file cannot clash."""
    ids = re.findall(r'\bid="([^"]+)"', body)
    for i in ids:
        body = re.sub(r'\bid="%s"' % re.escape(i), f'id="{p}{i}"', body)
        body = body.replace(f"url(#{i})", f"url(#{p}{i})").replace(f'href="#{i}"', f'href="#{p}{i}"')
    return body


def grey(match):
    """A colour as a soft grey of its own lightness: light enough to read as "not yet", dark lines still lines."""
    h = match.group(1)
    if len(h) == 3:
        h = "".join(c * 2 for c in h)
    r, g, b = (int(h[i:i + 2], 16) / 255 for i in (0, 2, 4))
    y = 0.299 * r + 0.587 * g + 0.114 * b
    v = 0.52 + 0.42 * y
    return "#%02x%02x%02x" % (round(v * 250), round(v * 252), round(v * 255))


def parts_at_rest(rig, happy):
    bones = [b for b in rig["bones"] if b.get("part")]
    bones.sort(key=lambda b: (b.get("order", 0), rig["bones"].index(b)))
    for b in bones:
        choices = b.get("parts")
        if choices:
            name = "happy" if happy and "happy" in choices else b["part"]
            yield choices[name]
        else:
            yield b["part"]


def sticker(stem, rig, happy, colour):
    w, h = rig["canvas"]
    out = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">',
           f"<!-- made by tools/stickers/make-stickers.py; sources {sources_hash(stem)} -->"]
    for n, part in enumerate(parts_at_rest(rig, happy)):
        with open(os.path.join(ART, part), encoding="utf-8") as f:
            body = prefix_ids(inner(f.read()), f"p{n}_")
        if colour is not None:
            body = HEX.sub(colour, body)
        out.append(f"<g>{body}</g>")
    out.append("</svg>")
    return "\n".join(out) + "\n"


def main():
    os.makedirs(OUT, exist_ok=True)
    made = 0
    for name in sorted(os.listdir(RIGS)):
        stem, ext = os.path.splitext(name)
        if ext != ".json" or not os.path.isdir(os.path.join(ART, "animals", stem)):
            continue
        with open(os.path.join(RIGS, name), encoding="utf-8") as f:
            rig = json.load(f)
        for suffix, happy, colour in (("", True, None), ("_grey", False, grey)):
            with open(os.path.join(OUT, stem + suffix + ".svg"), "w", encoding="utf-8", newline="\n") as f:
                f.write(sticker(stem, rig, happy, colour))
            made += 1
    print(f"drew {made} stickers")


if __name__ == "__main__":
    main()
