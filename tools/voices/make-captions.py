#!/usr/bin/env python3
"""Writes assets/text/captions.tsv, the text the game shows under each spoken line, from the voice tables:
one row per clip of every voiced language (its voice folder, the clip, the line as written). Needs only Python.

    python3 tools/voices/make-captions.py
"""
import os

TABLES = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(TABLES, "..", "..", "assets", "text", "captions.tsv")


def read_tsv(path):
    """Rows as dicts; '#' lines are comments, the first other line names the columns."""
    rows, header = [], None
    with open(path, encoding="utf-8") as f:
        for line in f:
            line = line.rstrip("\n")
            if not line or line.startswith("#"):
                continue
            cells = [c.strip() for c in line.split("\t")]
            if header is None:
                header = cells
            else:
                rows.append(dict(zip(header, cells)))
    return rows


def main():
    lines = ["# The guide's lines as the captions show them: voice folder, clip, text.",
             "# Made by tools/voices/make-captions.py from the voice tables; do not edit.",
             "folder\tclip\ttext"]
    for voice in read_tsv(os.path.join(TABLES, "engines.tsv")):
        for row in read_tsv(os.path.join(TABLES, voice["code"] + ".tsv")):
            lines.append(f'{voice["folder"]}\t{row["clip"]}\t{row["text"]}')
    with open(os.path.normpath(OUT), "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    print(f"wrote {len(lines) - 3} captions")


if __name__ == "__main__":
    main()
