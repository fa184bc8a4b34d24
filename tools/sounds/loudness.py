#!/usr/bin/env python3
"""Loudness of decoded clips after ITU-R BS.1770: K-weighting, 400 ms blocks.

    python3 tools/sounds/loudness.py FILE...

prints each file's gated integrated loudness (LUFS), its loudest 400 ms block
(momentary maximum, LUFS), the mean of the two (the level a short sound is
brought to) and its decoded peak (dBFS).  Mono clips only, which
is what the generator writes.
"""

import array
import math
import subprocess
import sys

BLOCK, STEP = 0.4, 0.1   # seconds: gating blocks overlap by 75 %
ABSOLUTE_GATE = -70.0
RELATIVE_GATE = -10.0


def decode(path):
    """(samples in -1..1, sample rate) of a mono clip, decoded by sox."""
    rate = int(subprocess.run(["soxi", "-r", path], check=True, capture_output=True, text=True).stdout)
    raw = subprocess.run(["sox", "-R", "-D", "-V1", path, "-t", "raw", "-e", "signed", "-b", "16", "-L", "-"],
                         check=True, capture_output=True).stdout
    data = array.array("h")
    data.frombytes(raw)
    if sys.byteorder != "little":
        data.byteswap()
    return [v / 32768.0 for v in data], rate


def _biquad(x, b, a):
    b0, b1, b2 = (c / a[0] for c in b)
    a1, a2 = a[1] / a[0], a[2] / a[0]
    out = [0.0] * len(x)
    x1 = x2 = y1 = y2 = 0.0
    for i, v in enumerate(x):
        y = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, v, y1, y
        out[i] = y
    return out


def k_weight(x, rate):
    """The BS.1770 pre-filter: a +4 dB high shelf above about 1.7 kHz, then a 38 Hz high pass."""
    gain_db, q, fc = 3.999843853973347, 0.7071752369554196, 1681.974450955533
    k = math.tan(math.pi * fc / rate)
    vh = 10 ** (gain_db / 20)
    vb = vh ** 0.4996667741545416
    a0 = 1 + k / q + k * k
    shelf_b = ((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0)
    shelf_a = (1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0)
    q, fc = 0.5003270373238773, 38.13547087602444
    k = math.tan(math.pi * fc / rate)
    a0 = 1 + k / q + k * k
    hp_b = (1.0, -2.0, 1.0)
    hp_a = (1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0)
    return _biquad(_biquad(x, shelf_b, shelf_a), hp_b, hp_a)


def _lufs(power):
    return -0.691 + 10 * math.log10(power) if power > 0 else -math.inf


def block_powers(x, rate):
    """Mean square of the K-weighted signal over every 400 ms block (one block for a shorter clip)."""
    y = k_weight(x, rate)
    sq = [v * v for v in y]
    n, step = int(round(BLOCK * rate)), int(round(STEP * rate))
    if len(sq) <= n:
        return [sum(sq) / max(1, len(sq))]
    run = [0.0]
    for v in sq:
        run.append(run[-1] + v)
    return [(run[i + n] - run[i]) / n for i in range(0, len(sq) - n + 1, step)]


def integrated(x, rate):
    """Gated integrated loudness in LUFS: blocks under -70 LUFS, then those 10 LU under the rest, left out."""
    kept = [p for p in block_powers(x, rate) if _lufs(p) > ABSOLUTE_GATE]
    if not kept:
        return -math.inf
    gate = _lufs(sum(kept) / len(kept)) + RELATIVE_GATE
    kept = [p for p in kept if _lufs(p) > gate]
    return _lufs(sum(kept) / len(kept))


def momentary_max(x, rate):
    return _lufs(max(block_powers(x, rate)))


def event(x, rate):
    """A short sound's loudness: the mean of its integrated loudness and of its loudest 400 ms, so that a
    call with one loud moment among quiet ones is judged by both, as a listener does."""
    return 0.5 * (integrated(x, rate) + momentary_max(x, rate))


def peak_db(x):
    p = max((abs(v) for v in x), default=0.0)
    return 20 * math.log10(p) if p > 0 else -math.inf


def measure(path):
    """(seconds, integrated LUFS, momentary maximum LUFS, peak dBFS) of a clip file."""
    x, rate = decode(path)
    return len(x) / rate, integrated(x, rate), momentary_max(x, rate), peak_db(x)


def main():
    for path in sys.argv[1:]:
        secs, lufs, mmax, pk = measure(path)
        print("%6.2f s  %6.1f LUFS  %6.1f LUFS max  %6.1f mean  %6.1f dBFS  %s"
              % (secs, lufs, mmax, 0.5 * (lufs + mmax), pk, path))


if __name__ == "__main__":
    main()
