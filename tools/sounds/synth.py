"""Shared synthesis helpers for the sound generator: buffers and curves, noise and
filters, oscillators and formant voices, WAV I/O and the sox reverb.

Buffers are plain lists of floats at SR samples per second; every function that
draws random numbers takes the caller's seeded random.Random.
"""

import array
import math
import os
import subprocess
import sys
import tempfile
import wave

SR = 44100
TAU = 2.0 * math.pi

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


def voice(f0, amp, harmonics_at, fmax=6000.0, block=32, spread=0.0):
    """Band-limited harmonic source; harmonics_at(i, freqs) gives harmonic amplitudes.

    With spread > 0, harmonic h starts at phase pi * h * h / spread instead of all in sine phase:
    the same spectrum with lower peaks, so the sound can be made louder before it is limited."""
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
        if spread:
            hp = [(h, a, math.pi * h * h / spread) for h, a in hs]
            for i in range(i0, i1):
                s = 0.0
                for h, a, p in hp:
                    s += a * sin(h * ph + p)
                out[i] = s * amp[i]
                ph += k * f0[i]
        else:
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
          jitter=0.0, am=(0.0, 0.0), tilt=1500.0, fmax=6000.0, floor=0.06, spread=0.0):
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
    out = voice(f0, amp, harmonics_at, fmax, spread=spread)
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


def loop_crossfade(x, length, xf):
    """x holds length+xf samples; fold the overhang over the start (equal power)."""
    out = list(x[:length])
    for i in range(xf):
        t = i / xf
        out[i] = x[i] * sin(0.5 * math.pi * t) + x[length + i] * cos(0.5 * math.pi * t)
    return out


# --------------------------------------------------------------------------
# Textures shared by several families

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


# --------------------------------------------------------------------------
# Dynamics

def limit(x, ceiling, look=0.008, release=0.08):
    """Peak limiter: no sample above ceiling, by a smooth gain dip that starts `look`
    seconds before an overshoot and recovers over about `release` seconds after it."""
    n = len(x)
    need = [min(1.0, ceiling / abs(v)) if v else 1.0 for v in x]
    if n == 0 or min(need) >= 1.0:
        return list(x)
    r = max(1, ns(look))
    # sliding minimum over +-2r: every gain the moving average below takes in is at most
    # the gain needed at any sample within r of it
    lo = [1.0] * n
    q = []
    head = 0
    for i in range(n + 2 * r):
        if i < n:
            while len(q) > head and need[q[-1]] >= need[i]:
                q.pop()
            q.append(i)
        j = i - 2 * r
        while q[head] < j - 2 * r:
            head += 1
        if 0 <= j < n:
            lo[j] = need[q[head]]
        if head > 4096:
            q, head = q[head:], 0
    k = 1.0 - exp(-1.0 / (release * SR))
    g = 1.0
    for i in range(n):
        g = min(lo[i], g + (1.0 - g) * k)
        lo[i] = g
    run = [0.0]
    for v in lo:
        run.append(run[-1] + v)
    out = zeros(n)
    for i in range(n):
        a, b = max(0, i - r), min(n, i + r + 1)
        out[i] = x[i] * min(need[i], (run[b] - run[a]) / (b - a))
    return out
