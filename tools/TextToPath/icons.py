#!/usr/bin/env python3
"""Draws the interface icons, buttons, flags and boards as SVG files.

    python3 tools/TextToPath/icons.py assets/art/ui

Output is deterministic: the same script always writes the same files.
"""

import math
import os
import sys

OUTLINE = "#4a2f1f"   # dark warm outline used everywhere
CREAM = "#fffaf0"     # icon colour

# name: (light, base, rim) for the round buttons
PALETTE = {
    "green": ("#a8ec6e", "#4cb83a", "#2f8a27"),
    "orange": ("#ffd36b", "#f79a22", "#c4680f"),
    "blue": ("#8fd8ff", "#33a0ec", "#1d6cb3"),
    "teal": ("#8ff0dc", "#22b4a0", "#137d72"),
    "purple": ("#d2aaff", "#9563e6", "#6640b0"),
    "raspberry": ("#ff9cbc", "#e84a7d", "#a82a55"),
    "redorange": ("#ffa27a", "#f2592f", "#b5391a"),
}


def f(v):
    """Number for SVG: at most two decimals, no trailing zeros, no -0."""
    r = round(v, 2)
    if r == 0:
        r = 0.0
    s = f"{r:.2f}".rstrip("0").rstrip(".")
    return s


def pts(points):
    return " ".join(f"{f(x)},{f(y)}" for x, y in points)


def poly_d(points):
    return "M" + " L".join(f"{f(x)} {f(y)}" for x, y in points) + "Z"


def rounded_poly_d(points, r):
    """Closed polygon with every corner rounded by radius-ish r (quadratic corners)."""
    n = len(points)
    out = []
    for i in range(n):
        p0, p1, p2 = points[i - 1], points[i], points[(i + 1) % n]
        d1 = math.dist(p1, p0)
        d2 = math.dist(p1, p2)
        k1 = min(r, d1 / 2) / d1
        k2 = min(r, d2 / 2) / d2
        a = (p1[0] + (p0[0] - p1[0]) * k1, p1[1] + (p0[1] - p1[1]) * k1)
        b = (p1[0] + (p2[0] - p1[0]) * k2, p1[1] + (p2[1] - p1[1]) * k2)
        out.append((a, p1, b))
    d = f"M{f(out[0][0][0])} {f(out[0][0][1])}"
    for i, (a, c, b) in enumerate(out):
        if i:
            d += f" L{f(a[0])} {f(a[1])}"
        d += f" Q{f(c[0])} {f(c[1])} {f(b[0])} {f(b[1])}"
    return d + "Z"


def rrect_d(x, y, w, h, r):
    return (f"M{f(x + r)} {f(y)}H{f(x + w - r)}A{f(r)} {f(r)} 0 0 1 {f(x + w)} {f(y + r)}"
            f"V{f(y + h - r)}A{f(r)} {f(r)} 0 0 1 {f(x + w - r)} {f(y + h)}H{f(x + r)}"
            f"A{f(r)} {f(r)} 0 0 1 {f(x)} {f(y + h - r)}V{f(y + r)}A{f(r)} {f(r)} 0 0 1 {f(x + r)} {f(y)}Z")


def star_points(cx, cy, r, rot_deg=-90, inner=0.382):
    p = []
    for i in range(10):
        a = math.radians(rot_deg + i * 36)
        rr = r if i % 2 == 0 else r * inner
        p.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return p


def svg(w, h, body, defs=""):
    head = f'<svg xmlns="http://www.w3.org/2000/svg" width="{f(w)}" height="{f(h)}" viewBox="0 0 {f(w)} {f(h)}">\n'
    if defs:
        head += "  <defs>\n" + defs + "  </defs>\n"
    return head + body + "</svg>\n"


def lin(id_, c1, c2, x1=0, y1=0, x2=0, y2=1, stops=None):
    s = f'    <linearGradient id="{id_}" x1="{f(x1)}" y1="{f(y1)}" x2="{f(x2)}" y2="{f(y2)}">\n'
    for off, c in (stops or [(0, c1), (1, c2)]):
        s += f'      <stop offset="{f(off)}" stop-color="{c}"/>\n'
    return s + "    </linearGradient>\n"


def rad(id_, c1, c2, cx=0.5, cy=0.35, r=0.7):
    return (f'    <radialGradient id="{id_}" cx="{f(cx)}" cy="{f(cy)}" r="{f(r)}">\n'
            f'      <stop offset="0" stop-color="{c1}"/>\n'
            f'      <stop offset="1" stop-color="{c2}"/>\n'
            "    </radialGradient>\n")


# ---------------------------------------------------------------- convex clipping

def clip_convex(subject, clip):
    """Sutherland-Hodgman: subject polygon clipped by a convex, clockwise (screen) polygon."""
    def inside(p, a, b):
        return (b[0] - a[0]) * (p[1] - a[1]) - (b[1] - a[1]) * (p[0] - a[0]) >= 0

    def cross(p, q, a, b):
        x1, y1, x2, y2 = p[0], p[1], q[0], q[1]
        x3, y3, x4, y4 = a[0], a[1], b[0], b[1]
        den = (x1 - x2) * (y3 - y4) - (y1 - y2) * (x3 - x4)
        t = ((x1 - x3) * (y3 - y4) - (y1 - y3) * (x3 - x4)) / den
        return (x1 + t * (x2 - x1), y1 + t * (y2 - y1))

    out = subject
    for i in range(len(clip)):
        a, b = clip[i - 1], clip[i]
        inp, out = out, []
        if not inp:
            break
        s = inp[-1]
        for e in inp:
            if inside(e, a, b):
                if not inside(s, a, b):
                    out.append(cross(s, e, a, b))
                out.append(e)
            elif inside(s, a, b):
                out.append(cross(s, e, a, b))
            s = e
    return out


def rrect_poly(x, y, w, h, r, steps=10):
    p = []
    for cx, cy, a0 in ((x + w - r, y + r, -90), (x + w - r, y + h - r, 0), (x + r, y + h - r, 90), (x + r, y + r, 180)):
        for i in range(steps + 1):
            a = math.radians(a0 + 90 * i / steps)
            p.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return p


def circle_poly(cx, cy, r, steps=120):
    return [(cx + r * math.cos(2 * math.pi * i / steps), cy + r * math.sin(2 * math.pi * i / steps)) for i in range(steps)]


# ---------------------------------------------------------------- flags
# A flag is drawn in a unit box 1.5 wide and 1 high as a list of items:
#   ("poly", colour, [(x, y), ...])  clipped to the flag's outline
#   ("circle", colour, cx, cy, r)    must lie inside the outline
# centre: where a round crop of the flag is centred (x in flag units).

def rect(x0, y0, x1, y1):
    return [(x0, y0), (x1, y0), (x1, y1), (x0, y1)]


def hstripes(colours, weights=None):
    weights = weights or [1] * len(colours)
    tot = sum(weights)
    items, y = [], 0.0
    for c, w in zip(colours, weights):
        items.append(("poly", c, rect(-1, y, 2.5, y + w / tot + (0.001 if y + w / tot < 1 else 1))))
        y += w / tot
    return items


def vstripes(colours, width=1.5):
    items = []
    n = len(colours)
    for i, c in enumerate(colours):
        x0 = -1 if i == 0 else width * i / n
        x1 = 2.5 if i == n - 1 else width * (i + 1) / n + 0.001
        items.append(("poly", c, rect(x0, -1, x1, 2)))
    return items


def band(p, q, half_left, half_right):
    """A long band along p->q, extending half_left to the left and half_right to the right of the line."""
    dx, dy = q[0] - p[0], q[1] - p[1]
    L = math.hypot(dx, dy)
    ux, uy = dx / L, dy / L
    nx, ny = uy, -ux  # left normal (screen coordinates)
    ext = 3
    a = (p[0] - ux * ext, p[1] - uy * ext)
    b = (q[0] + ux * ext, q[1] + uy * ext)
    return [(a[0] + nx * half_left, a[1] + ny * half_left), (b[0] + nx * half_left, b[1] + ny * half_left),
            (b[0] - nx * half_right, b[1] - ny * half_right), (a[0] - nx * half_right, a[1] - ny * half_right)]


def flag_uk(w=1.5):
    u = 1 / 30  # flag units of height
    c = (w / 2, 0.5)
    blue, red, white = "#012169", "#c8102e", "#ffffff"
    items = [("poly", blue, rect(-1, -1, 2.5, 2))]
    corners = {"tl": (0, 0), "tr": (w, 0), "br": (w, 1), "bl": (0, 1)}
    # white saltire
    items.append(("poly", white, band(corners["tl"], corners["br"], 3 * u, 3 * u)))
    items.append(("poly", white, band(corners["bl"], corners["tr"], 3 * u, 3 * u)))
    # red saltire, counterchanged: in the hoist the broad white is uppermost
    arms = [
        (corners["tl"], c, "below"),
        (corners["bl"], c, "below"),
        (c, corners["tr"], "above"),
        (c, corners["br"], "above"),
    ]
    for p, q, side in arms:
        dx, dy = q[0] - p[0], q[1] - p[1]
        L = math.hypot(dx, dy)
        ux, uy = dx / L, dy / L
        nx, ny = uy, -ux
        if (ny < 0) != (side == "above"):
            nx, ny = -nx, -ny
        # red band from the centre line 2 units to the chosen side, ending at the centre
        if p == c:
            a, b = c, (q[0] + ux * 3, q[1] + uy * 3)
        else:
            a, b = (p[0] - ux * 3, p[1] - uy * 3), c
        poly = [a, b, (b[0] + nx * 2 * u, b[1] + ny * 2 * u), (a[0] + nx * 2 * u, a[1] + ny * 2 * u)]
        items.append(("poly", red, poly))
    # St George's cross: white 10, red 6
    items.append(("poly", white, rect(w / 2 - 5 * u, -1, w / 2 + 5 * u, 2)))
    items.append(("poly", white, rect(-1, 0.5 - 5 * u, 2.5, 0.5 + 5 * u)))
    items.append(("poly", red, rect(w / 2 - 3 * u, -1, w / 2 + 3 * u, 2)))
    items.append(("poly", red, rect(-1, 0.5 - 3 * u, 2.5, 0.5 + 3 * u)))
    return items


def flag_turkey():
    g = 1.0
    red, white = "#e30a17", "#ffffff"
    items = [("poly", red, rect(-1, -1, 2.5, 2))]
    items.append(("circle", white, 0.5 * g, 0.5, 0.25 * g))
    items.append(("circle", red, 0.5 * g + g / 16, 0.5, 0.2 * g))
    sx = 0.5 * g + g / 16 - 0.2 * g + g / 3 + g / 8
    items.append(("poly", white, star_points(sx, 0.5, g / 8, rot_deg=180)))
    return items


def flag_china():
    u = 1 / 20
    red, yellow = "#ee1c25", "#ffde00"
    items = [("poly", red, rect(-1, -1, 2.5, 2))]
    items.append(("poly", yellow, star_points(5 * u, 5 * u, 3 * u)))
    for x, y in ((10, 2), (12, 4), (12, 7), (10, 9)):
        # one point of each small star aims at the big star's centre
        ang = math.degrees(math.atan2(5 - y, 5 - x))
        items.append(("poly", yellow, star_points(x * u, y * u, 1 * u, rot_deg=ang)))
    return items


def flag_sweden():
    blue, yellow = "#006aa7", "#fecc02"
    sx, sy = 1.5 / 16, 1 / 10
    items = [("poly", blue, rect(-1, -1, 2.5, 2))]
    items.append(("poly", yellow, rect(5 * sx, -1, 7 * sx, 2)))
    items.append(("poly", yellow, rect(-1, 4 * sy, 2.5, 6 * sy)))
    return items


def ellipse_poly(cx, cy, rx, ry, steps=40):
    return [(cx + rx * math.cos(2 * math.pi * i / steps), cy + ry * math.sin(2 * math.pi * i / steps)) for i in range(steps)]


def flag_spain():
    red, yellow = "#c60b1e", "#ffc400"
    items = hstripes([red, yellow, red], [1, 2, 1])
    # simplified arms half a height from the hoist: crowned, quartered shield between two pillars
    cx = 0.5
    gold, silver, dark = "#c8a000", "#dcdcdc", "#8a1010"
    for px in (cx - 0.14, cx + 0.14):
        items += [
            ("poly", silver, rect(px - 0.018, 0.39, px + 0.018, 0.65)),
            ("poly", gold, rect(px - 0.03, 0.365, px + 0.03, 0.39)),
            ("poly", gold, rect(px - 0.03, 0.65, px + 0.03, 0.675)),
            ("poly", red, rect(px - 0.045, 0.52, px + 0.045, 0.545)),
        ]
    top, bot, hw = 0.37, 0.66, 0.09
    shield = [(cx - hw, top), (cx + hw, top), (cx + hw, 0.57)]
    for i in range(1, 12):
        a = math.radians(90 * i / 12)
        shield.append((cx + hw * math.cos(a), 0.57 + (bot - 0.57) * math.sin(a)))
    shield += [(cx - hw * math.cos(math.radians(90 * i / 12)), 0.57 + (bot - 0.57) * math.sin(math.radians(90 * i / 12)))
               for i in range(11, 0, -1)]
    shield.append((cx - hw, 0.57))
    border = [(x + (x - cx) * 0.14, y + (y - 0.5) * 0.1 - (0.008 if y < 0.5 else -0.006)) for x, y in shield]
    items.append(("poly", dark, border))
    mid = (top + 0.57) / 2 + 0.02
    quarters = [
        (rect(cx - hw, top, cx, mid), "#c8102e"),     # castle
        (rect(cx, top, cx + hw, mid), "#f6f1e8"),     # lion
        (rect(cx - hw, mid, cx, bot), yellow),        # pallets
        (rect(cx, mid, cx + hw, bot), "#c8102e"),     # chains
    ]
    for q, c in quarters:
        items.append(("poly", c, clip_convex(q, shield)))
    for i in range(2):
        x = cx - hw + hw * (0.25 + i * 0.4)
        items.append(("poly", "#c8102e", clip_convex(rect(x, mid, x + hw * 0.2, bot), shield)))
    items.append(("poly", "#f2c230", rect(cx - 0.018, top + 0.025, cx + 0.018, top + 0.07)))   # castle
    items.append(("circle", "#7b2a8c", cx + hw / 2, top + 0.05, 0.02))                          # lion
    items.append(("poly", gold, ellipse_poly(cx + hw / 2, (mid + bot) / 2 - 0.01, 0.025, 0.025, 8)))  # chains
    items.append(("poly", "#c8102e", ellipse_poly(cx, mid, 0.032, 0.026)))
    items.append(("poly", "#1e4a9e", ellipse_poly(cx, mid, 0.024, 0.019)))
    # royal crown
    crown = [(cx - 0.085, 0.365), (cx - 0.095, 0.31), (cx - 0.05, 0.33), (cx, 0.285), (cx + 0.05, 0.33),
             (cx + 0.095, 0.31), (cx + 0.085, 0.365)]
    items.append(("poly", gold, crown))
    items.append(("poly", red, rect(cx - 0.07, 0.345, cx + 0.07, 0.358)))
    items.append(("circle", gold, cx, 0.275, 0.012))
    return items


def flag_portugal():
    green, red, yellow = "#046a38", "#da291c", "#ffe000"
    items = [("poly", green, rect(-1, -1, 0.6, 2)), ("poly", red, rect(0.6, -1, 2.5, 2))]
    cx, cy = 0.6, 0.5
    items.append(("circle", yellow, cx, cy, 0.25))
    items.append(("ring", "#8a6d00", cx, cy, 0.25, 0.012))
    items.append(("poly", "#8a6d00", rect(cx - 0.25, cy - 0.018, cx + 0.25, cy + 0.018)))
    items.append(("poly", "#8a6d00", [(cx - 0.22, cy - 0.13), (cx + 0.22, cy + 0.09), (cx + 0.21, cy + 0.12), (cx - 0.23, cy - 0.1)]))
    # shield: red border, white field, five blue escutcheons
    shield = [(cx - 0.11, cy - 0.14), (cx + 0.11, cy - 0.14), (cx + 0.11, cy + 0.05), (cx + 0.06, cy + 0.13),
              (cx, cy + 0.155), (cx - 0.06, cy + 0.13), (cx - 0.11, cy + 0.05)]
    inner = [(cx - 0.075, cy - 0.105), (cx + 0.075, cy - 0.105), (cx + 0.075, cy + 0.04), (cx + 0.04, cy + 0.095),
             (cx, cy + 0.115), (cx - 0.04, cy + 0.095), (cx - 0.075, cy + 0.04)]
    items.append(("poly", red, shield))
    items.append(("poly", "#ffffff", inner))
    for dx, dy in ((0, -0.06), (-0.042, -0.005), (0, -0.005), (0.042, -0.005), (0, 0.05)):
        s = 0.017
        items.append(("poly", "#003399", rect(cx + dx - s, cy + dy - s, cx + dx + s, cy + dy + s * 1.2)))
    castles = [(cx - 0.093, cy - 0.12), (cx, cy - 0.123), (cx + 0.093, cy - 0.12), (cx - 0.093, cy - 0.04),
               (cx + 0.093, cy - 0.04), (cx - 0.07, cy + 0.06), (cx + 0.07, cy + 0.06)]
    for x, y in castles:
        items.append(("poly", "#ffe000", rect(x - 0.011, y - 0.011, x + 0.011, y + 0.011)))
    return items


FLAGS = {
    # name: (items, centre for a round crop, vertical-stripe flag that squeezes into a circle)
    "Dutch": (lambda w=1.5: hstripes(["#ae1c28", "#ffffff", "#21468b"]), 0.75),
    "English": (flag_uk, 0.75),
    "German": (lambda w=1.5: hstripes(["#2b2b2b", "#dd0000", "#ffce00"]), 0.75),
    "Russian": (lambda w=1.5: hstripes(["#ffffff", "#0039a6", "#d52b1e"]), 0.75),
    "French": (lambda w=1.5: vstripes(["#0055a4", "#ffffff", "#ef4135"], w), "stripes"),
    "Spanish": (lambda w=1.5: flag_spain(), 0.62),
    "Turkish": (lambda w=1.5: flag_turkey(), 0.6),
    "Italian": (lambda w=1.5: vstripes(["#009246", "#ffffff", "#ce2b37"], w), "stripes"),
    "Japanese": (lambda w=1.5: [("poly", "#ffffff", rect(-1, -1, 2.5, 2)), ("circle", "#bc002d", w / 2, 0.5, 0.3)], 0.75),
    "Chinese": (lambda w=1.5: flag_china(), 0.45),
    "Swedish": (flag_sweden, 0.6),
    "Portugese": (lambda w=1.5: flag_portugal(), 0.62),
}


def flag_items_svg(items, to_xy, scale, clip, indent="  "):
    out = []
    for it in items:
        kind, colour = it[0], it[1]
        if kind == "poly":
            pts_ = [to_xy(x, y) for x, y in it[2]]
            c = clip_convex(pts_, clip)
            if len(c) >= 3:
                out.append(f'{indent}<path d="{poly_d(c)}" fill="{colour}"/>')
        elif kind == "circle":
            x, y = to_xy(it[2], it[3])
            out.append(f'{indent}<circle cx="{f(x)}" cy="{f(y)}" r="{f(it[4] * scale)}" fill="{colour}"/>')
        elif kind == "ring":
            x, y = to_xy(it[2], it[3])
            out.append(f'{indent}<circle cx="{f(x)}" cy="{f(y)}" r="{f(it[4] * scale)}" fill="none" '
                       f'stroke="{colour}" stroke-width="{f(it[5] * scale)}"/>')
    return "\n".join(out) + "\n"


def flag_svg(name):
    make, _ = FLAGS[name]
    W, H = 300, 200
    x0, y0, fw, fh, r = 5, 5, 290, 190, 22
    s = fh  # one flag unit of height
    ox = x0 + (fw - 1.5 * s) / 2

    def to_xy(x, y):
        return (ox + x * s, y0 + y * s)

    clip = rrect_poly(x0, y0, fw, fh, r)
    body = flag_items_svg(make(), to_xy, s, clip)
    # soft dark rim
    body += f'  <path d="{rrect_d(x0, y0, fw, fh, r)}" fill="none" stroke="{OUTLINE}" stroke-width="6" stroke-opacity="0.55"/>\n'
    return svg(W, H, body)


# ---------------------------------------------------------------- round buttons

def button_base(size, colour, ids="b"):
    """Shadow, thick rim, domed face, soft highlight. Returns (defs, body, centre, face radius)."""
    k = size / 256
    light, base, rim = PALETTE[colour]
    cx, cy = 128 * k, 124 * k
    R = 112 * k
    defs = rad(f"{ids}face", light, base, cx=0.5, cy=0.3, r=0.75)
    defs += lin(f"{ids}rim", base, rim)
    body = ""
    body += f'  <circle cx="{f(cx)}" cy="{f(cy + 9 * k)}" r="{f(R + 2 * k)}" fill="{OUTLINE}" opacity="0.22"/>\n'
    body += (f'  <circle cx="{f(cx)}" cy="{f(cy)}" r="{f(R)}" fill="url(#{ids}rim)" stroke="{OUTLINE}" '
             f'stroke-width="{f(7 * k)}"/>\n')
    fr = R - 13 * k
    fcy = cy - 6 * k
    body += f'  <circle cx="{f(cx)}" cy="{f(fcy)}" r="{f(fr)}" fill="url(#{ids}face)"/>\n'
    # soft highlight: a wide crescent near the top
    hx, hy = cx, fcy - fr * 0.52
    body += (f'  <ellipse cx="{f(hx)}" cy="{f(hy)}" rx="{f(fr * 0.62)}" ry="{f(fr * 0.3)}" fill="#ffffff" '
             f'opacity="0.3"/>\n')
    gx, gy = cx - fr * 0.5, fcy - fr * 0.5
    body += (f'  <g transform="rotate(-35 {f(gx)} {f(gy)})">\n'
             f'    <ellipse cx="{f(gx)}" cy="{f(gy)}" rx="{f(fr * 0.1)}" ry="{f(fr * 0.07)}" fill="#ffffff" opacity="0.55"/>\n'
             f'  </g>\n')
    return defs, body, (cx, fcy), fr


def outlined(shapes, ow, fill=CREAM):
    """Two passes so joined shapes share one outline: all outlines first, then all fills.
    shapes: list of (element, attrs) where element is an SVG tag string with {a} for extra attributes;
    kind 'fill' or 'line' (line = stroked path, attrs carry its width)."""
    under, over = [], []
    for kind, tag, width in shapes:
        if kind == "fill":
            under.append(tag.format(a=f'fill="{OUTLINE}" stroke="{OUTLINE}" stroke-width="{f(2 * ow)}" '
                                      f'stroke-linejoin="round" stroke-linecap="round"'))
            over.append(tag.format(a=f'fill="{fill}"'))
        else:
            under.append(tag.format(a=f'fill="none" stroke="{OUTLINE}" stroke-width="{f(width + 2 * ow)}" '
                                      f'stroke-linejoin="round" stroke-linecap="round"'))
            over.append(tag.format(a=f'fill="none" stroke="{fill}" stroke-width="{f(width)}" '
                                     f'stroke-linejoin="round" stroke-linecap="round"'))
    return "".join(f"  {t}\n" for t in under + over)


def icon_button(name, colour, icon, size=256):
    defs, body, (cx, cy), fr = button_base(size, colour)
    k = size / 256
    body += icon(cx, cy, k)
    return svg(size, size, body, defs)


OW = 6.5  # icon outline width on a 256 canvas


def play_icon(cx, cy, k):
    h = 92 * k
    pts_ = [(cx - h * 0.36, cy - h * 0.55), (cx + h * 0.58, cy), (cx - h * 0.36, cy + h * 0.55)]
    return outlined([("fill", f'<path d="{rounded_poly_d(pts_, 16 * k)}" {{a}}/>', 0)], OW * k)


def pause_icon(cx, cy, k):
    w, h, g = 26 * k, 92 * k, 18 * k
    sh = []
    for x in (cx - g - w, cx + g):
        sh.append(("fill", f'<path d="{rrect_d(x, cy - h / 2, w, h, 11 * k)}" {{a}}/>', 0))
    return outlined(sh, OW * k)


def home_icon(cx, cy, k):
    s = k
    top = cy - 54 * s
    roof = [(cx, top), (cx + 62 * s, cy - 2 * s), (cx - 62 * s, cy - 2 * s)]
    body = [(cx - 42 * s, cy - 14 * s), (cx + 42 * s, cy - 14 * s), (cx + 42 * s, cy + 50 * s), (cx - 42 * s, cy + 50 * s)]
    chimney = rrect_d(cx + 22 * s, top + 4 * s, 16 * s, 34 * s, 4 * s)
    shapes = [
        ("fill", f'<path d="{chimney}" {{a}}/>', 0),
        ("fill", f'<path d="{rounded_poly_d(body, 8 * s)}" {{a}}/>', 0),
        ("fill", f'<path d="{rounded_poly_d(roof, 10 * s)}" {{a}}/>', 0),
    ]
    out = outlined(shapes, OW * k)
    # door in a warm wood colour
    out += (f'  <path d="M{f(cx - 14 * s)} {f(cy + 50 * s)}V{f(cy + 20 * s)}A{f(14 * s)} {f(14 * s)} 0 0 1 '
            f'{f(cx + 14 * s)} {f(cy + 20 * s)}V{f(cy + 50 * s)}Z" fill="#c98a4b" stroke="{OUTLINE}" '
            f'stroke-width="{f(5 * k)}" stroke-linejoin="round"/>\n')
    out += f'  <circle cx="{f(cx + 7 * s)}" cy="{f(cy + 36 * s)}" r="{f(3 * s)}" fill="{OUTLINE}"/>\n'
    return out


def quit_icon(cx, cy, k):
    s = k
    # open door: frame, door leaf, and an arrow heading out
    frame = rrect_d(cx - 58 * s, cy - 56 * s, 62 * s, 112 * s, 10 * s)
    leaf = [(cx - 50 * s, cy - 48 * s), (cx - 14 * s, cy - 38 * s), (cx - 14 * s, cy + 58 * s), (cx - 50 * s, cy + 48 * s)]
    arrow = [(cx - 4 * s, cy - 12 * s), (cx + 26 * s, cy - 12 * s), (cx + 26 * s, cy - 36 * s), (cx + 64 * s, cy),
             (cx + 26 * s, cy + 36 * s), (cx + 26 * s, cy + 12 * s), (cx - 4 * s, cy + 12 * s)]
    out = outlined([("fill", f'<path d="{frame}" {{a}}/>', 0)], OW * k, fill="#7a4a2a")
    out += outlined([("fill", f'<path d="{rounded_poly_d(leaf, 5 * s)}" {{a}}/>', 0)], OW * k * 0.8, fill="#e9b57a")
    out += f'  <circle cx="{f(cx - 22 * s)}" cy="{f(cy + 6 * s)}" r="{f(4 * s)}" fill="{OUTLINE}"/>\n'
    out += outlined([("fill", f'<path d="{rounded_poly_d(arrow, 6 * s)}" {{a}}/>', 0)], OW * k)
    return out


def speaker_shapes(cx, cy, k):
    s = k
    x = cx - 58 * s
    box = [(x, cy - 20 * s), (x + 26 * s, cy - 20 * s), (x + 58 * s, cy - 48 * s), (x + 58 * s, cy + 48 * s),
           (x + 26 * s, cy + 20 * s), (x, cy + 20 * s)]
    return [("fill", f'<path d="{rounded_poly_d(box, 7 * s)}" {{a}}/>', 0)]


def sound_on_icon(cx, cy, k):
    s = k
    shapes = speaker_shapes(cx - 8 * s, cy, k)
    ax = cx + 4 * s
    for r in (26, 52):
        a = math.radians(48)
        x1, y1 = ax + r * s * math.cos(-a), cy + r * s * math.sin(-a)
        x2, y2 = ax + r * s * math.cos(a), cy + r * s * math.sin(a)
        shapes.append(("line", f'<path d="M{f(x1)} {f(y1)}A{f(r * s)} {f(r * s)} 0 0 1 {f(x2)} {f(y2)}" {{a}}/>',
                       13 * s))
    return outlined(shapes, OW * k)


def sound_off_icon(cx, cy, k):
    s = k
    shapes = speaker_shapes(cx - 18 * s, cy, k)
    x0, y0, d = cx + 30 * s, cy, 19 * s
    shapes.append(("line", f'<path d="M{f(x0 - d)} {f(y0 - d)}L{f(x0 + d)} {f(y0 + d)}M{f(x0 + d)} {f(y0 - d)}'
                           f'L{f(x0 - d)} {f(y0 + d)}" {{a}}/>', 14 * s))
    return outlined(shapes, OW * k)


def more_games_icon(cx, cy, k):
    s = k
    t, g = 42 * s, 10 * s
    cols = ["#ff6b6b", "#ffd23f", "#4dabf7", "#69db7c"]
    out = ""
    for i, (dx, dy) in enumerate(((-1, -1), (1, -1), (-1, 1), (1, 1))):
        x = cx + (g / 2 if dx > 0 else -g / 2 - t)
        y = cy + (g / 2 if dy > 0 else -g / 2 - t)
        out += outlined([("fill", f'<path d="{rrect_d(x, y, t, t, 11 * s)}" {{a}}/>', 0)], OW * k, fill=cols[i])
        out += (f'  <path d="M{f(x + 9 * s)} {f(y + 12 * s)}Q{f(x + 10 * s)} {f(y + 9 * s)} {f(x + 14 * s)} {f(y + 9 * s)}" '
                f'fill="none" stroke="#ffffff" stroke-width="{f(5 * s)}" stroke-linecap="round" opacity="0.7"/>\n')
    return out


def privacy_icon(cx, cy, k):
    s = k
    bw, bh = 92 * s, 70 * s
    bx, by = cx - bw / 2, cy - 10 * s
    shackle = (f'<path d="M{f(cx - 28 * s)} {f(by + 4 * s)}V{f(by - 22 * s)}A{f(28 * s)} {f(28 * s)} 0 0 1 '
               f'{f(cx + 28 * s)} {f(by - 22 * s)}V{f(by + 4 * s)}" {{a}}/>')
    out = outlined([("line", shackle, 15 * s)], OW * k)
    out += outlined([("fill", f'<path d="{rrect_d(bx, by, bw, bh, 16 * s)}" {{a}}/>', 0)], OW * k)
    out += (f'  <path d="M{f(cx)} {f(by + 18 * s)}A{f(10 * s)} {f(10 * s)} 0 0 1 {f(cx + 6 * s)} {f(by + 36 * s)}'
            f'L{f(cx + 8 * s)} {f(by + 52 * s)}H{f(cx - 8 * s)}L{f(cx - 6 * s)} {f(by + 36 * s)}'
            f'A{f(10 * s)} {f(10 * s)} 0 0 1 {f(cx)} {f(by + 18 * s)}Z" fill="{OUTLINE}"/>\n')
    return out


def close_icon(cx, cy, k):
    d = 36 * k
    return outlined([("line", f'<path d="M{f(cx - d)} {f(cy - d)}L{f(cx + d)} {f(cy + d)}M{f(cx + d)} {f(cy - d)}'
                              f'L{f(cx - d)} {f(cy + d)}" {{a}}/>', 28 * k)], OW * k)


def globe_svg(cx, cy, r, k, ow, line=None):
    """A white globe with warm lines of latitude and longitude."""
    line = line or OUTLINE
    lw = max(ow * 0.75, 2.5 * k)
    out = f'  <circle cx="{f(cx)}" cy="{f(cy)}" r="{f(r)}" fill="{CREAM}" stroke="{OUTLINE}" stroke-width="{f(ow)}"/>\n'
    # meridians
    out += (f'  <ellipse cx="{f(cx)}" cy="{f(cy)}" rx="{f(r * 0.45)}" ry="{f(r)}" fill="none" stroke="{line}" '
            f'stroke-width="{f(lw)}"/>\n')
    out += (f'  <path d="M{f(cx)} {f(cy - r)}V{f(cy + r)}M{f(cx - r)} {f(cy)}H{f(cx + r)}" fill="none" stroke="{line}" '
            f'stroke-width="{f(lw)}"/>\n')
    # parallels
    for t in (-0.55, 0.55):
        y = cy + r * t
        half = r * math.sqrt(1 - t * t)
        out += (f'  <path d="M{f(cx - half)} {f(y)}Q{f(cx)} {f(y + (r * 0.12 if t < 0 else -r * 0.12))} {f(cx + half)} {f(y)}" '
                f'fill="none" stroke="{line}" stroke-width="{f(lw)}" stroke-linecap="round"/>\n')
    out += f'  <circle cx="{f(cx)}" cy="{f(cy)}" r="{f(r)}" fill="none" stroke="{OUTLINE}" stroke-width="{f(ow)}"/>\n'
    return out


def language_icon(cx, cy, k):
    return globe_svg(cx, cy, 56 * k, k, OW * k)


# ---------------------------------------------------------------- language buttons

def lang_button_svg(name):
    make, centre = FLAGS[name]
    S = 256
    cx, cy, R = 128, 122, 112
    defs = lin("frame", "#fffdf6", "#f1dfbd")
    body = f'  <circle cx="{cx}" cy="{cy + 9}" r="{R + 2}" fill="{OUTLINE}" opacity="0.22"/>\n'
    body += f'  <circle cx="{cx}" cy="{cy}" r="{R}" fill="url(#frame)" stroke="{OUTLINE}" stroke-width="7"/>\n'
    fr = 88
    fcx, fcy = cx, cy - 3
    # flag cropped to a circle
    if centre == "stripes":
        items, s = make(1.0), 2 * fr
        ox = fcx - 0.5 * s
    else:
        items, s = make(), 2 * fr
        ox = fcx - centre * s
    oy = fcy - 0.5 * s

    def to_xy(x, y):
        return (ox + x * s, oy + y * s)

    clip = circle_poly(fcx, fcy, fr)
    body += flag_items_svg(items, to_xy, s, clip)
    body += (f'  <circle cx="{fcx}" cy="{fcy}" r="{fr}" fill="none" stroke="{OUTLINE}" stroke-width="5" '
             f'stroke-opacity="0.8"/>\n')
    # gloss over the flag
    body += (f'  <path d="M{f(fcx - fr * 0.72)} {f(fcy - fr * 0.28)}A{f(fr * 0.8)} {f(fr * 0.8)} 0 0 1 '
             f'{f(fcx + fr * 0.72)} {f(fcy - fr * 0.28)}Q{f(fcx)} {f(fcy - fr * 0.5)} {f(fcx - fr * 0.72)} {f(fcy - fr * 0.28)}Z" '
             f'fill="#ffffff" opacity="0.28"/>\n')
    # globe badge, bottom right
    bx, by, br = 198, 192, 40
    body += f'  <circle cx="{bx}" cy="{by + 4}" r="{br + 2}" fill="{OUTLINE}" opacity="0.25"/>\n'
    body += f'  <circle cx="{bx}" cy="{by}" r="{br}" fill="#33a0ec" stroke="{OUTLINE}" stroke-width="6"/>\n'
    body += globe_svg(bx, by, 25, 1, 4.5)
    return svg(S, S, body, defs)


# ---------------------------------------------------------------- boards

WOOD = ("#d99a5b", "#b8733a", "#8c5127")  # light, base, dark


def wood_grain(x, y, w, h, seed, n=5, colour="#8c5127", opacity=0.35, width=4):
    """A few gentle wavy grain lines inside the box (deterministic)."""
    out = ""
    for i in range(n):
        t = (i + 0.5) / n
        yy = y + h * t
        amp = h / n * 0.22
        ph = (seed * 37 + i * 53) % 100 / 100 * math.tau
        x1 = x + w * (0.06 + ((seed + i * 7) % 5) * 0.03)
        x2 = x + w * (0.94 - ((seed + i * 3) % 4) * 0.05)
        segs = 6
        d = f"M{f(x1)} {f(yy + amp * math.sin(ph))}"
        for j in range(1, segs + 1):
            xa = x1 + (x2 - x1) * (j - 0.5) / segs
            xb = x1 + (x2 - x1) * j / segs
            d += f" Q{f(xa)} {f(yy + amp * math.sin(ph + j * 1.3 + 0.6))} {f(xb)} {f(yy + amp * math.sin(ph + j * 1.3))}"
        out += (f'  <path d="{d}" fill="none" stroke="{colour}" stroke-width="{f(width)}" stroke-linecap="round" '
                f'opacity="{f(opacity)}"/>\n')
    return out


def bolt(x, y, r):
    return (f'  <circle cx="{f(x)}" cy="{f(y)}" r="{f(r)}" fill="#e8c48e" stroke="{OUTLINE}" stroke-width="{f(r * 0.35)}"/>\n'
            f'  <circle cx="{f(x - r * 0.3)}" cy="{f(y - r * 0.3)}" r="{f(r * 0.3)}" fill="#ffffff" opacity="0.6"/>\n')


def panel_svg():
    W, H = 1400, 900
    defs = lin("wood", WOOD[0], WOOD[1])
    defs += lin("board", "#fffaf0", "#fbeccc")
    m, R = 14, 100
    body = f'  <path d="{rrect_d(m, m + 12, W - 2 * m, H - 2 * m - 12, R)}" fill="{OUTLINE}" opacity="0.25"/>\n'
    body += (f'  <path d="{rrect_d(m, m, W - 2 * m, H - 2 * m - 12, R)}" fill="url(#wood)" stroke="{OUTLINE}" '
             f'stroke-width="9"/>\n')
    # grain on the frame (top and bottom rails)
    fw = 74
    body += wood_grain(m + 60, m + 8, W - 2 * m - 120, fw - 16, 1, n=2, opacity=0.3)
    body += wood_grain(m + 60, H - m - 12 - fw + 8, W - 2 * m - 120, fw - 16, 2, n=2, opacity=0.3)
    # soft top light on the frame
    body += (f'  <path d="M{f(m + R)} {f(m + 12)}H{f(W - m - R)}" stroke="#ffffff" stroke-width="8" '
             f'stroke-linecap="round" opacity="0.3"/>\n')
    ix, iy, iw, ih, ir = m + fw, m + fw, W - 2 * (m + fw), H - 2 * (m + fw) - 12, R - 44
    body += f'  <path d="{rrect_d(ix, iy, iw, ih, ir)}" fill="{WOOD[2]}" stroke="{OUTLINE}" stroke-width="6"/>\n'
    body += f'  <path d="{rrect_d(ix + 4, iy + 10, iw - 8, ih - 14, ir - 4)}" fill="url(#board)"/>\n'
    body += (f'  <path d="M{f(ix + ir)} {f(iy + 26)}H{f(ix + iw - ir)}" stroke="#ffffff" stroke-width="10" '
             f'stroke-linecap="round" opacity="0.6"/>\n')
    for x, y in ((m + 36, m + 36), (W - m - 36, m + 36), (m + 36, H - m - 48), (W - m - 36, H - m - 48)):
        body += bolt(x, y, 14)
    return svg(W, H, body, defs)


def answer_svg():
    S = 256
    defs = rad("face", "#f4fbff", "#b9e3fb", cx=0.5, cy=0.3, r=0.75)
    defs += lin("rim", "#4fb0f0", "#1d6cb3")
    cx, cy, R = 128, 124, 112
    body = f'  <circle cx="{cx}" cy="{cy + 9}" r="{R + 2}" fill="{OUTLINE}" opacity="0.22"/>\n'
    body += f'  <circle cx="{cx}" cy="{cy}" r="{R}" fill="url(#rim)" stroke="{OUTLINE}" stroke-width="7"/>\n'
    fr, fcy = R - 18, cy - 6
    body += f'  <circle cx="{cx}" cy="{fcy}" r="{fr}" fill="url(#face)" stroke="#1d6cb3" stroke-width="3" stroke-opacity="0.5"/>\n'
    body += (f'  <path d="M{f(cx - fr * 0.7)} {f(fcy - fr * 0.45)}A{f(fr * 0.85)} {f(fr * 0.85)} 0 0 1 '
             f'{f(cx + fr * 0.7)} {f(fcy - fr * 0.45)}Q{f(cx)} {f(fcy - fr * 0.66)} {f(cx - fr * 0.7)} {f(fcy - fr * 0.45)}Z" '
             f'fill="#ffffff" opacity="0.7"/>\n')
    return svg(S, S, body, defs)


def score_board_svg():
    W, H = 600, 160
    defs = lin("wood", WOOD[0], WOOD[1])
    m, R = 8, 44
    body = f'  <path d="{rrect_d(m, m + 8, W - 2 * m, H - 2 * m - 8, R)}" fill="{OUTLINE}" opacity="0.25"/>\n'
    body += (f'  <path d="{rrect_d(m, m, W - 2 * m, H - 2 * m - 8, R)}" fill="url(#wood)" stroke="{OUTLINE}" '
             f'stroke-width="6"/>\n')
    body += wood_grain(m + 70, m + 14, W - 2 * m - 140, H - 2 * m - 36, 4, n=4, opacity=0.28, width=3.5)
    body += (f'  <path d="M{f(m + R)} {f(m + 9)}H{f(W - m - R)}" stroke="#ffffff" stroke-width="6" '
             f'stroke-linecap="round" opacity="0.3"/>\n')
    body += (f'  <path d="{rrect_d(m + 14, m + 14, W - 2 * m - 28, H - 2 * m - 36, R - 14)}" fill="none" '
             f'stroke="{WOOD[2]}" stroke-width="4" opacity="0.6"/>\n')
    for x in (m + 30, W - m - 30):
        body += bolt(x, (H - 8) / 2, 10)
    return svg(W, H, body, defs)


# ---------------------------------------------------------------- captions and the sticker book

def book_icon(cx, cy, k):
    """A closed book with a gold star on its cover: the sticker book."""
    w, h = 96 * k, 112 * k
    x, y = cx - w / 2 + 6 * k, cy - h / 2
    out = outlined([("fill", f'<path d="{rrect_d(x - 14 * k, y + 6 * k, w, h, 14 * k)}" {{a}}/>', 0)], OW * k, fill="#f3e2c4")
    out += outlined([("fill", f'<path d="{rrect_d(x, y, w, h, 14 * k)}" {{a}}/>', 0)], OW * k, fill="#e84a7d")
    out += (f'  <path d="M{f(x + 16 * k)} {f(y + 6 * k)}V{f(y + h - 6 * k)}" fill="none" stroke="#a82a55" '
            f'stroke-width="{f(6 * k)}" stroke-linecap="round"/>\n')
    star = star_points(x + w / 2 + 8 * k, y + h / 2, 33 * k, inner=0.46)
    out += outlined([("fill", f'<path d="{rounded_poly_d(star, 5 * k)}" {{a}}/>', 0)], OW * 0.8 * k, fill="#ffd23f")
    out += (f'  <path d="M{f(x + w / 2 - 6 * k)} {f(y + h / 2 - 14 * k)}L{f(x + w / 2 + 2 * k)} {f(y + h / 2 - 22 * k)}" '
            f'fill="none" stroke="#ffffff" stroke-width="{f(5 * k)}" stroke-linecap="round" opacity="0.8"/>\n')
    return out


def sticker_star_svg():
    """The little star of an earned sticker."""
    S = 128
    defs = rad("gold", "#fff3a6", "#ffc21f", cx=0.45, cy=0.35, r=0.7)
    pts_ = star_points(64, 68, 56, inner=0.48)
    body = f'  <path d="{rounded_poly_d(star_points(64, 75, 56, inner=0.48), 9)}" fill="{OUTLINE}" opacity="0.22"/>\n'
    body += (f'  <path d="{rounded_poly_d(pts_, 9)}" fill="url(#gold)" stroke="{OUTLINE}" stroke-width="7" '
             f'stroke-linejoin="round"/>\n')
    body += (f'  <path d="M44 50Q52 38 62 34" fill="none" stroke="#ffffff" stroke-width="8" stroke-linecap="round" '
             f'opacity="0.75"/>\n')
    return svg(S, S, body, defs)


def sticker_spot_svg(earned):
    """Where a sticker goes: a pale dashed ring on the page, or, earned, a white sticker stuck there."""
    S = 256
    cx, cy, r = 128, 124, 108
    if not earned:
        body = f'  <circle cx="{cx}" cy="{cy}" r="{r}" fill="#f4e6cc"/>\n'
        body += (f'  <circle cx="{cx}" cy="{cy}" r="{r - 6}" fill="none" stroke="#c9ab7e" stroke-width="6" '
                 f'stroke-dasharray="18 14" stroke-linecap="round"/>\n')
        return svg(S, S, body)
    defs = rad("paper", "#ffffff", "#fff8e8", cx=0.5, cy=0.35, r=0.75)
    body = f'  <circle cx="{cx}" cy="{cy + 7}" r="{r}" fill="{OUTLINE}" opacity="0.18"/>\n'
    body += f'  <circle cx="{cx}" cy="{cy}" r="{r}" fill="#ffc93c" stroke="{OUTLINE}" stroke-width="5"/>\n'
    body += f'  <circle cx="{cx}" cy="{cy}" r="{r - 13}" fill="url(#paper)" stroke="#e8a21c" stroke-width="3"/>\n'
    # the corner of the sticker lifting a little
    body += (f'  <path d="M{cx + 62} {cy + 86}Q{cx + 84} {cy + 72} {cx + 90} {cy + 56}Q{cx + 70} {cy + 60} {cx + 62} {cy + 86}Z" '
             f'fill="#f1e1c2" stroke="#e3c9a0" stroke-width="3" stroke-linejoin="round"/>\n')
    return svg(S, S, body, defs)


def sticker_page_svg():
    """The sticker book's page: a big sheet of warm paper on a soft cover, with a ribbon."""
    W, H = 1500, 920
    defs = lin("cover", "#f27aa0", "#c93d6c")
    defs += lin("sheet", "#fffdf6", "#fbf0d8")
    defs += lin("ribbon", "#ffd86b", "#f4a623")
    m, R = 16, 70
    body = f'  <path d="{rrect_d(m, m + 14, W - 2 * m, H - 2 * m - 14, R)}" fill="{OUTLINE}" opacity="0.25"/>\n'
    body += (f'  <path d="{rrect_d(m, m, W - 2 * m, H - 2 * m - 14, R)}" fill="url(#cover)" stroke="{OUTLINE}" '
             f'stroke-width="9"/>\n')
    sx, sy, sw, sh = m + 38, m + 34, W - 2 * m - 76, H - 2 * m - 14 - 68
    body += f'  <path d="{rrect_d(sx + 6, sy + 8, sw, sh, R - 30)}" fill="#a82a55" opacity="0.45"/>\n'
    body += (f'  <path d="{rrect_d(sx, sy, sw, sh, R - 30)}" fill="url(#sheet)" stroke="{OUTLINE}" '
             f'stroke-width="6"/>\n')
    # faint dots on the paper, in rows, like a child's album
    for row in range(9):
        for col in range(19):
            x = sx + 60 + col * (sw - 120) / 18
            y = sy + 50 + row * (sh - 100) / 8
            body += f'  <circle cx="{f(x)}" cy="{f(y)}" r="3.5" fill="#ecd9b4"/>\n'
    # the ribbon hanging from the top edge, right of the middle
    rx = W * 0.78
    body += (f'  <path d="M{f(rx - 26)} {f(sy - 6)}V{f(sy + 120)}L{f(rx)} {f(sy + 98)}L{f(rx + 26)} {f(sy + 120)}V{f(sy - 6)}Z" '
             f'fill="url(#ribbon)" stroke="{OUTLINE}" stroke-width="5" stroke-linejoin="round"/>\n')
    return svg(W, H, body, defs)


CAPTION_WIDTHS = (540, 690, 840, 990, 1140, 1290, 1440, 1590)   # the band comes in these widths ...
CAPTION_HEIGHTS = (126, 206)                                      # ... for one line or two
CAPTION_FILL = ("#fffbf2", "#fbefd6")
CAPTION_EDGE = "#d9b98a"


def caption_band_svg(w, h):
    """The soft cream band the captions are written on: round ends, a warm edge and a soft shadow below."""
    r = h / 2
    defs = lin("cap", CAPTION_FILL[0], CAPTION_FILL[1])
    body = f'  <path d="{rrect_d(0, 8, w, h, r)}" fill="{OUTLINE}" opacity="0.16"/>\n'
    body += f'  <path d="{rrect_d(2.5, 2.5, w - 5, h - 5, r - 2.5)}" fill="url(#cap)" stroke="{CAPTION_EDGE}" stroke-width="5"/>\n'
    return svg(w, h + 8, body, defs)

# ---------------------------------------------------------------- main

def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "assets/art/ui"
    files = {}
    for name in FLAGS:
        files[f"flags/{name}.svg"] = flag_svg(name)
        files[f"lang_button/{name}.svg"] = lang_button_svg(name)
    files["play.svg"] = icon_button("play", "green", play_icon, size=512)
    files["continue.svg"] = icon_button("continue", "green", play_icon)
    files["pause.svg"] = icon_button("pause", "orange", pause_icon)
    files["home.svg"] = icon_button("home", "blue", home_icon)
    files["quit.svg"] = icon_button("quit", "raspberry", quit_icon)
    files["sound_on.svg"] = icon_button("sound_on", "orange", sound_on_icon)
    files["sound_off.svg"] = icon_button("sound_off", "orange", sound_off_icon)
    files["sound_on_panel.svg"] = icon_button("sound_on_panel", "teal", sound_on_icon)
    files["sound_off_panel.svg"] = icon_button("sound_off_panel", "teal", sound_off_icon)
    files["more_games.svg"] = icon_button("more_games", "purple", more_games_icon)
    files["privacy.svg"] = icon_button("privacy", "teal", privacy_icon)
    files["close.svg"] = icon_button("close", "redorange", close_icon)
    files["language.svg"] = icon_button("language", "blue", language_icon)
    files["panel.svg"] = panel_svg()
    files["answer.svg"] = answer_svg()
    files["score_board.svg"] = score_board_svg()
    files["stickers.svg"] = icon_button("stickers", "orange", book_icon)
    files["sticker_star.svg"] = sticker_star_svg()
    files["sticker_spot.svg"] = sticker_spot_svg(earned=False)
    files["sticker_spot_earned.svg"] = sticker_spot_svg(earned=True)
    files["sticker_page.svg"] = sticker_page_svg()
    for w in CAPTION_WIDTHS:
        for h in CAPTION_HEIGHTS:
            files[f"caption_band/{w}x{h}.svg"] = caption_band_svg(w, h)
    for rel, text in sorted(files.items()):
        path = os.path.join(out, rel)
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w", encoding="utf-8", newline="\n") as fh:
            fh.write(text)
    print(f"drew {len(files)} icons and boards")


if __name__ == "__main__":
    main()
