"""The twelve animal calls."""

import math

from synth import (
    SR, TAU, ad_env, add, bandpass, curve, fade, leaves_texture, lowpass, mix_into, modes, mul, ns, osc, peak,
    reverb, scale, sin, smooth_random, vocal, white, window, zeros)


def buf_for(dur):
    return zeros(ns(dur))


def s_bear_call(rng):
    buf = buf_for(1.9)
    grr = vocal(0.7, [(0, 82), (0.3, 90), (0.7, 84)], [(0, 0), (0.12, 1), (0.55, 0.8), (0.7, 0)],
                [(0, "r"), (0.4, "o"), (0.7, "m")], 0.8, rng, breath=0.25, am=(21.0, 0.45),
                jitter=0.02, tilt=700, fmax=3000, spread=8)
    hum = vocal(0.95, [(0, 100), (0.35, 128), (0.7, 112), (0.95, 96)], [(0, 0), (0.1, 1), (0.7, 0.85), (0.95, 0)],
                [(0, "m"), (0.3, "o"), (0.6, "m")], 0.85, rng, breath=0.1, vib=(5.0, 0.01),
                jitter=0.01, tilt=800, fmax=3000, floor=0.12, spread=8)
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


def shuffle(rng, dur):
    """One slow step: a foot dragged through leaf litter, the shell bumping softly down at its end."""
    n = ns(dur)
    drag = leaves_texture(rng, n, curve([(0, 0), (0.05, 0.9), (dur * 0.6, 0.6), (dur, 0)], n), 350, 2400)
    drag = add(drag, scale(lowpass(mul(white(n, rng), curve([(0, 0), (0.05, 1), (dur, 0)], n)), 500), 0.25 * peak(drag)))
    bump = modes([(115, 1.0, 0.045), (240, 0.45, 0.03), (520, 0.15, 0.015)], dur * 0.5, 0.006)
    out = scale(drag, 0.7 / peak(drag))
    mix_into(out, bump, ns(dur * 0.5), 0.45 / peak(bump))
    return out


def s_tortoise_call(rng):
    """Two slow shuffling steps, then a soft breathy hiss as the head draws back a little."""
    buf = buf_for(2.1)
    for start, d in ((0.04, 0.4), (0.5, 0.44)):
        mix_into(buf, shuffle(rng, d), ns(start), rng.uniform(0.85, 1.0))
    d = 0.95
    n = ns(d)
    nz = white(n, rng)
    centre = curve([(0, 2300), (0.15, 2700), (d, 1900)], n)
    hiss = add(bandpass(nz, centre, 1.3), scale(bandpass(nz, [0.5 * c for c in centre], 1.0), 0.5))
    hiss = lowpass(hiss, 5000, 4)
    env = mul(curve([(0, 0), (0.14, 1.0), (0.4, 0.75), (d, 0)], n), smooth_random(n, rng, 12.0, 0.85, 1.0))
    hiss = mul(hiss, env)
    mix_into(buf, hiss, ns(1.02), 0.8 / peak(hiss))
    return lowpass(buf, 6000)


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

# The source volume the game gives each animal's call (the call volume of its row in the game's animal table).
CALL_VOLUME = {"bear": 0.4, "crow": 0.7, "deer": 0.5, "eagle": 0.4, "fox": 0.5, "hedgehog": 0.85, "mole": 1.0,
               "pigeon": 0.8, "rabbit": 0.5, "squirrel": 1.0, "tortoise": 1.0, "wolf": 0.5}

# Every call as heard (its clip's loudness, as loudness.event measures it, plus its source volume in dB) sits
# at this loudness, so the twelve sound equally loud; the clips of the quieter sources are louder by as much.
HEARD_LUFS = -18.0


def clip_lufs(animal):
    return HEARD_LUFS - 20.0 * math.log10(CALL_VOLUME[animal])


# path under assets/audio -> (generator, peak dBFS, loops, loudness): see make-sounds.py
SOUNDS = {"animals/%s_call.ogg" % a: (globals()["s_%s_call" % a], -1.0, False, clip_lufs(a)) for a in ANIMALS}
