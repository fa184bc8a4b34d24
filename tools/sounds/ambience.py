"""The forest bed (a seamless loop) and the sparse random forest sounds."""

import math

from synth import (
    SR, TAU, ad_env, add, bandpass, circular, curve, fade, highpass, hp1, leaves_texture, loop_crossfade,
    lowpass, mix_into, modes, mul, noise_burst, normalise, ns, osc, peak, pink, reverb, scale, sin,
    smooth_random, white, window, zeros)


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

# path under assets/audio -> (generator, peak dBFS, loops, loudness): see make-sounds.py
SOUNDS = {
    "ambience/forest_loop.ogg": (s_forest_loop, -1.0, True, None),
    "ambience/random/00_wind_gust.ogg": (s_wind_gust, -1.0, False, None),
    "ambience/random/01_leaves_rustle.ogg": (s_leaves_rustle, -1.0, False, None),
    "ambience/random/02_bird_chirp.ogg": (s_bird_chirp, -3.0, False, None),
    "ambience/random/03_woodpecker.ogg": (s_woodpecker, -1.0, False, None),
    "ambience/random/04_stream.ogg": (s_stream, -1.0, False, None),
    "ambience/random/05_cuckoo.ogg": (s_cuckoo, -3.0, False, None),
    "ambience/random/06_owl_soft.ogg": (s_owl_soft, -1.0, False, None),
    "ambience/random/07_bird_trill.ogg": (s_bird_trill, -3.0, False, None),
}
