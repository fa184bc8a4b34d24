"""The twelve animal calls."""

import math

from synth import (
    SR, TAU, ad_env, add, bandpass, curve, fade, leaves_texture, lowpass, mix_into, modes, mul, ns, osc, peak,
    reverb, scale, sin, vocal, white, window, zeros)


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

ANIMALS = ["bear", "crow", "deer", "eagle", "fox", "hedgehog", "mole", "pigeon", "rabbit",
           "squirrel", "tortoise", "wolf"]

# bright, tonal calls sit lower so all twelve sound about equally loud
CALL_PEAK = {"eagle": -5.0, "fox": -3.0, "mole": -3.0, "deer": -2.0}

# path under assets/audio -> (generator, peak dBFS, loops)
SOUNDS = {"animals/%s_call.ogg" % a: (globals()["s_%s_call" % a], CALL_PEAK.get(a, -1.0), False) for a in ANIMALS}
