#!/usr/bin/env python3
"""Synthesise every sound effect, ambience and menu tune of the game.

    python3 tools/sounds/make-sounds.py [--only TEXT] [--jobs N] [--keep-wav DIR]

Pure standard-library synthesis (additive voices, modal hits, filtered noise);
sox adds reverb, oggenc encodes.  Every random source is seeded from the output
name and oggenc gets a fixed serial, so two runs give byte-identical files.
Output: mono 44.1 kHz OGG under assets/audio/.

One module per family of sounds, each with its table of outputs (SOUNDS):
ambience.py, calls.py, effects.py, music.py; synth.py holds the shared helpers.
"""

import argparse
import array
import os
import random
import subprocess
import sys
import tempfile
import zlib
from multiprocessing import Pool

import ambience
import calls
import effects
import music
from synth import SR, circular, fade, hp1, lowpass, normalise, scale, write_wav

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
OUT = os.path.join(ROOT, "assets", "audio")

# path under assets/audio -> (generator, peak dBFS, loops)
CATALOGUE = {}
for _family in (ambience, effects, music, calls):
    CATALOGUE.update(_family.SOUNDS)


def build(job):
    rel, keep = job
    fn, peak_db, loops = CATALOGUE[rel]
    seed = zlib.crc32(rel.encode())
    x = fn(random.Random(seed))
    if loops:
        x = circular(lambda v: lowpass(hp1(v, 20.0), 9000, 4), x)
    else:
        x = fade(lowpass(hp1(x, 20.0), 9000, 4), 0.002, 0.01)
    x = normalise(x, peak_db)
    dst = os.path.join(OUT, rel)
    os.makedirs(os.path.dirname(dst), exist_ok=True)
    target = 10 ** (peak_db / 20.0)
    with tempfile.TemporaryDirectory() as d:
        wav = os.path.join(keep or d, rel.replace("/", "__")[:-4] + ".wav")
        for _ in range(4):
            write_wav(wav, x)
            subprocess.run(["oggenc", "-Q", "-q", "3", "--serial", str(seed & 0x7FFFFFFF), "-o", dst, wav],
                           check=True)
            # lossy coding moves peaks a little: pull the decoded peak back to the target
            got = decoded_peak(dst)
            if got <= target * 1.03:
                break
            x = scale(x, target / got)
    return rel, len(x) / SR


def decoded_peak(path):
    raw = subprocess.run(["sox", "-R", "-D", "-V1", path, "-t", "raw", "-e", "signed", "-b", "16", "-L", "-"],
                         check=True, capture_output=True).stdout
    data = array.array("h")
    data.frombytes(raw)
    if sys.byteorder != "little":
        data.byteswap()
    return max(max(data), -min(data)) / 32768.0


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--only", default="", help="build only outputs whose path contains this text")
    ap.add_argument("--jobs", type=int, default=os.cpu_count() or 1)
    ap.add_argument("--keep-wav", default="", help="also keep the intermediate WAV files here")
    args = ap.parse_args()
    if args.keep_wav:
        os.makedirs(args.keep_wav, exist_ok=True)
    jobs = [(rel, args.keep_wav) for rel in CATALOGUE if args.only in rel]
    # slowest first
    jobs.sort(key=lambda j: ("music" not in j[0], "cheer" not in j[0], "forest_loop" not in j[0], j[0]))
    with Pool(max(1, args.jobs)) as pool:
        for rel, secs in pool.imap_unordered(build, jobs):
            print("%6.2f s  assets/audio/%s" % (secs, rel))


if __name__ == "__main__":
    main()
