#!/usr/bin/env python3
"""Writes assets/text/captions.tsv, the text the game shows under each spoken line, from the voice tables:
one row per clip of every voiced language (its voice folder, the clip, the line as written). Needs only Python.

    python3 tools/voices/make-captions.py
"""
import os

from voices import read_tsv  # the voice tables are read as the voice generator reads them

TABLES = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(TABLES, "..", "..", "assets", "text", "captions.tsv")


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
