#!/usr/bin/env python3
"""Renders the guide's voice lines from tools/voices/LANG.tsv into
assets/audio/<folder>/{Game,Menu}/*.ogg with the synthesiser that
tools/voices/engines.tsv names for the language, and measures them.

Each line: synthesiser -> 22050 Hz 16-bit mono (Festival voices resampled,
optionally a few semitones higher) -> silence trimmed to 0.1 s each side ->
K-weighted loudness set to TARGET_LUFS -> peaks limited to CEILING_DB ->
oggenc with a serial derived from the file's path, so the output is
byte-for-byte reproducible.

Tables: tab-separated, '#' comment lines, a header row naming the columns
clip (Game/NN_name or Menu/NN_name), text (the line as written, also stored as
the clip's title) and an optional say (what the synthesiser reads instead:
a respelling, pinyin with tone numbers, or espeak-ng phonemes in [[ ]]).

Every run that renders also measures every language's clips into
tools/voices/report.tsv (length, syllables, syllables per second, loudness and
peak of the decoded clip, and the file's hash), which the tests check.

Usage: voices.py [LANG ...]        render these (default: every language)
       voices.py --report [LANG ...]  measure the committed clips, print the
                                      pace and loudness per clip and language
"""

import array
import concurrent.futures
import hashlib
import math
import os
import re
import subprocess
import sys
import tempfile
import wave
import zlib

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
TABLES = os.path.join(ROOT, "tools", "voices")
AUDIO = os.path.join(ROOT, "assets", "audio")
REPORT = os.path.join(TABLES, "report.tsv")

RATE = 22050
TARGET_LUFS = -16.0
CEILING_DB = -1.0
DECODED_MAX_DB = -0.5
PAD_S = 0.1
# Silence between the phrases of a line (each phrase is synthesised on its own):
# after a sentence, and after a comma. Small children need the pauses.
SENTENCE_GAP_S = 0.6
COMMA_GAP_S = 0.3
QUALITY = "3"

# Bounds the report holds every clip and language to.
LOUDNESS_TOLERANCE_LU = 1.0
PACE_TOLERANCE = 0.15      # each language's syllables per second, relative to English
REFERENCE = "en"


class Voice:
    """One line of engines.tsv: how a language is spoken."""

    def __init__(self, row):
        self.code = row["code"]
        self.folder = row["folder"]
        self.engine = row["engine"]
        self.voice = row["voice"]
        self.speed = float(row["speed"])
        self.pitch = float(row["pitch"])
        self.vowels = row["vowels"]
        if self.engine not in ENGINES:
            sys.exit(f"engines.tsv: {self.code}: unknown engine '{self.engine}'")

    def syllables(self, text):
        """Vowel groups of the written line; for a script without them (vowels
        '-'), one syllable per character."""
        if self.vowels == "-":
            return sum(1 for c in text if "\u4e00" <= c <= "\u9fff")
        return len(re.findall(f"[{re.escape(self.vowels)}]+", text.lower()))


def read_tsv(path):
    """Rows as dicts; '#' lines are comments, the first other line names the columns."""
    rows, header = [], None
    with open(path, encoding="utf-8") as f:
        for n, line in enumerate(f, 1):
            line = line.rstrip("\n")
            if not line or line.startswith("#"):
                continue
            cells = [c.strip() for c in line.split("\t")]
            if header is None:
                header = cells
                continue
            if len(cells) != len(header):
                sys.exit(f"{path}:{n}: expected {len(header)} columns")
            rows.append(dict(zip(header, cells)))
    return rows


def read_voices():
    return {v.code: v for v in map(Voice, read_tsv(os.path.join(TABLES, "engines.tsv")))}


def read_table(code):
    """Rows of (clip, text, say) from LANG.tsv."""
    return [(r["clip"], r["text"], r.get("say", "") or r["text"])
            for r in read_tsv(os.path.join(TABLES, code + ".tsv"))]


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


# --- synthesisers -----------------------------------------------------------

def espeak(voice, say, tmp):
    """espeak-ng speaks at RATE already; speed is words per minute, pitch 0-99."""
    raw = os.path.join(tmp, "raw.wav")
    subprocess.run(["espeak-ng", "-b", "1", "-v", voice.voice, "-s", str(round(voice.speed)),
                    "-p", str(round(voice.pitch)), "-w", raw, say], check=True)
    return raw


def festival(voice, say, tmp):
    """Festival voice at 22050 Hz; speed is a factor on the voice's own speaking
    rate, pitch is in semitones. The pitch is raised by resampling (which also
    quickens the voice), so the voice is first slowed by the same factor: an
    HTS voice by its own rate parameter, any other by time-stretching."""
    shift = 2 ** (voice.pitch / 12)
    rate = voice.speed / shift
    text, raw = os.path.join(tmp, "line.txt"), os.path.join(tmp, "festival.wav")
    with open(text, "w", encoding="utf-8") as f:
        f.write(say + "\n")
    setup, stretch = [f"(voice_{voice.voice})"], []
    if voice.voice.endswith("_hts"):
        setup.append(f'(set! hts_engine_params (cons (list "-r" {rate:.4f}) hts_engine_params))')
    elif abs(rate - 1) > 1e-6:
        stretch = ["tempo", "-s", f"{rate:.4f}"]
    cmd = ["text2wave"] + [a for e in setup for a in ("-eval", e)] + [text, "-o", raw]
    subprocess.run(cmd, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    out = os.path.join(tmp, "raw.wav")
    # -D: no dither, which would add noise that differs from run to run.
    subprocess.run(["sox", "-D", raw, "-r", str(RATE), "-b", "16", "-c", "1", out]
                   + stretch + ["speed", f"{shift:.6f}"], check=True)
    return out


ENGINES = {"espeak": espeak, "festival": festival}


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


def clip_path(voice, clip):
    return os.path.join(AUDIO, voice.folder, clip + ".ogg")


def phrases(say):
    """The line cut after each sentence or comma mark that a space or the end follows
    (Chinese marks need no space; a mark inside [[phonemes]] stays), each with the
    pause that follows it."""
    parts, start, depth = [], 0, 0
    for i, c in enumerate(say):
        if say.startswith("[[", i):
            depth += 1
        elif say.startswith("]]", i):
            depth = max(0, depth - 1)
        if depth or c not in ".!?,;:。！？，；：":
            continue
        nxt = say[i + 1:i + 2]
        if nxt in ("", " ") or c in "。！？，；：":
            if nxt in ".!?":
                continue  # "?!" and "..." end together
            gap = COMMA_GAP_S if c in ",;:，；：" else SENTENCE_GAP_S
            parts.append((say[start:i + 1].strip(), gap))
            start = i + 1
    if say[start:].strip():
        parts.append((say[start:].strip(), 0.0))
    return [(p, g) for p, g in parts if p.strip(" .!?,;:。！？，；：")]


def speak(voice, say, tmp):
    """The line's phrases, each trimmed to PAD_S of quiet at both ends, joined by
    their pauses."""
    x, pad, pause = [], int(PAD_S * RATE), 0.0
    for phrase, gap in phrases(say):
        y = trim(read_wav(ENGINES[voice.engine](voice, phrase, tmp)))
        x += [0.0] * max(0, int(pause * RATE) - 2 * pad) + y if x else y
        pause = gap
    return x


def render(voice, clip, text, say):
    """Writes one clip."""
    with tempfile.TemporaryDirectory() as tmp:
        x = speak(voice, say, tmp)
        rel = f"{voice.folder}/{clip}.ogg"
        out = clip_path(voice, clip)
        os.makedirs(os.path.dirname(out), exist_ok=True)
        serial = zlib.crc32(rel.encode("utf-8")) & 0x7FFFFFFF
        wav, check = os.path.join(tmp, "clip.wav"), os.path.join(tmp, "check.wav")
        # Vorbis can overshoot the limited peaks; lower the ceiling until the
        # decoded clip keeps clear of full scale.
        ceiling_db = CEILING_DB
        while True:
            write_wav(wav, level(x, ceiling_db))
            subprocess.run(["oggenc", "-Q", "-q", QUALITY, "--serial", str(serial), "--utf8",
                            "-t", text, "-c", f"LANGUAGE={voice.code}", "-o", out, wav], check=True)
            subprocess.run(["oggdec", "-Q", "-o", check, out], check=True)
            decoded = peak_db(read_wav(check))
            if decoded <= DECODED_MAX_DB or ceiling_db < CEILING_DB - 3:
                break
            ceiling_db -= 0.5
        if decoded > DECODED_MAX_DB:
            sys.exit(f"{out}: decoded peak {decoded:.2f} dBFS")
        return out


def measure(voice, clip, text):
    """One report row of the committed clip: decoded length, loudness and peak."""
    path = clip_path(voice, clip)
    with tempfile.TemporaryDirectory() as tmp:
        wav = os.path.join(tmp, "m.wav")
        subprocess.run(["oggdec", "-Q", "-o", wav, path], check=True)
        x = read_wav(wav)
    with open(path, "rb") as f:
        digest = hashlib.sha256(f.read()).hexdigest()
    seconds = len(x) / RATE
    syllables = voice.syllables(text)
    pace = syllables / max(0.05, seconds - 2 * PAD_S)
    return {"code": voice.code, "clip": clip, "seconds": f"{seconds:.3f}",
            "syllables": str(syllables), "per_second": f"{pace:.2f}",
            "lufs": f"{loudness(x):.2f}", "peak_db": f"{peak_db(x):.2f}", "sha256": digest}


COLUMNS = ["code", "clip", "seconds", "syllables", "per_second", "lufs", "peak_db", "sha256"]


def write_report(rows):
    with open(REPORT, "w", encoding="utf-8", newline="\n") as f:
        f.write("# Written by voices.py: every clip's decoded length, syllables (vowel groups of the\n"
                "# written line; Chinese: characters), syllables per second of speech (the length\n"
                "# less 0.2 s of padding), integrated loudness (LUFS), peak (dBFS) and file hash.\n")
        f.write("\t".join(COLUMNS) + "\n")
        for r in rows:
            f.write("\t".join(r[c] for c in COLUMNS) + "\n")


def summarise(rows, voices, per_clip):
    """Prints pace and loudness per language (and per clip); returns the problems found."""
    problems, pace = [], {}
    for code in voices:
        mine = [r for r in rows if r["code"] == code]
        if not mine:
            continue
        syl = sum(int(r["syllables"]) for r in mine)
        speech = sum(float(r["seconds"]) - 2 * PAD_S for r in mine)
        pace[code] = syl / speech
        for r in mine:
            miss = float(r["lufs"]) - TARGET_LUFS
            flag = "" if abs(miss) <= LOUDNESS_TOLERANCE_LU else "  <- loudness"
            if per_clip or flag:
                print(f"{code}\t{r['clip']}\t{r['seconds']} s\t{r['syllables']} syl\t{r['per_second']}/s"
                  f"\t{r['lufs']} LUFS\t{r['peak_db']} dBFS{flag}")
            if flag:
                problems.append(f"{code} {r['clip']}: {r['lufs']} LUFS")
    ref = pace.get(REFERENCE)
    print("language\tsyllables/s\tvs " + REFERENCE + "\tloudness range (LUFS)")
    for code, p in pace.items():
        lufs = [float(r["lufs"]) for r in rows if r["code"] == code]
        rel = f"{100 * (p / ref - 1):+.1f} %" if ref else "-"
        print(f"{code}\t{p:.2f}\t{rel}\t{min(lufs):.2f} .. {max(lufs):.2f}")
        if ref and abs(p / ref - 1) > PACE_TOLERANCE:
            problems.append(f"{code}: {p:.2f} syllables/s, English {ref:.2f}")
    return problems


def run_all(pool, fn, jobs):
    futures = [pool.submit(fn, *job) for job in jobs]
    return [f.result() for f in futures]


def main(args):
    report_only = "--report" in args
    voices = read_voices()
    codes = [a for a in args if not a.startswith("--")] or list(voices)
    for code in codes:
        if code not in voices:
            sys.exit(f"unknown language '{code}', expected one of {' '.join(voices)}")
    tables = {code: read_table(code) for code in voices}
    with concurrent.futures.ProcessPoolExecutor() as pool:
        if not report_only:
            for code in codes:
                v = voices[code]
                written = run_all(pool, render, [(v, clip, text, say) for clip, text, say in tables[code]])
                wanted = {os.path.normpath(p) for p in written}
                # Drop clips no longer in the table: the game counts files by name order.
                for sub in ("Game", "Menu"):
                    d = os.path.join(AUDIO, v.folder, sub)
                    for name in sorted(os.listdir(d)) if os.path.isdir(d) else []:
                        p = os.path.normpath(os.path.join(d, name))
                        if name.endswith(".ogg") and p not in wanted:
                            os.remove(p)
                print(f"{code}: {len(written)} clips -> {os.path.relpath(os.path.join(AUDIO, v.folder), ROOT)}")
        rows = run_all(pool, measure, [(voices[c], clip, text) for c in voices for clip, text, _ in tables[c]])
    if not report_only:
        write_report(rows)
    shown = set(codes) | {REFERENCE}
    problems = summarise([r for r in rows if r["code"] in shown], voices, report_only)
    for p in problems:
        print("out of bounds: " + p, file=sys.stderr)
    return 1 if problems and report_only else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
