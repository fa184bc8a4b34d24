"""Footsteps, interface sounds, the cheer, and every animal's eating and spitting."""

import math

from synth import (
    SR, TAU, ad_env, add, bandpass, circular, cos, curve, fade, hp1, leaves_texture, lowpass, mix_into, modes,
    mul, ns, osc, peak, pink, reverb, scale, sin, vocal, white, window, zeros)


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

# path under assets/audio -> (generator, peak dBFS, loops, loudness): see make-sounds.py
SOUNDS = {
    "sfx/footsteps.ogg": (s_footsteps, -1.0, True, None),
    "sfx/cheer.ogg": (s_cheer, -1.0, False, None),
    "sfx/click.ogg": (s_click, -1.0, False, None),
    "sfx/door.ogg": (s_door, -1.0, False, None),
    "sfx/sparkle.ogg": (s_sparkle, -2.0, False, None),
    "sfx/splash.ogg": (s_splash, -1.0, False, None),
    "sfx/whoosh.ogg": (s_whoosh, -1.0, False, None),
}
for _a in SIZE:
    SOUNDS["animals/%s_eat.ogg" % _a] = (lambda rng, a=_a: s_eat(rng, a), -1.0, False, None)
    SOUNDS["animals/%s_spit.ogg" % _a] = (lambda rng, a=_a: s_spit(rng, a), -1.0, False, None)
