"""The menu tune."""

import random

from synth import (
    ad_env, add, circular, curve, hp1, lowpass, mix_into, modes, mul, ns, osc, peak, reverb, scale, white,
    zeros)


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

# path under assets/audio -> (generator, peak dBFS, loops, loudness): see make-sounds.py
SOUNDS = {"music/menu_loop.ogg": (s_menu_loop, -1.0, True, None)}
