#!/usr/bin/env python3
"""Renders the guide's voice lines from tools/voices/LANG.tsv into
assets/audio/LOCALIZED_<LANGUAGE>/{Game,Menu}/*.ogg.

Each line: espeak-ng (higher female variant, slow) -> silence trimmed to
0.1 s each side -> K-weighted loudness set to TARGET_LUFS -> peaks limited
to CEILING_DB -> 16-bit 22050 Hz mono -> oggenc with a serial derived from
the file's path, so the output is byte-for-byte reproducible.

Tables: tab-separated, '#' comment lines, a header row naming the columns
clip (Game/NN_name or Menu/NN_name), text (the line as written, also stored as
the clip's title) and an optional say (what the synthesiser reads instead,
e.g. pinyin with tone numbers).

Usage: voices.py [--report] [LANG ...]   (default: every table)
--report prints clip, seconds, source LUFS and decoded peak dBFS.
"""

import array
import math
import os
import subprocess
import sys
import tempfile
import wave
import zlib

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
TABLES = os.path.join(ROOT, "tools", "voices")
AUDIO = os.path.join(ROOT, "assets", "audio")

RATE = 22050
VARIANT = "f3"
PITCH = 55
TARGET_LUFS = -16.0
CEILING_DB = -1.0
DECODED_MAX_DB = -0.5
PAD_S = 0.1
QUALITY = "3"

# code: (espeak-ng voice, words per minute, output folder)
# Speeds differ because espeak-ng's rate means different syllable rates per
# language; these give roughly the same unhurried pace everywhere.
LANGUAGES = {
    "en": ("en", 110, "LOCALIZED_ENGLISH"),
    "nl": ("nl", 120, "LOCALIZED_DUTCH"),
    "de": ("de", 120, "LOCALIZED_GERMAN"),
    "ru": ("ru", 120, "LOCALIZED_RUSSIAN"),
    "fr": ("fr-fr", 100, "LOCALIZED_FRENCH"),
    "es": ("es", 120, "LOCALIZED_SPANISH"),
    "tr": ("tr", 125, "LOCALIZED_TURKISH"),
    "zh": ("cmn-latn-pinyin", 125, "LOCALIZED_CHINESE"),
}


def read_table(code):
    """Rows of (clip, text, say) from LANG.tsv; '#' lines are comments."""
    path = os.path.join(TABLES, code + ".tsv")
    rows, header = [], None
    with open(path, encoding="utf-8") as f:
        for n, line in enumerate(f, 1):
            line = line.rstrip("\n")
            if not line or line.startswith("#"):
                continue
            cells = line.split("\t")
            if header is None:
                header = cells
                continue
            if len(cells) != len(header):
                sys.exit(f"{path}:{n}: expected {len(header)} columns")
            row = dict(zip(header, cells))
            text = row["text"].strip()
            say = row.get("say", "").strip() or text
            rows.append((row["clip"].strip(), text, say))
    return rows


# --- signal helpers -------------------------------------------------------

def read_wav(path):
    with wave.open(path, "rb") as w:
        if w.getnchannels() != 1 or w.getsampwidth() != 2:
            sys.exit(f"{path}: expected 16-bit mono")
        if w.getframerate() != RATE:
            sys.exit(f"{path}: expected {RATE} Hz, got {w.getframerate()}")
        data = array.array("h")
        data.frombytes(w.readframes(w.getnframes()))
    if sys.byteorder == "big":
        data.byteswap()
    return [s / 32768.0 for s in data]


def write_wav(path, samples):
    data = array.array("h", (max(-32767, min(32767, round(s * 32768.0))) for s in samples))
    if sys.byteorder == "big":
        data.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(data.tobytes())


def trim(x):
    """Cuts leading/trailing silence, leaving PAD_S of quiet at each end."""
    win = int(0.01 * RATE)
    levels = []
    for i in range(0, max(1, len(x) - win + 1), win):
        seg = x[i:i + win]
        levels.append(math.sqrt(sum(s * s for s in seg) / len(seg)))
    loudest = max(levels) if levels else 0.0
    if loudest <= 0.0:
        sys.exit("synthesiser produced silence")
    gate = loudest * 10 ** (-45 / 20)
    voiced = [i for i, v in enumerate(levels) if v > gate]
    first, last = voiced[0] * win, min(len(x), (voiced[-1] + 1) * win)
    pad = int(PAD_S * RATE)
    lead = max(0, pad - first)
    tail = max(0, last + pad - len(x))
    y = [0.0] * lead + x[max(0, first - pad):last + pad] + [0.0] * tail
    fade = int(0.02 * RATE)
    for i in range(fade):
        g = i / fade
        y[i] *= g
        y[-1 - i] *= g
    return y


def biquad(x, b, a):
    b0, b1, b2 = (c / a[0] for c in b)
    a1, a2 = a[1] / a[0], a[2] / a[0]
    y, x1, x2, y1, y2 = [], 0.0, 0.0, 0.0, 0.0
    for s in x:
        o = b0 * s + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, s, y1, o
        y.append(o)
    return y


def k_weight(x):
    # ITU-R BS.1770 pre-filter (high shelf + high pass) for this sample rate.
    g, q, fc = 3.99984385397, 0.7071752369554193, 1681.9744509555319
    A, w0 = 10 ** (g / 40), 2 * math.pi * fc / RATE
    al, c, sa = math.sin(w0) / (2 * q), math.cos(w0), math.sqrt(A)
    shelf_b = (A * ((A + 1) + (A - 1) * c + 2 * sa * al),
               -2 * A * ((A - 1) + (A + 1) * c),
               A * ((A + 1) + (A - 1) * c - 2 * sa * al))
    shelf_a = ((A + 1) - (A - 1) * c + 2 * sa * al,
               2 * ((A - 1) - (A + 1) * c),
               (A + 1) - (A - 1) * c - 2 * sa * al)
    q, fc = 0.5003270373253953, 38.13547087613982
    w0 = 2 * math.pi * fc / RATE
    al, c = math.sin(w0) / (2 * q), math.cos(w0)
    hp_b = ((1 + c) / 2, -(1 + c), (1 + c) / 2)
    hp_a = (1 + al, -2 * c, 1 - al)
    return biquad(biquad(x, shelf_b, shelf_a), hp_b, hp_a)


def loudness(x):
    """Gated integrated loudness (LUFS) over 400 ms blocks, 75 % overlap."""
    y = k_weight(x)
    block, step = int(0.4 * RATE), int(0.1 * RATE)
    powers = [sum(s * s for s in y[i:i + block]) / block
              for i in range(0, len(y) - block + 1, step)]
    if not powers:
        powers = [sum(s * s for s in y) / len(y)]

    def lufs(p):
        return -0.691 + 10 * math.log10(p) if p > 0 else -math.inf

    kept = [p for p in powers if lufs(p) > -70]
    if not kept:
        return -math.inf
    rel = lufs(sum(kept) / len(kept)) - 10
    kept = [p for p in kept if lufs(p) > rel]
    return lufs(sum(kept) / len(kept))


def limit(x, ceiling):
    """Look-ahead peak limiter: a smooth gain dip around each overshoot."""
    n, half = len(x), int(0.004 * RATE)
    need = [1.0] * n
    over = False
    for i, s in enumerate(x):
        if abs(s) > ceiling:
            need[i] = ceiling / abs(s)
            over = True
    if not over:
        return x
    # Widen every dip to +-half samples, then average over the same width:
    # each sample's gain stays at or below what its own peak needs.
    low = [1.0] * n
    for i, g in enumerate(need):
        if g < 1.0:
            for k in range(max(0, i - half), min(n, i + half + 1)):
                if g < low[k]:
                    low[k] = g
    width = 2 * half + 1
    acc = sum(low[:half]) + (width - half) * 1.0
    out = []
    for i in range(n):
        j_in, j_out = i + half, i - half - 1
        acc += (low[j_in] if j_in < n else 1.0) - (low[j_out] if j_out >= 0 else 1.0)
        out.append(x[i] * acc / width)
    return out


# --- rendering --------------------------------------------------------------

def level(x, ceiling_db):
    """Gain to TARGET_LUFS with peaks limited to ceiling_db."""
    # Limiting lowers the level a little; re-aim until the result sits on target.
    gain_db, ceiling = TARGET_LUFS - loudness(x), 10 ** (ceiling_db / 20)
    for _ in range(4):
        y = limit([s * 10 ** (gain_db / 20) for s in x], ceiling)
        miss = TARGET_LUFS - loudness(y)
        if abs(miss) < 0.1:
            break
        gain_db += miss
    return y


def peak_db(x):
    return 20 * math.log10(max(abs(s) for s in x))


def render(code, clip, text, say, tmp):
    """Writes one clip; returns (path, seconds, source LUFS, decoded peak dBFS)."""
    voice, speed, folder = LANGUAGES[code]
    raw = os.path.join(tmp, "raw.wav")
    subprocess.run(["espeak-ng", "-b", "1", "-v", f"{voice}+{VARIANT}", "-s", str(speed),
                    "-p", str(PITCH), "-w", raw, say], check=True)
    x = trim(read_wav(raw))
    source_lufs = loudness(x)

    rel = f"{folder}/{clip}.ogg"
    out = os.path.join(AUDIO, folder, clip + ".ogg")
    os.makedirs(os.path.dirname(out), exist_ok=True)
    serial = zlib.crc32(rel.encode("utf-8")) & 0x7FFFFFFF
    wav, check = os.path.join(tmp, "clip.wav"), os.path.join(tmp, "check.wav")
    # Vorbis can overshoot the limited peaks; lower the ceiling until the
    # decoded clip keeps clear of full scale.
    ceiling_db = CEILING_DB
    while True:
        y = level(x, ceiling_db)
        write_wav(wav, y)
        subprocess.run(["oggenc", "-Q", "-q", QUALITY, "--serial", str(serial), "--utf8",
                        "-t", text, "-c", f"LANGUAGE={code}", "-o", out, wav], check=True)
        subprocess.run(["oggdec", "-Q", "-o", check, out], check=True)
        decoded = peak_db(read_wav(check))
        if decoded <= DECODED_MAX_DB or ceiling_db < CEILING_DB - 3:
            break
        ceiling_db -= 0.5
    if decoded > DECODED_MAX_DB:
        sys.exit(f"{out}: decoded peak {decoded:.2f} dBFS")
    return out, len(y) / RATE, source_lufs, decoded


def main(args):
    report = "--report" in args
    codes = [a for a in args if not a.startswith("--")] or list(LANGUAGES)
    for code in codes:
        if code not in LANGUAGES:
            sys.exit(f"unknown language '{code}', expected one of {' '.join(LANGUAGES)}")
    with tempfile.TemporaryDirectory() as tmp:
        for code in codes:
            rows = read_table(code)
            folder = os.path.join(AUDIO, LANGUAGES[code][2])
            wanted = set()
            for clip, text, say in rows:
                out, secs, lufs, peak = render(code, clip, text, say, tmp)
                wanted.add(os.path.normpath(out))
                if report:
                    print(f"{code}\t{clip}\t{secs:.2f}\t{lufs:.1f}\t{peak:.1f}\t{text}")
            # Drop clips no longer in the table: the game counts files by name order.
            for sub in ("Game", "Menu"):
                d = os.path.join(folder, sub)
                for name in sorted(os.listdir(d)) if os.path.isdir(d) else []:
                    p = os.path.normpath(os.path.join(d, name))
                    if name.endswith(".ogg") and p not in wanted:
                        os.remove(p)
            print(f"{code}: {len(rows)} clips -> {os.path.relpath(folder, ROOT)}")


if __name__ == "__main__":
    main(sys.argv[1:])
