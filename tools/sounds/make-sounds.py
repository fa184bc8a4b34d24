#!/usr/bin/env python3
"""Synthesise every sound effect, ambience and menu tune of the game.

    python3 tools/sounds/make-sounds.py [--only TEXT] [--jobs N] [--keep-wav DIR]
    python3 tools/sounds/make-sounds.py --report    (the animal calls' loudness as heard)

Pure standard-library synthesis (additive voices, modal hits, filtered noise);
sox adds reverb, oggenc encodes.  Every random source is seeded from the output
name and oggenc gets a fixed serial, so two runs give byte-identical files.
Output: mono 44.1 kHz OGG under assets/audio/.

One module per family of sounds, each with its table of outputs (SOUNDS):
ambience.py, calls.py, effects.py, music.py; synth.py holds the shared helpers.
"""

import argparse
import math
import os
import random
import subprocess
import tempfile
import zlib
from multiprocessing import Pool

import ambience
import calls
import effects
import loudness
import music
from synth import SR, circular, fade, hp1, limit, lowpass, normalise, scale, write_wav

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
OUT = os.path.join(ROOT, "assets", "audio")
# limit a little under the peak level, so that the coded file's peaks stay within it
LIMIT_MARGIN_DB = 0.3

# path under assets/audio -> (generator, peak dBFS, loops, loudness): a sound with a loudness (LUFS, as
# loudness.event measures a short sound) is brought to it with its peaks limited to the peak level; one
# without is normalised to its peak level
CATALOGUE = {}
for _family in (ambience, effects, music, calls):
    CATALOGUE.update(_family.SOUNDS)


def build(job):
    rel, keep = job
    fn, peak_db, loops, lufs = CATALOGUE[rel]
    seed = zlib.crc32(rel.encode())
    x = fn(random.Random(seed))
    if loops:
        x = circular(lambda v: lowpass(hp1(v, 20.0), 9000, 4), x)
    else:
        x = fade(lowpass(hp1(x, 20.0), 9000, 4), 0.002, 0.01)
    if lufs is None:
        x = normalise(x, peak_db)
    else:
        x = to_loudness(x, lufs, peak_db - LIMIT_MARGIN_DB)
    dst = os.path.join(OUT, rel)
    os.makedirs(os.path.dirname(dst), exist_ok=True)
    target = 10 ** (peak_db / 20.0)
    with tempfile.TemporaryDirectory() as d:
        wav = os.path.join(keep or d, rel.replace("/", "__")[:-4] + ".wav")
        for _ in range(4):
            write_wav(wav, x)
            subprocess.run(["oggenc", "-Q", "-q", "3", "--serial", str(seed & 0x7FFFFFFF), "-o", dst, wav],
                           check=True)
            # lossy coding moves peaks and loudness a little: pull the decoded file back to its targets
            y, _ = loudness.decode(dst)
            got = max(abs(v) for v in y)
            if lufs is None:
                if got <= target * 1.03:
                    break
                x = scale(x, target / got)
                continue
            off = lufs - loudness.event(y, SR)
            if abs(off) < 0.05 and got <= target * 1.03:
                break
            x = scale(x, min(10 ** (off / 20.0), target / got))
    return rel, len(x) / SR


def to_loudness(x, lufs, ceiling_db):
    """x scaled to the loudness lufs, peaks limited to ceiling_db: the limiter takes a little loudness
    away, so the gain is raised again until the loudness holds."""
    ceiling = 10 ** (ceiling_db / 20.0)
    gain = 10 ** ((lufs - loudness.event(x, SR)) / 20.0)
    for _ in range(8):
        y = limit(scale(x, gain), ceiling)
        got = loudness.event(y, SR)
        if abs(got - lufs) < 0.02:
            break
        gain *= 10 ** ((lufs - got) / 20.0)
    return y


def report():
    """The committed call clips as heard: clip loudness plus the source volume the game plays them at."""
    rows = []
    for a in calls.ANIMALS:
        secs, lufs, mmax, pk = loudness.measure(os.path.join(OUT, "animals", "%s_call.ogg" % a))
        gain = 20 * math.log10(calls.CALL_VOLUME[a])
        rows.append((a, secs, lufs, mmax, pk, calls.CALL_VOLUME[a], lufs + gain, mmax + gain))
    print("call       seconds  clip LUFS  max LUFS  peak dBFS  volume  heard LUFS  heard max")
    for r in rows:
        print("%-10s %6.2f   %7.1f   %7.1f   %7.1f    %5.2f   %7.1f     %7.1f" % r)
    heard = [r[6] for r in rows]
    heard_max = [r[7] for r in rows]
    level = [0.5 * (a + b) for a, b in zip(heard, heard_max)]
    print("heard, integrated: %.1f to %.1f LUFS, spread %.1f dB" % (min(heard), max(heard), max(heard) - min(heard)))
    print("heard, loudest 400 ms: %.1f to %.1f LUFS, spread %.1f dB"
          % (min(heard_max), max(heard_max), max(heard_max) - min(heard_max)))
    print("heard, mean of the two: %.1f to %.1f LUFS (target %.1f)" % (min(level), max(level), calls.HEARD_LUFS))


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--only", default="", help="build only outputs whose path contains this text")
    ap.add_argument("--jobs", type=int, default=os.cpu_count() or 1)
    ap.add_argument("--keep-wav", default="", help="also keep the intermediate WAV files here")
    ap.add_argument("--report", action="store_true", help="measure the committed animal calls as heard, build nothing")
    args = ap.parse_args()
    if args.report:
        report()
        return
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
