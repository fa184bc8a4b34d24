#!/usr/bin/env python3
"""Synthesise every sound effect, ambience and menu tune of the game.

    python3 tools/sounds/make-sounds.py [--only TEXT] [--jobs N] [--keep-wav DIR]

Pure standard-library synthesis (additive voices, modal hits, filtered noise);
sox adds reverb, oggenc encodes.  Every random source is seeded from the output
name and oggenc gets a fixed serial, so two runs give byte-identical files.
Output: mono 44.1 kHz OGG under assets/audio/.
"""

import argparse
import array
import math
import os
import random
import subprocess
import sys
import tempfile
import wave
import zlib
from multiprocessing import Pool

SR = 44100
TAU = 2.0 * math.pi
ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
OUT = os.path.join(ROOT, "assets", "audio")

sin = math.sin
cos = math.cos
exp = math.exp


# --------------------------------------------------------------------------
# Basic buffers and curves

def ns(sec):
    return int(round(sec * SR))


def zeros(n):
    return [0.0] * n


def mix_into(dst, src, start, gain=1.0, wrap=False):
    """Add src*gain into dst at sample offset start (optionally wrapping around)."""
    n = len(dst)
    m = len(src)
    if wrap:
        i = start % n
        pos = 0
        while pos < m:
            seg = min(m - pos, n - i)
            dst[i:i + seg] = [a + gain * b for a, b in zip(dst[i:i + seg], src[pos:pos + seg])]
            pos += seg
            i = 0
        return
    if start < 0:
        src = src[-start:]
        m = len(src)
        start = 0
    seg = min(m, n - start)
    if seg > 0:
        dst[start:start + seg] = [a + gain * b for a, b in zip(dst[start:start + seg], src[:seg])]


def mul(a, b):
    return [x * y for x, y in zip(a, b)]


def scale(a, g):
    return [x * g for x in a]


def add(*bufs):
    n = max(len(b) for b in bufs)
    out = zeros(n)
    for b in bufs:
        mix_into(out, b, 0)
    return out


def curve(points, n, smooth=True):
    """Per-sample curve through (seconds, value) points, eased between points."""
    out = [float(points[0][1])] * n
    for (t0, v0), (t1, v1) in zip(points, points[1:]):
        b0, b1 = ns(t0), ns(t1)
        span = max(1, b1 - b0)
        dv = v1 - v0
        for i in range(max(0, b0), min(n, b1)):
            x = (i - b0) / span
            if smooth:
                x = 0.5 - 0.5 * cos(math.pi * x)
            out[i] = v0 + dv * x
    last = ns(points[-1][0])
    v = float(points[-1][1])
    for i in range(max(0, last), n):
        out[i] = v
    return out


def ad_env(n, attack, tau, hold=0.0):
    """Raised-cosine attack, optional hold, then exponential decay."""
    a = max(1, ns(attack))
    h = ns(hold)
    k = 1.0 / (tau * SR)
    out = zeros(n)
    for i in range(n):
        if i < a:
            out[i] = 0.5 - 0.5 * cos(math.pi * i / a)
        elif i < a + h:
            out[i] = 1.0
        else:
            out[i] = exp(-(i - a - h) * k)
    return out


def window(n, power=1.0):
    """Sine window (0 at both ends)."""
    if n <= 1:
        return [0.0] * n
    return [max(0.0, sin(math.pi * i / (n - 1))) ** power for i in range(n)]


def fade(x, fin=0.0, fout=0.0):
    x = list(x)
    n = len(x)
    a = min(n, ns(fin))
    for i in range(a):
        x[i] *= 0.5 - 0.5 * cos(math.pi * i / a)
    b = min(n, ns(fout))
    for i in range(b):
        x[n - 1 - i] *= 0.5 - 0.5 * cos(math.pi * i / b)
    return x


def peak(x):
    return max(abs(v) for v in x) if x else 0.0


def normalise(x, peak_db=-1.0):
    p = peak(x)
    if p <= 0:
        return list(x)
    return scale(x, 10 ** (peak_db / 20.0) / p)


def smooth_random(n, rng, rate, lo=0.0, hi=1.0):
    """Slowly wandering random curve (cosine-interpolated random points)."""
    step = max(1, int(SR / rate))
    pts = [rng.uniform(lo, hi) for _ in range(n // step + 3)]
    out = zeros(n)
    for i in range(n):
        j, r = divmod(i, step)
        x = 0.5 - 0.5 * cos(math.pi * r / step)
        out[i] = pts[j] + (pts[j + 1] - pts[j]) * x
    return out


# --------------------------------------------------------------------------
# Noise and filters

def white(n, rng):
    r = rng.random
    return [2.0 * r() - 1.0 for _ in range(n)]


def pink(n, rng):
    r = rng.random
    b0 = b1 = b2 = 0.0
    out = zeros(n)
    for i in range(n):
        w = 2.0 * r() - 1.0
        b0 = 0.99765 * b0 + w * 0.0990460
        b1 = 0.96300 * b1 + w * 0.2965164
        b2 = 0.57000 * b2 + w * 1.0526913
        out[i] = (b0 + b1 + b2 + w * 0.1848) * 0.2
    return out


def lp1(x, fc):
    a = exp(-TAU * fc / SR)
    b = 1.0 - a
    y = 0.0
    out = zeros(len(x))
    for i, v in enumerate(x):
        y = b * v + a * y
        out[i] = y
    return out


def hp1(x, fc):
    return [a - b for a, b in zip(x, lp1(x, fc))]


def _coeffs(kind, f, q):
    f = min(max(f, 10.0), SR * 0.45)
    w = TAU * f / SR
    cw, sw = cos(w), sin(w)
    al = sw / (2.0 * q)
    if kind == "lp":
        b0 = (1 - cw) / 2
        b1 = 1 - cw
        b2 = b0
    elif kind == "hp":
        b0 = (1 + cw) / 2
        b1 = -(1 + cw)
        b2 = b0
    else:  # band-pass, 0 dB peak
        b0, b1, b2 = al, 0.0, -al
    a0 = 1 + al
    return b0 / a0, b1 / a0, b2 / a0, -2 * cw / a0, (1 - al) / a0


def biquad(x, kind, f, q=0.7071, block=32):
    """RBJ biquad; f may be a number or a per-sample list (updated per block)."""
    n = len(x)
    out = zeros(n)
    varying = isinstance(f, list)
    if not varying:
        b0, b1, b2, a1, a2 = _coeffs(kind, f, q)
    x1 = x2 = y1 = y2 = 0.0
    for i0 in range(0, n, block):
        if varying:
            b0, b1, b2, a1, a2 = _coeffs(kind, f[i0], q)
        for i in range(i0, min(n, i0 + block)):
            xi = x[i]
            y = b0 * xi + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, xi, y1, y
            out[i] = y
    return out


def lowpass(x, f, order=2):
    for _ in range(order // 2):
        x = biquad(x, "lp", f)
    return x


def highpass(x, f, order=2):
    for _ in range(order // 2):
        x = biquad(x, "hp", f)
    return x


def bandpass(x, f, q=1.0):
    return biquad(x, "bp", f, q)


def circular(fn, x):
    """Run a stateful filter as if x repeated forever (for loops)."""
    return fn(x + x)[len(x):]


# --------------------------------------------------------------------------
# Oscillators and voices

def damped(f, tau, n, amp=1.0):
    """amp * sin(w i) * exp(-i/tau), by a two-pole recursion."""
    w = TAU * f / SR
    r = exp(-1.0 / (tau * SR))
    c = 2 * r * cos(w)
    r2 = r * r
    out = zeros(n)
    if n < 2:
        return out
    y2, y1 = 0.0, r * sin(w)
    out[1] = y1 * amp
    for i in range(2, n):
        y = c * y1 - r2 * y2
        y2, y1 = y1, y
        out[i] = y * amp
    return out


def modes(partials, dur, attack=0.001):
    """Sum of damped sinusoids [(freq, amp, tau)], soft attack."""
    n = ns(dur)
    out = zeros(n)
    for f, a, tau in partials:
        if f < SR * 0.4:
            mix_into(out, damped(f, tau, n, a), 0)
    a = max(1, ns(attack))
    for i in range(min(a, n)):
        out[i] *= 0.5 - 0.5 * cos(math.pi * i / a)
    return out


def osc(freqs, harmonics=(1.0,), phase=0.0):
    """Additive oscillator with fixed harmonic amplitudes over a frequency track."""
    out = zeros(len(freqs))
    k = TAU / SR
    p = phase
    hs = [(h + 1, a) for h, a in enumerate(harmonics) if a]
    for i, f in enumerate(freqs):
        s = 0.0
        for h, a in hs:
            s += a * sin(h * p)
        out[i] = s
        p += k * f
        if p > 1e4:
            p = math.fmod(p, TAU)
    return out


def voice(f0, amp, harmonics_at, fmax=6000.0, block=32):
    """Band-limited harmonic source; harmonics_at(i, freqs) gives harmonic amplitudes."""
    n = len(f0)
    out = zeros(n)
    k = TAU / SR
    ph = 0.0
    for i0 in range(0, n, block):
        i1 = min(n, i0 + block)
        if amp[i0] == 0.0 and amp[i1 - 1] == 0.0:
            for i in range(i0, i1):
                ph += k * f0[i]
            continue
        f = f0[i0]
        kmax = max(1, int(fmax / f))
        freqs = [h * f for h in range(1, kmax + 1)]
        amps = harmonics_at(i0, freqs)
        hs = []
        for h, (fh, a) in enumerate(zip(freqs, amps), 1):
            x = fh / fmax
            if x > 0.75:
                a *= 0.5 + 0.5 * cos(math.pi * (x - 0.75) / 0.25)
            if a > 1e-4:
                hs.append((h, a))
        for i in range(i0, i1):
            s = 0.0
            for h, a in hs:
                s += a * sin(h * ph)
            out[i] = s * amp[i]
            ph += k * f0[i]
        if ph > 1e4:
            ph = math.fmod(ph, TAU)
    return out


# Formants (Hz, half-width Hz, gain) for a medium-sized voice; scaled per animal.
VOWELS = {
    "a": [(750, 110, 1.0), (1200, 120, 0.55), (2500, 160, 0.15)],
    "ae": [(700, 100, 1.0), (1700, 120, 0.55), (2500, 160, 0.2)],
    "o": [(500, 90, 1.0), (850, 100, 0.45), (2500, 160, 0.08)],
    "u": [(330, 70, 1.0), (800, 90, 0.25), (2300, 160, 0.05)],
    "e": [(500, 80, 1.0), (1800, 120, 0.5), (2550, 160, 0.25)],
    "i": [(300, 70, 1.0), (2250, 130, 0.4), (3000, 180, 0.25)],
    "m": [(260, 60, 1.0), (1200, 150, 0.06), (2400, 200, 0.03)],
    "r": [(480, 90, 1.0), (1250, 110, 0.45), (1650, 130, 0.35)],
}


def vowel_track(points, fscale, n):
    """Function sample -> formant list, interpolating [(seconds, vowel)] points."""
    pts = [(ns(t), VOWELS[v]) for t, v in points]

    def at(i):
        if i <= pts[0][0]:
            fa = fb = pts[0][1]
            x = 0.0
        elif i >= pts[-1][0]:
            fa = fb = pts[-1][1]
            x = 0.0
        else:
            for (ia, fa), (ib, fb) in zip(pts, pts[1:]):
                if ia <= i < ib:
                    x = (i - ia) / max(1, ib - ia)
                    x = 0.5 - 0.5 * cos(math.pi * x)
                    break
        return [((Fa + (Fb - Fa) * x) * fscale, (Ba + (Bb - Ba) * x) * fscale, Ga + (Gb - Ga) * x)
                for (Fa, Ba, Ga), (Fb, Bb, Gb) in zip(fa, fb)]
    return at


def vocal(dur, f0_pts, amp_pts, vowels, fscale=1.0, rng=None, breath=0.0, vib=(0.0, 0.0),
          jitter=0.0, am=(0.0, 0.0), tilt=1500.0, fmax=6000.0, floor=0.06):
    """A voiced syllable: pitch and loudness contours, vowel glides, breath."""
    n = ns(dur)
    f0 = curve(f0_pts, n)
    amp = curve(amp_pts, n)
    if vib[1]:
        rate, depth = vib
        f0 = [f * (1 + depth * sin(TAU * rate * i / SR)) for i, f in enumerate(f0)]
    if jitter and rng:
        j = smooth_random(n, rng, 30.0, -jitter, jitter)
        f0 = [f * (1 + d) for f, d in zip(f0, j)]
    if am[1]:
        rate, depth = am
        amp = [a * (1 - depth + depth * (0.5 + 0.5 * cos(TAU * rate * i / SR))) for i, a in enumerate(amp)]
    track = vowel_track(vowels, fscale, n)

    def harmonics_at(i, freqs):
        forms = track(i)
        res = []
        for fh in freqs:
            s = floor
            for F, B, G in forms:
                d = (fh - F) / B
                s += G / (1 + d * d)
            res.append(s / math.sqrt(1 + (fh / tilt) ** 2))
        return res
    out = voice(f0, amp, harmonics_at, fmax)
    if breath and rng:
        nz = white(n, rng)
        f1 = [track(i)[0][0] for i in range(0, n, 32)]
        f2 = [track(i)[1][0] for i in range(0, n, 32)]
        f1 = [f1[i // 32] for i in range(n)]
        f2 = [f2[i // 32] for i in range(n)]
        b = add(bandpass(nz, f1, 2.0), scale(bandpass(nz, f2, 3.0), 0.6))
        b = lowpass(b, 4500.0 * math.sqrt(fscale))
        g = breath * peak(out) / max(1e-9, peak(b) * max(amp))
        out = [o + g * v * a for o, v, a in zip(out, b, amp)]
    return out


def noise_burst(rng, dur, f, q, attack, tau, kind="bp"):
    n = ns(dur)
    x = white(n, rng)
    x = biquad(x, kind, f, q)
    return mul(x, ad_env(n, attack, tau))


# --------------------------------------------------------------------------
# sox helpers (reverb), WAV I/O

def write_wav(path, x, bits=16):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(bits // 8)
        w.setframerate(SR)
        if bits == 16:
            data = array.array("h", [int(round(max(-1.0, min(1.0, v)) * 32767)) for v in x])
        else:
            data = array.array("i", [int(round(max(-1.0, min(1.0, v)) * 2147483000)) for v in x])
        if sys.byteorder != "little":
            data.byteswap()
        w.writeframes(data.tobytes())


def read_raw32(path):
    data = array.array("i")
    with open(path, "rb") as f:
        data.frombytes(f.read())
    if sys.byteorder != "little":
        data.byteswap()
    return [v / 2147483648.0 for v in data]


def sox_wet_reverb(x, rev=50, damp=50, room=70, pre=10):
    """Wet-only sox reverb of x (same length as x)."""
    p = peak(x) or 1.0
    with tempfile.TemporaryDirectory() as d:
        src, dst = os.path.join(d, "in.wav"), os.path.join(d, "out.raw")
        write_wav(src, scale(x, 0.25 / p), bits=32)
        subprocess.run(["sox", "-R", "-D", "-V1", src, "-t", "raw", "-e", "signed", "-b", "32", "-L", dst, "reverb", "-w",
                        str(rev), str(damp), str(room), "100", str(pre), "0"], check=True)
        y = read_raw32(dst)
    y = scale(y, p / 0.25)
    return (y + zeros(len(x)))[:len(x)]


def reverb(x, wet=0.25, rev=50, damp=50, room=70, pre=10, tail=0.8, loop=False):
    if loop:
        w = sox_wet_reverb(x + x, rev, damp, room, pre)[len(x):]
        return [a + wet * b for a, b in zip(x, w)]
    x = x + zeros(ns(tail))
    w = sox_wet_reverb(x, rev, damp, room, pre)
    return [a + wet * b for a, b in zip(x, w)]


def fit(x, dur):
    """Pad or cut to dur seconds."""
    n = ns(dur)
    return (list(x) + zeros(n))[:n]


def loop_crossfade(x, length, xf):
    """x holds length+xf samples; fold the overhang over the start (equal power)."""
    out = list(x[:length])
    for i in range(xf):
        t = i / xf
        out[i] = x[i] * sin(0.5 * math.pi * t) + x[length + i] * cos(0.5 * math.pi * t)
    return out


# --------------------------------------------------------------------------
# Birds and forest sounds

def bird_note(f1, f2, dur, bend=1.0, h2=0.12, power=1.0):
    n = ns(dur)
    fr = [f1 + (f2 - f1) * ((i / max(1, n - 1)) ** bend) for i in range(n)]
    env = [e * (1 - 0.5 * (i / n)) for i, e in enumerate(window(n, power))]
    a = max(1, ns(0.006))
    for i in range(min(a, n)):
        env[i] *= i / a
    return mul(osc(fr, (1.0, h2, 0.03)), env)


def bird_phrase(rng, kind, pitch=1.0):
    """A short song: list of notes placed in a buffer."""
    notes = []
    if kind == "tweet":
        t = 0.0
        for _ in range(rng.randint(2, 4)):
            f = rng.uniform(2300, 2700) * pitch
            notes.append((t, f, f * rng.uniform(1.3, 1.45), rng.uniform(0.06, 0.08)))
            t += rng.uniform(0.13, 0.17)
        notes.append((t + 0.04, 3300 * pitch, 2500 * pitch, 0.1))
    elif kind == "seesaw":
        t = 0.0
        for _ in range(rng.randint(2, 3)):
            notes.append((t, 3100 * pitch, 2900 * pitch, 0.14))
            notes.append((t + 0.2, 2300 * pitch, 2200 * pitch, 0.14))
            t += 0.45
    else:  # "warble"
        t = 0.0
        f = rng.uniform(2600, 3000) * pitch
        for _ in range(rng.randint(6, 9)):
            g = f * rng.uniform(0.85, 1.15)
            notes.append((t, g, g * rng.uniform(0.8, 1.2), rng.uniform(0.04, 0.06)))
            t += rng.uniform(0.06, 0.08)
    end = max(t + d for t, _, _, d in notes) + 0.05
    buf = zeros(ns(end))
    for t, f1, f2, d in notes:
        mix_into(buf, bird_note(f1, f2, d), ns(t), rng.uniform(0.7, 1.0))
    return buf


def leaves_texture(rng, n, density, lo=1200.0, hi=5500.0):
    """Rustling: noise gated by many tiny random grains, per-sample density list."""
    env = zeros(n)
    i = 0
    while i < n:
        d = density[i]
        if d > 1e-3:
            glen = ns(rng.uniform(0.004, 0.025))
            g = window(glen, 2.0)
            a = rng.expovariate(1.0) * min(1.0, d)
            mix_into(env, g, i, a)
        i += max(1, int(SR / (40 + 400 * max(d, 1e-3)) * rng.uniform(0.3, 1.7)))
    x = mul(white(n, rng), env)
    x = highpass(x, lo)
    x = lowpass(x, hi, 4)
    return x


def wind(rng, n, center_pts, q=0.9, lp=900.0):
    nz = pink(n, rng)
    c = curve(center_pts, n)
    x = bandpass(nz, c, q)
    return lowpass(add(x, scale(lowpass(nz, lp * 0.4), 0.6)), lp)


def s_forest_loop(rng):
    L, XF = ns(24.0), ns(3.0)
    n = L + XF
    T = 24.0
    # periodic LFOs so the bed's slow motion repeats exactly every loop
    def lfo(i, parts):
        t = i / SR
        return sum(a * sin(TAU * k * t / T + p) for k, a, p in parts)
    gust = [0.62 + lfo(i, [(1, 0.18, 0.4), (3, 0.1, 1.7), (5, 0.06, 0.2)]) for i in range(n)]
    rust = [max(0.0, 0.35 + lfo(i, [(2, 0.25, 2.1), (7, 0.12, 0.9)])) for i in range(n)]
    nz = pink(n, rng)
    bed = lowpass(nz, 420.0, 4)
    bed = add(bed, scale(bandpass(nz, [300 + 250 * g for g in gust], 0.7), 0.8))
    bed = mul(bed, gust)
    leaves = leaves_texture(rng, n, [0.25 + 0.6 * r for r in rust], 1500, 5000)
    leaves = scale(leaves, 0.5 * peak(bed) / max(1e-9, peak(leaves)))
    hiss = lowpass(highpass(white(n, rng), 1800), 4500, 4)
    hiss = mul(hiss, [0.3 + 0.7 * g for g in gust])
    hiss = scale(hiss, 0.12 * peak(bed) / peak(hiss))
    bed = lowpass(highpass(add(bed, leaves, hiss), 70.0), 6000, 4)
    bed = loop_crossfade(bed, L, XF)
    bed = normalise(bed, 0.0)
    birds = zeros(L)
    t = 0.7
    kinds = ["tweet", "warble", "seesaw", "tweet", "warble", "tweet", "seesaw", "warble"]
    for k in kinds:
        ph = lowpass(bird_phrase(rng, k, rng.uniform(0.85, 1.1)), 4500)
        mix_into(birds, ph, ns(t), rng.uniform(0.14, 0.22) / peak(ph), wrap=True)
        t += rng.uniform(2.3, 3.6)
    birds = reverb(birds, wet=0.9, rev=70, damp=60, room=90, pre=20, loop=True)
    mixv = add(bed, birds)
    mixv = circular(lambda v: hp1(v, 30.0), mixv)
    return mixv


def s_wind_gust(rng):
    dur = 3.5
    n = ns(dur)
    x = wind(rng, n, [(0, 260), (1.3, 620), (2.2, 480), (3.5, 280)], 1.1, 1200.0)
    env = curve([(0, 0.0), (1.4, 1.0), (2.0, 0.85), (3.5, 0.0)], n)
    x = mul(x, env)
    lv = leaves_texture(rng, n, curve([(0, 0), (1.3, 0.0), (1.8, 0.7), (2.6, 0.2), (3.5, 0)], n), 1500, 4500)
    x = add(x, scale(lv, 0.25 * peak(x) / peak(lv)))
    return x


def s_leaves_rustle(rng):
    n = ns(2.5)
    dens = curve([(0, 0), (0.3, 0.8), (0.9, 0.5), (1.4, 1.0), (2.0, 0.3), (2.5, 0)], n)
    x = leaves_texture(rng, n, dens, 900, 5000)
    low = leaves_texture(rng, n, dens, 300, 1400)
    return add(x, scale(low, 0.5 * peak(x) / peak(low)))


def s_bird_chirp(rng):
    buf = zeros(ns(2.0))
    mix_into(buf, bird_phrase(rng, "tweet"), ns(0.08))
    mix_into(buf, bird_phrase(rng, "tweet", 1.05), ns(1.05), 0.9)
    return reverb(lowpass(buf, 6000), wet=0.25, rev=40, room=60, tail=0.3)


def s_bird_trill(rng):
    buf = zeros(ns(1.7))
    t = 0.08
    count = 16
    for k in range(count):
        f = 3300 - 900 * k / count
        amp = sin(math.pi * (k + 1) / (count + 1)) ** 0.7
        mix_into(buf, bird_note(f * 1.1, f * 0.9, 0.045, h2=0.1), ns(t), amp)
        t += 0.058
    mix_into(buf, bird_note(2200, 3300, 0.13, bend=2.0), ns(t + 0.08), 0.8)
    return reverb(lowpass(buf, 6000), wet=0.25, rev=40, room=60, tail=0.3)


def s_woodpecker(rng):
    buf = zeros(ns(2.3))
    for start, hits in ((0.1, 13), (1.15, 10)):
        for k in range(hits):
            d = rng.uniform(0.98, 1.02)
            hit = modes([(680 * d, 1.0, 0.02), (1130 * d, 0.55, 0.014), (1870 * d, 0.3, 0.009),
                         (2900 * d, 0.12, 0.005)], 0.08, 0.0008)
            mix_into(hit, lowpass(noise_burst(rng, 0.01, 3000, 0.7, 0.0005, 0.002), 4000), 0, 0.3)
            mix_into(buf, hit, ns(start + k * 0.055), 1.0 - 0.45 * k / hits)
    return reverb(lowpass(buf, 5000), wet=0.45, rev=60, damp=60, room=90, pre=15, tail=0.3)


def s_stream(rng):
    dur = 4.0
    n = ns(dur)
    nz = pink(n, rng)
    bed = add(bandpass(nz, 900, 0.6), scale(bandpass(nz, 2600, 0.9), 0.35))
    bed = mul(bed, smooth_random(n, rng, 6.0, 0.6, 1.0))
    bed = scale(bed, 1.0 / peak(bed))
    bub = zeros(n)
    for _ in range(90):
        f0 = math.exp(rng.uniform(math.log(450), math.log(1600)))
        blen = rng.uniform(0.02, 0.06)
        m = ns(blen)
        rise = rng.uniform(1.2, 1.7)
        fr = [f0 * (1 + (rise - 1) * i / m) for i in range(m)]
        b = mul(osc(fr), ad_env(m, 0.001, blen / 3.5))
        mix_into(bub, b, ns(rng.uniform(0.05, dur - 0.1)), rng.uniform(0.15, 0.5))
    bub = scale(bub, 1.0 / peak(bub))
    x = add(scale(lowpass(bed, 5000, 4), 0.55), scale(lowpass(bub, 5000), 0.6))
    x = reverb(x, wet=0.2, rev=40, room=50, tail=0.0)
    return fade(x, 0.5, 0.8)


def s_cuckoo(rng):
    buf = zeros(ns(2.4))
    for start in (0.08, 1.05):
        for off, f, d in ((0.0, 700, 0.17), (0.27, 565, 0.3)):
            n = ns(d)
            fr = curve([(0, f * 1.04), (0.04, f), (d, f * 0.985)], n)
            env = mul(curve([(0, 0), (0.025, 1), (d * 0.5, 0.85), (d, 0)], n), [1.0] * n)
            mix_into(buf, mul(osc(fr, (1.0, 0.07, 0.03)), env), ns(start + off))
    return reverb(buf, wet=0.35, rev=55, damp=60, room=80, pre=20, tail=0.0)


def s_owl_soft(rng):
    buf = zeros(ns(2.3))
    for start, d, f1, f2 in ((0.08, 0.36, 395, 372), (0.72, 0.17, 405, 388), (0.95, 0.45, 390, 352)):
        n = ns(d)
        fr = curve([(0, f1 * 0.97), (0.05, f1), (d, f2)], n)
        env = curve([(0, 0), (0.06, 1), (d * 0.6, 0.8), (d, 0)], n)
        tone = mul(osc(fr, (1.0, 0.05)), env)
        br = mul(lowpass(bandpass(white(n, rng), 420, 3.0), 1500, 4), env)
        mix_into(buf, add(tone, scale(br, 0.12 * peak(tone) / peak(br))), ns(start))
    return reverb(buf, wet=0.35, rev=55, damp=60, room=80, pre=20, tail=0.0)


# --------------------------------------------------------------------------
# Footsteps and interface sounds

def footstep(rng, bright):
    dur = 0.2
    n = ns(dur)
    thud = modes([(95 * bright, 0.7, 0.03), (180 * bright, 0.35, 0.02)], dur, 0.004)
    soil = mul(lowpass(white(n, rng), 650 * bright, 4), ad_env(n, 0.004, 0.035))
    dens = curve([(0, 0), (0.008, 1.0), (0.03, 0.6), (0.05, 0.9), (0.09, 0.4), (0.15, 0.0)], n, False)
    grass = leaves_texture(rng, n, dens, 700 * bright, 3800 * bright)
    grass = mul(grass, ad_env(n, 0.006, 0.05, 0.02))
    out = add(scale(thud, 0.5 / peak(thud)), scale(soil, 0.45 / peak(soil)),
              scale(grass, 0.55 / peak(grass)))
    return lowpass(out, 4500)


def s_footsteps(rng):
    n = ns(1.0)
    buf = zeros(n)
    for k in range(4):
        st = footstep(rng, (1.0, 1.12, 0.96, 1.08)[k])
        mix_into(buf, st, ns(0.02 + 0.25 * k), (1.0, 0.9, 0.97, 0.88)[k], wrap=True)
    return circular(lambda v: hp1(v, 40.0), buf)


def s_click(rng):
    n = ns(0.15)
    fr = curve([(0, 760), (0.03, 430), (0.15, 400)], n)
    body = mul(osc(fr, (1.0, 0.12)), ad_env(n, 0.0015, 0.022))
    tick = mul(lowpass(white(n, rng), 2500), ad_env(n, 0.0005, 0.003))
    return add(body, scale(tick, 0.12))


def creak(rng, dur, rate_pts, amp_pts):
    """Stick-slip pulses through wooden resonances."""
    n = ns(dur)
    rate = curve(rate_pts, n)
    amp = curve(amp_pts, n)
    pulses = zeros(n)
    t = 0.0
    while True:
        i = ns(t)
        if i >= n:
            break
        pulses[i] = amp[i] * rng.uniform(0.6, 1.0)
        t += 1.0 / rate[i] * rng.uniform(0.93, 1.07)
    body = zeros(n)
    for f, q, g in ((520, 9, 1.0), (1040, 10, 0.7), (1610, 11, 0.45), (2350, 12, 0.25)):
        mix_into(body, bandpass(pulses, f, q), 0, g)
    return lowpass(body, 3500)


def s_door(rng):
    buf = zeros(ns(1.25))
    cr = creak(rng, 0.62, [(0, 70), (0.25, 150), (0.45, 190), (0.62, 120)],
               [(0, 0), (0.08, 0.8), (0.3, 1.0), (0.5, 0.7), (0.62, 0)])
    mix_into(buf, scale(cr, 0.8 / peak(cr)), ns(0.03))
    thump = modes([(92, 1.0, 0.11), (158, 0.7, 0.08), (247, 0.5, 0.06), (415, 0.35, 0.04), (730, 0.2, 0.025)],
                  0.45, 0.003)
    thump = add(thump, scale(mul(lowpass(white(ns(0.45), rng), 1100, 4), ad_env(ns(0.45), 0.002, 0.03)), 1.2))
    mix_into(buf, scale(thump, 0.75 / peak(thump)), ns(0.74))
    latch = modes([(2450, 0.6, 0.008), (3700, 0.3, 0.005)], 0.05, 0.0005)
    mix_into(buf, latch, ns(0.8), 0.16)
    return reverb(buf, wet=0.2, rev=35, damp=60, room=40, pre=5, tail=0.0)


def bell(f, dur, amp=1.0):
    parts = [(f, 1.0, 0.45), (f * 2.76, 0.22, 0.16), (f * 5.4, 0.07, 0.06)]
    return scale(modes([p for p in parts if p[0] < 8000], dur, 0.0015), amp)


def s_sparkle(rng):
    buf = zeros(ns(1.15))
    notes = [1047, 1175, 1319, 1568, 1760, 2093, 2349, 2637, 3136]
    t = 0.02
    for k, f in enumerate(notes):
        mix_into(buf, bell(f * rng.uniform(0.998, 1.002), 0.8), ns(t), 0.9 - 0.04 * k)
        t += rng.uniform(0.045, 0.06)
    mix_into(buf, bell(2093, 0.9), ns(t + 0.06), 0.5)
    buf = lowpass(buf, 7000)
    out = reverb(buf, wet=0.45, rev=60, damp=40, room=70, pre=10, tail=0.0)
    return fade(out, 0.0, 0.25)


def splash(rng, dur=0.6, size=1.0):
    n = ns(dur)
    buf = zeros(n)
    m = ns(0.09)
    plop = mul(osc(curve([(0, 240 / size), (0.04, 900 / size), (0.09, 1000 / size)], m, False)), ad_env(m, 0.001, 0.035))
    mix_into(buf, plop, ns(0.01), 0.5)
    spray = mul(lowpass(bandpass(white(n, rng), 2300 / size ** 0.5, 0.7), 5000, 4), ad_env(n, 0.003, 0.07))
    mix_into(buf, spray, 0, 0.5 / peak(spray))
    body = mul(lowpass(white(n, rng), 500), ad_env(n, 0.002, 0.05))
    mix_into(buf, body, 0, 0.3 / peak(body))
    for k in range(14):
        t = 0.03 + rng.random() ** 1.5 * (dur - 0.2)
        f0 = rng.uniform(900, 2500) / size ** 0.5
        q = ns(rng.uniform(0.02, 0.04))
        drop = mul(osc([f0 * (1 + 0.6 * i / q) for i in range(q)]), ad_env(q, 0.001, 0.012))
        mix_into(buf, drop, ns(t), rng.uniform(0.12, 0.3) * (1 - t / dur))
    return buf


def s_splash(rng):
    x = splash(rng, 0.62)
    return fade(reverb(x, wet=0.15, rev=35, room=40, tail=0.0), 0.0, 0.1)


def s_whoosh(rng):
    n = ns(0.5)
    nz = pink(n, rng)
    c = curve([(0, 350), (0.25, 1400), (0.5, 650)], n)
    x = add(bandpass(nz, c, 1.2), scale(bandpass(nz, [2 * v for v in c], 1.5), 0.35))
    x = lowpass(x, 4500, 4)
    env = [sin(math.pi * min(1.0, i / n)) ** 2 * (1 - 0.25 * i / n) for i in range(n)]
    return mul(x, env)


# --------------------------------------------------------------------------
# Animal calls

def buf_for(dur):
    return zeros(ns(dur))


def s_bear_call(rng):
    buf = buf_for(1.9)
    grr = vocal(0.7, [(0, 82), (0.3, 90), (0.7, 84)], [(0, 0), (0.12, 1), (0.55, 0.8), (0.7, 0)],
                [(0, "r"), (0.4, "o"), (0.7, "m")], 0.8, rng, breath=0.25, am=(21.0, 0.45),
                jitter=0.02, tilt=700, fmax=3000)
    hum = vocal(0.95, [(0, 100), (0.35, 128), (0.7, 112), (0.95, 96)], [(0, 0), (0.1, 1), (0.7, 0.85), (0.95, 0)],
                [(0, "m"), (0.3, "o"), (0.6, "m")], 0.85, rng, breath=0.1, vib=(5.0, 0.01),
                jitter=0.01, tilt=800, fmax=3000, floor=0.12)
    mix_into(buf, grr, ns(0.05), 0.8 / peak(grr))
    mix_into(buf, hum, ns(0.82), 1.0 / peak(hum))
    return lowpass(buf, 2200)


def s_crow_call(rng):
    buf = buf_for(1.05)
    for k, start in enumerate((0.05, 0.55)):
        d = 0.34
        f = 500 - 25 * k
        caw = vocal(d, [(0, f * 0.92), (0.06, f * 1.05), (d, f * 0.85)], [(0, 0), (0.03, 1), (0.22, 0.75), (d, 0)],
                    [(0, "ae"), (0.1, "a"), (d, "o")], 1.05, rng, breath=0.35, am=(75.0, 0.18),
                    jitter=0.03, tilt=2500, fmax=5000, floor=0.03)
        mix_into(buf, caw, ns(start), 1.0 / peak(caw))
    return lowpass(buf, 4500)


def s_deer_call(rng):
    buf = buf_for(1.3)
    d = 1.0
    bleat = vocal(d, [(0, 360), (0.1, 430), (0.6, 405), (d, 350)], [(0, 0), (0.06, 1), (0.7, 0.7), (d, 0)],
                  [(0, "m"), (0.09, "e"), (0.5, "ae"), (d, "e")], 1.1, rng, breath=0.15,
                  am=(8.5, 0.35), vib=(8.5, 0.02), jitter=0.01, tilt=2000, fmax=5000)
    mix_into(buf, bleat, ns(0.08))
    return lowpass(buf, 5000)


def s_eagle_call(rng):
    buf = buf_for(1.7)
    t = 0.06
    for k in range(3):
        n = ns(0.09)
        fr = curve([(0, 1750), (0.03, 2150), (0.09, 1900)], n)
        mix_into(buf, mul(osc(fr, (1.0, 0.25, 0.06)), window(n, 0.8)), ns(t), 0.75 + 0.1 * k)
        t += 0.15
    d = 0.8
    n = ns(d)
    fr = curve([(0, 1900), (0.08, 2250), (0.4, 2050), (d, 1650)], n)
    fr = [f * (1 + 0.05 * sin(TAU * 13 * i / SR)) for i, f in enumerate(fr)]
    env = curve([(0, 0), (0.04, 1), (0.45, 0.75), (d, 0)], n)
    mix_into(buf, mul(osc(fr, (1.0, 0.22, 0.05)), env), ns(t + 0.05))
    return reverb(lowpass(buf, 6000), wet=0.2, rev=45, room=70, tail=0.0)


def s_fox_call(rng):
    buf = buf_for(1.0)
    for k, (start, f) in enumerate(((0.04, 780), (0.3, 820), (0.52, 760))):
        d = 0.13 if k < 2 else 0.17
        yip = vocal(d, [(0, f), (0.035, f * 1.35), (d, f * 0.8)], [(0, 0), (0.015, 1), (d * 0.5, 0.7), (d, 0)],
                    [(0, "i"), (0.04, "a"), (d, "o")], 1.25, rng, breath=0.2, tilt=2500, fmax=6000)
        mix_into(buf, yip, ns(start), 1.0 / peak(yip))
    return lowpass(buf, 5500)


def s_hedgehog_call(rng):
    buf = buf_for(1.4)
    t = 0.05
    for k in range(6):
        n = ns(0.07)
        f = (2100, 1700)[k % 2] * rng.uniform(0.92, 1.08)
        sn = mul(bandpass(white(n, rng), f, 1.8), window(n, 1.5))
        gr = mul(bandpass(white(n, rng), 450, 2.0), window(n, 1.5))
        mix_into(buf, add(sn, scale(gr, 0.6)), ns(t), rng.uniform(0.6, 1.0))
        t += rng.uniform(0.11, 0.14)
    buf = scale(buf, 0.6 / peak(buf))
    d = 0.17
    n = ns(d)
    fr = curve([(0, 1800), (0.06, 2600), (d, 2250)], n)
    sq = mul(osc(fr, (1.0, 0.15)), curve([(0, 0), (0.015, 1), (0.1, 0.7), (d, 0)], n))
    mix_into(buf, sq, ns(0.98), 0.75)
    return lowpass(buf, 5500)


def s_mole_call(rng):
    buf = buf_for(1.0)
    dig = leaves_texture(rng, ns(0.4), curve([(0, 0), (0.05, 0.6), (0.3, 0.6), (0.4, 0)], ns(0.4)), 300, 1500)
    mix_into(buf, dig, ns(0.02), 0.25 / peak(dig))
    for start, f1, f2, f3, d in ((0.3, 2700, 3300, 3000, 0.06), (0.42, 2800, 3400, 3100, 0.06),
                                 (0.6, 2600, 3500, 3300, 0.11)):
        n = ns(d)
        fr = curve([(0, f1), (d * 0.4, f2), (d, f3)], n)
        mix_into(buf, mul(osc(fr, (1.0, 0.1)), window(n, 0.9)), ns(start), 0.75)
    return lowpass(buf, 6000)


def s_pigeon_call(rng):
    buf = buf_for(1.9)
    parts = ((0.05, 0.28, [(0, 380), (0.12, 450), (0.28, 430)], (0, 0)),
             (0.36, 0.6, [(0, 480), (0.2, 465), (0.6, 370)], (30.0, 0.6)),
             (1.04, 0.5, [(0, 390), (0.15, 405), (0.5, 345)], (0, 0)))
    for start, d, fpts, am in parts:
        coo = vocal(d, fpts, [(0, 0), (0.05, 1), (d * 0.6, 0.8), (d, 0)],
                    [(0, "u"), (d, "u")], 1.1, rng, breath=0.1, am=am, tilt=600, fmax=2500, floor=0.3)
        mix_into(buf, coo, ns(start), 1.0 / peak(coo))
    return lowpass(buf, 3500)


def s_rabbit_call(rng):
    buf = buf_for(1.2)
    for start in (0.04, 0.27):
        m = ns(0.25)
        th = modes([(68, 1.0, 0.05), (140, 0.6, 0.04), (260, 0.35, 0.025)], 0.25, 0.003)
        th = add(th, scale(mul(lowpass(white(m, rng), 450, 4), ad_env(m, 0.002, 0.025)), 1.5),
                 modes([(520, 0.35, 0.018), (830, 0.2, 0.012)], 0.25, 0.002))
        mix_into(buf, th, ns(start), 0.7 / peak(th))
    d = 0.18
    sq = vocal(d, [(0, 1150), (0.06, 1600), (d, 1350)], [(0, 0), (0.02, 1), (0.12, 0.7), (d, 0)],
               [(0, "i"), (d, "e")], 2.2, rng, breath=0.1, tilt=3000, fmax=7000, floor=0.3)
    mix_into(buf, sq, ns(0.62), 0.9 / peak(sq))
    mix_into(buf, sq[:ns(0.12)], ns(0.86), 0.55 / peak(sq))
    return fade(lowpass(buf, 6000), 0.0, 0.02)


def s_squirrel_call(rng):
    buf = buf_for(1.5)
    t = 0.05
    count = 14
    for k in range(count):
        d = 0.045
        n = ns(d)
        f = 1250 * rng.uniform(0.95, 1.05)
        ch = vocal(d, [(0, f * 1.15), (d, f * 0.75)], [(0, 0), (0.006, 1), (d, 0)],
                   [(0, "ae"), (d, "a")], 1.6, rng, breath=0.5, tilt=3000, fmax=6000)
        amp = 0.6 + 0.4 * sin(math.pi * (k + 0.5) / count)
        mix_into(buf, ch, ns(t), amp / peak(ch))
        t += 0.075 * rng.uniform(0.9, 1.1)
    d = 0.2
    tr = vocal(d, [(0, 1500), (0.1, 1900), (d, 1500)], [(0, 0), (0.02, 1), (d, 0)],
               [(0, "i"), (d, "e")], 1.6, rng, breath=0.2, am=(35.0, 0.6), tilt=3000, fmax=6000)
    mix_into(buf, tr, ns(t + 0.05), 0.7 / peak(tr))
    return lowpass(buf, 5500)


def shell_knock(rng):
    k = modes([(410, 1.0, 0.05), (960, 0.55, 0.03), (1640, 0.3, 0.018), (185, 0.5, 0.06)], 0.25, 0.001)
    n = len(k)
    return add(k, scale(mul(lowpass(white(n, rng), 2500), ad_env(n, 0.0005, 0.004)), 0.4))


def s_tortoise_call(rng):
    buf = buf_for(2.1)
    kn = shell_knock(rng)
    mix_into(buf, kn, ns(0.05), 0.8 / peak(kn))
    mix_into(buf, kn, ns(0.32), 0.65 / peak(kn))
    d = 1.35
    hm = vocal(d, [(0, 150), (0.4, 165), (1.0, 135), (d, 120)], [(0, 0), (0.35, 1), (0.9, 0.7), (d, 0)],
               [(0, "m"), (0.5, "o"), (0.9, "m")], 0.95, rng, breath=0.45, vib=(3.5, 0.012),
               tilt=900, fmax=3000, floor=0.12)
    mix_into(buf, hm, ns(0.65), 0.85 / peak(hm))
    return lowpass(buf, 3500)


def s_wolf_call(rng):
    d = 2.0
    how = vocal(d, [(0, 400), (0.35, 590), (0.9, 620), (1.5, 560), (d, 440)],
                [(0, 0), (0.18, 1), (1.3, 0.8), (d, 0)],
                [(0, "a"), (0.4, "o"), (1.0, "u"), (d, "u")], 1.0, rng, breath=0.18,
                vib=(5.0, 0.012), jitter=0.006, tilt=1600, fmax=4500, floor=0.15)
    buf = buf_for(2.3)
    mix_into(buf, how, ns(0.05))
    return reverb(lowpass(buf, 4000), wet=0.3, rev=55, damp=60, room=80, pre=20, tail=0.0)


# --------------------------------------------------------------------------
# Eating and spitting, scaled by animal size (pitch factor: >1 small, <1 big)

SIZE = {"bear": 0.55, "wolf": 0.75, "deer": 0.8, "tortoise": 0.7, "eagle": 1.0, "fox": 0.95,
        "crow": 1.1, "pigeon": 1.2, "rabbit": 1.2, "squirrel": 1.35, "hedgehog": 1.3, "mole": 1.45}


def s_eat(rng, name):
    s = SIZE[name]
    dur = 1.75 + 0.35 * (1.0 - min(1.0, s))
    n = ns(dur)
    rate = 2.9 + 1.6 * (s - 0.55) / 0.9
    period = 1.0 / rate
    f0 = 160.0 * s
    steps = (1.0, 1.12, 1.0, 1.19, 1.06, 1.26, 1.12, 1.19, 1.0)
    chews = []
    t = 0.06
    while t + period < dur - 0.42:
        chews.append(t)
        t += period * rng.uniform(0.92, 1.08)
    # hummed "nom nom": mouth opens between chews, closes on each chew
    fpts, apts, vpts = [], [(0, 0)], []
    for k, c in enumerate(chews):
        f = f0 * steps[k % len(steps)]
        fpts += [(c, f * 0.97), (c + period * 0.5, f)]
        apts += [(c, 0.35), (c + period * 0.45, 1.0)]
        vpts += [(c, "m"), (c + period * 0.45, "o")]
    end = chews[-1] + period
    fpts += [(end, f0 * 1.1), (end + 0.15, f0 * 1.34), (dur - 0.05, f0 * 1.2)]
    apts += [(end - 0.05, 0.5), (end + 0.1, 1.0), (dur - 0.12, 0.8), (dur - 0.02, 0)]
    vpts += [(end - 0.04, "m"), (dur, "m")]
    hum = vocal(dur, fpts, apts, vpts, 0.8 + 0.35 * s, rng, breath=0.1, vib=(5.5, 0.008),
                tilt=900 * s ** 0.5, fmax=3500, floor=0.15)
    hum = scale(hum, 0.5 / peak(hum))
    buf = zeros(n)
    mix_into(buf, hum, 0)
    for c in chews:
        m = ns(0.16)
        crunch = zeros(m)
        for _ in range(rng.randint(4, 8)):
            gl = ns(rng.uniform(0.006, 0.02))
            g = mul(bandpass(white(gl, rng), 1500 * s ** 0.5 * rng.uniform(0.7, 1.4), 1.2), window(gl, 1.5))
            mix_into(crunch, g, ns(rng.uniform(0.0, 0.07)), rng.uniform(0.4, 1.0))
        squish = mul(bandpass(white(m, rng), curve([(0, 1400 * s), (0.1, 500 * s)], m), 2.0),
                     ad_env(m, 0.008, 0.04))
        jaw = modes([(140 * s, 1.0, 0.025)], 0.16, 0.003)
        ch = add(scale(crunch, 0.5 / peak(crunch)), scale(squish, 0.45 / peak(squish)), scale(jaw, 0.3))
        mix_into(buf, lowpass(ch, 4500), ns(c), rng.uniform(0.75, 1.0))
    return fade(lowpass(buf, 5000, 4), 0.005, 0.05)


def s_spit(rng, name):
    s = SIZE[name]
    dur = 1.5
    buf = zeros(ns(dur))
    # cheeks puff: a short closed-mouth "mm"
    mm = vocal(0.17, [(0, 150 * s), (0.17, 175 * s)], [(0, 0), (0.05, 1), (0.17, 0.6)], [(0, "m"), (0.17, "m")],
               0.8 + 0.35 * s, rng, tilt=900, fmax=3000, floor=0.15)
    mix_into(buf, mm, ns(0.04), 0.3 / peak(mm))
    # "p" release
    m = ns(0.08)
    pop = add(scale(mul(lowpass(white(m, rng), 1300 * s ** 0.5, 4), ad_env(m, 0.001, 0.01)), 1.0),
              scale(modes([(110 * s, 1.0, 0.02)], 0.08, 0.002), 0.6))
    mix_into(buf, pop, ns(0.21), 0.55 / peak(pop))
    # "tooo": voiced, breathy, falling
    d = 0.3
    too = vocal(d, [(0, 260 * s), (0.3, 180 * s)], [(0, 0), (0.015, 1), (0.12, 0.6), (d, 0)],
                [(0, "o"), (d, "u")], 0.8 + 0.35 * s, rng, breath=0.9, tilt=1400, fmax=4000)
    mix_into(buf, too, ns(0.23), 0.85 / peak(too))
    m = ns(0.3)
    air = mul(bandpass(white(m, rng), curve([(0, 1800 * s ** 0.5), (0.3, 900 * s ** 0.5)], m), 0.9),
              ad_env(m, 0.004, 0.06))
    mix_into(buf, air, ns(0.23), 0.35 / peak(air))
    # the food flies off with a little falling whistle, lands with a splash
    m = ns(0.4)
    wh = mul(osc(curve([(0, 1250), (0.4, 520)], m), (1.0, 0.05)), curve([(0, 0), (0.08, 1), (0.32, 0.6), (0.4, 0)], m))
    mix_into(buf, wh, ns(0.42), 0.12)
    sp = splash(rng, 0.45, 1.0)
    mix_into(buf, sp, ns(0.84), 0.6 / peak(sp))
    # lips: a soft "pfff"
    m = ns(0.28)
    pf = mul(bandpass(white(m, rng), curve([(0, 1500 * s ** 0.5), (0.28, 1000 * s ** 0.5)], m), 0.8),
             curve([(0, 0), (0.03, 1), (0.15, 0.5), (0.28, 0)], m))
    pf = mul(pf, [0.6 + 0.4 * cos(TAU * 24 * i / SR) for i in range(m)])
    mix_into(buf, pf, ns(1.12), 0.22 / peak(pf))
    return fade(lowpass(buf, 5000, 4), 0.005, 0.05)


# --------------------------------------------------------------------------
# Cheer: a handful of children's voices "yaaay!" and clapping

def s_cheer(rng):
    dur = 2.7
    buf = zeros(ns(dur))
    for v in range(11):
        st = rng.uniform(0.0, 0.14)
        f = rng.uniform(270, 400)
        d = rng.uniform(1.45, 1.85)
        fs = rng.uniform(1.2, 1.38)
        peak_t = rng.uniform(0.25, 0.4)
        yay = vocal(d, [(0, f * 0.9), (peak_t, f * 1.25), (d * 0.7, f * 1.15), (d, f * 0.85)],
                    [(0, 0), (0.03, 0.55), (0.2, 1), (d * 0.7, 0.8), (d, 0)],
                    [(0, "i"), (0.07, "i"), (0.2, "a"), (d * 0.55, "a"), (d * 0.8, "e"), (d, "i")], fs, rng,
                    breath=0.12, vib=(rng.uniform(5, 7), 0.025), jitter=0.01, tilt=2200, fmax=6000)
        mix_into(buf, yay, ns(0.04 + st), rng.uniform(0.7, 1.0) / peak(yay))
    buf = scale(buf, 1.0 / peak(buf))
    claps = zeros(len(buf))
    for c in range(4):
        t = rng.uniform(0.25, 0.45)
        period = rng.uniform(0.22, 0.3)
        while t < dur - 0.35:
            m = ns(0.08)
            cl = add(bandpass(white(m, rng), rng.uniform(1000, 1700), 1.3),
                     scale(bandpass(white(m, rng), 420, 1.5), 0.5))
            cl = mul(cl, ad_env(m, 0.0008, 0.012))
            fadeout = max(0.0, min(1.0, (dur - 0.35 - t) / 0.6))
            mix_into(claps, cl, ns(t), rng.uniform(0.6, 1.0) * fadeout / peak(cl))
            t += period * rng.uniform(0.94, 1.06)
    claps = lowpass(claps, 6000)
    mix_into(buf, claps, 0, 0.5 / peak(claps))
    out = reverb(lowpass(buf, 7000), wet=0.25, rev=45, damp=50, room=60, pre=8, tail=0.0)
    return fade(out, 0.0, 0.3)


# --------------------------------------------------------------------------
# Menu music: marimba tune over oom-pah chords, 96 BPM, 24 bars = 60 s, loops

BPM = 96.0
BEAT = 60.0 / BPM
NOTE = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def midi(name):
    return 12 * (int(name[-1]) + 1) + NOTE[name[0]] + (1 if "#" in name else 0)


def hz(m):
    return 440.0 * 2 ** ((m - 69) / 12.0)


MELODY_A = [
    [("E5", 1), ("G5", 1), ("E5", 1), ("C5", 1)],
    [("D5", 1), ("G5", 1), ("B4", 1), ("D5", 1)],
    [("C5", 1), ("E5", 1), ("A5", 1.5), ("G5", 0.5)],
    [("F5", 1), ("E5", 0.5), ("D5", 0.5), ("C5", 2)],
    [("E5", 1), ("G5", 1), ("C6", 1), ("G5", 1)],
    [("A5", 1), ("F5", 1), ("A5", 0.5), ("G5", 0.5), ("F5", 1)],
    [("D5", 0.5), ("E5", 0.5), ("F5", 1), ("D5", 1), ("B4", 1)],
    [("C5", 3), ("r", 1)],
]
MELODY_B = [
    [("A5", 1.5), ("G5", 0.5), ("F5", 1), ("A5", 1)],
    [("G5", 2), ("E5", 1), ("C5", 1)],
    [("D5", 1), ("E5", 0.5), ("F5", 0.5), ("G5", 1), ("D5", 1)],
    [("E5", 3), ("r", 1)],
    [("F5", 1), ("A5", 1), ("C6", 1.5), ("A5", 0.5)],
    [("G5", 1), ("E5", 1), ("G5", 1), ("C5", 1)],
    [("D5", 1), ("F5", 1), ("A5", 1), ("F5", 1)],
    [("G5", 2), ("D5", 1), ("B4", 1)],
]
MELODY_A2 = MELODY_A[:3] + [
    [("F5", 1), ("A5", 1), ("C6", 2)],
    [("C6", 1), ("G5", 1), ("E5", 1), ("G5", 1)],
    [("A5", 1), ("F5", 1), ("C5", 1), ("F5", 1)],
    [("D5", 1), ("G5", 1), ("F5", 1), ("D5", 1)],
    [("G4", 1), ("B4", 1), ("D5", 1), ("F5", 1)],
]
CHORDS = ("C G Am F C F G C " "F C G C F C Dm G " "C G Am F C F G G7").split()
VOICING = {"C": ("G3", "C4", "E4"), "G": ("G3", "B3", "D4"), "Am": ("A3", "C4", "E4"),
           "F": ("A3", "C4", "F4"), "Dm": ("A3", "D4", "F4"), "G7": ("G3", "B3", "F4")}
BASS = {"C": ("C3", "G2"), "G": ("G2", "D3"), "Am": ("A2", "E3"), "F": ("F2", "C3"),
        "Dm": ("D3", "A2"), "G7": ("G2", "D3")}

_note_cache = {}


def marimba(m):
    key = ("marimba", m)
    if key not in _note_cache:
        f = hz(m)
        tau = 0.5 * (523.0 / f) ** 0.45
        dur = min(3.0, tau * 7)
        parts = [(f, 1.0, tau), (f, 0.25, tau * 2.2), (f * 3.93, 0.22, tau * 0.22),
                 (f * 9.2, 0.04, tau * 0.07)]
        x = modes([p for p in parts if p[0] < 6500], dur, 0.002)
        nlen = len(x)
        mal = mul(lowpass(white(nlen, random.Random(m)), 1800), ad_env(nlen, 0.0008, 0.003))
        _note_cache[key] = add(x, scale(mal, 0.06))
    return _note_cache[key]


def glock(m):
    key = ("glock", m)
    if key not in _note_cache:
        f = hz(m)
        parts = [(f, 1.0, 0.7), (f * 2.71, 0.12, 0.2), (f * 5.15, 0.03, 0.06)]
        _note_cache[key] = modes([p for p in parts if p[0] < 7000], 2.5, 0.0015)
    return _note_cache[key]


def pad(m, dur):
    key = ("pad", m, dur)
    if key not in _note_cache:
        n = ns(dur + 0.6)
        f = hz(m)
        env = curve([(0, 0), (0.35, 1), (dur, 0.8), (dur + 0.6, 0)], n)
        x = add(osc([f * 1.0012] * n, (1.0, 0.2)), osc([f * 0.9988] * n, (1.0, 0.2), 1.3))
        _note_cache[key] = mul(x, env)
    return _note_cache[key]


def s_menu_loop(rng):
    bars = len(CHORDS)
    bar = 4 * BEAT
    L = ns(bars * bar)
    mel = zeros(L)
    acc = zeros(L)
    glk = zeros(L)
    pads = zeros(L)

    def hit(buf, note, t, vel, inst):
        tt = t + rng.uniform(-0.006, 0.006)
        mix_into(buf, inst(midi(note)), ns(tt), vel * rng.uniform(0.92, 1.06), wrap=True)

    melody = MELODY_A + MELODY_B + MELODY_A2
    for b, notes in enumerate(melody):
        t = b * bar
        for note, beats in notes:
            if note != "r":
                accent = 1.0 if abs((t - b * bar) % BEAT) < 1e-6 else 0.85
                hit(mel, note, t, 0.9 * accent, marimba)
                if 8 <= b < 16:
                    hit(glk, note[:-1] + str(int(note[-1]) + 1), t, 0.5 * accent, glock)
            t += beats * BEAT
    for b, ch in enumerate(CHORDS):
        t = b * bar
        root, fifth = BASS[ch]
        tones = VOICING[ch]
        if 8 <= b < 16:
            hit(acc, root, t, 0.6, marimba)
            for k, idx in enumerate((0, 1, 2, 1, 0, 1, 2)):
                hit(acc, tones[idx], t + (k + 1) * BEAT / 2, 0.24, marimba)
        else:
            hit(acc, root, t, 0.6, marimba)
            hit(acc, fifth, t + 2 * BEAT, 0.5, marimba)
            for beat in (1, 3):
                for k, tone in enumerate(tones):
                    hit(acc, tone, t + beat * BEAT + 0.006 * k, 0.2, marimba)
        for tone in tones:
            mix_into(pads, pad(midi(tone) + 12, bar), ns(t), 1.0, wrap=True)
    mixv = zeros(L)
    mix_into(mixv, mel, 0, 1.0 / peak(mel))
    mix_into(mixv, acc, 0, 0.55 / peak(acc))
    mix_into(mixv, glk, 0, 0.22 / peak(glk))
    mix_into(mixv, pads, 0, 0.07 / peak(pads))
    mixv = reverb(mixv, wet=0.3, rev=50, damp=55, room=75, pre=15, loop=True)
    mixv = circular(lambda v: lowpass(hp1(v, 30.0), 7500), mixv)
    return mixv


# --------------------------------------------------------------------------
# Catalogue and output

ANIMALS = ["bear", "crow", "deer", "eagle", "fox", "hedgehog", "mole", "pigeon", "rabbit",
           "squirrel", "tortoise", "wolf"]

# path under assets/audio -> (generator, peak dBFS, loops)
CATALOGUE = {
    "ambience/forest_loop.ogg": (s_forest_loop, -1.0, True),
    "ambience/random/00_wind_gust.ogg": (s_wind_gust, -1.0, False),
    "ambience/random/01_leaves_rustle.ogg": (s_leaves_rustle, -1.0, False),
    "ambience/random/02_bird_chirp.ogg": (s_bird_chirp, -3.0, False),
    "ambience/random/03_woodpecker.ogg": (s_woodpecker, -1.0, False),
    "ambience/random/04_stream.ogg": (s_stream, -1.0, False),
    "ambience/random/05_cuckoo.ogg": (s_cuckoo, -3.0, False),
    "ambience/random/06_owl_soft.ogg": (s_owl_soft, -1.0, False),
    "ambience/random/07_bird_trill.ogg": (s_bird_trill, -3.0, False),
    "sfx/footsteps.ogg": (s_footsteps, -1.0, True),
    "sfx/cheer.ogg": (s_cheer, -1.0, False),
    "sfx/click.ogg": (s_click, -1.0, False),
    "sfx/door.ogg": (s_door, -1.0, False),
    "sfx/sparkle.ogg": (s_sparkle, -2.0, False),
    "sfx/splash.ogg": (s_splash, -1.0, False),
    "sfx/whoosh.ogg": (s_whoosh, -1.0, False),
    "music/menu_loop.ogg": (s_menu_loop, -1.0, True),
}
# bright, tonal calls sit lower so all twelve sound about equally loud
CALL_PEAK = {"eagle": -5.0, "fox": -3.0, "mole": -3.0, "deer": -2.0}
for _a in ANIMALS:
    CATALOGUE["animals/%s_call.ogg" % _a] = (globals()["s_%s_call" % _a], CALL_PEAK.get(_a, -1.0), False)
    CATALOGUE["animals/%s_eat.ogg" % _a] = (lambda rng, a=_a: s_eat(rng, a), -1.0, False)
    CATALOGUE["animals/%s_spit.ogg" % _a] = (lambda rng, a=_a: s_spit(rng, a), -1.0, False)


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
