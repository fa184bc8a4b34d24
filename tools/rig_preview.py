#!/usr/bin/env python3
"""Renders a rig (assets/rigs/NAME.json) to a PNG so its art and animations can be checked by eye.

  tools/rig_preview.py assets/rigs/bear.json out.png                 # rest pose
  tools/rig_preview.py assets/rigs/bear.json out.png --anim idle --frames 6   # a strip of frames over one cycle
  tools/rig_preview.py assets/rigs/guide.json out.png --anim walk --anim talk  # several tracks, ascending

Poses follow the same rules as the game's runtime (docs/art-format.md). Needs rsvg-convert (librsvg2-bin).
"""
import argparse, json, math, os, re, subprocess, sys, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ART = os.path.join(ROOT, "assets", "art")

def ease(name, u):
    if name == "linear": return u
    if name == "step": return 0.0
    if name == "in": return u * u
    if name == "out": return 1 - (1 - u) * (1 - u)
    return u * u * (3 - 2 * u)  # inout

def sample(keys, t, n):
    """keys: [[t, v1..vn, (ease)]]; returns n floats."""
    if t <= keys[0][0]: return keys[0][1:1 + n]
    for a, b in zip(keys, keys[1:]):
        if a[0] <= t < b[0]:
            e = a[1 + n] if len(a) > 1 + n else "inout"
            u = ease(e, (t - a[0]) / (b[0] - a[0]) if b[0] > a[0] else 1.0)
            return [a[1 + i] + (b[1 + i] - a[1 + i]) * u for i in range(n)]
    return keys[-1][1:1 + n]

def sample_part(keys, t):
    cur = keys[0][1]
    for k in keys:
        if k[0] <= t: cur = k[1]
    return cur

def mat_mul(a, b):
    # 2x3 affine matrices (a, b, c, d, e, f) as in SVG matrix()
    return (a[0]*b[0] + a[2]*b[1], a[1]*b[0] + a[3]*b[1],
            a[0]*b[2] + a[2]*b[3], a[1]*b[2] + a[3]*b[3],
            a[0]*b[4] + a[2]*b[5] + a[4], a[1]*b[4] + a[3]*b[5] + a[5])

def local(pivot, rot, tx, ty, sx, sy):
    px, py = pivot
    r = math.radians(rot)
    c, s = math.cos(r), math.sin(r)
    m = (1, 0, 0, 1, tx, ty)
    m = mat_mul(m, (1, 0, 0, 1, px, py))
    m = mat_mul(m, (c, s, -s, c, 0, 0))
    m = mat_mul(m, (sx, 0, 0, sy, 0, 0))
    return mat_mul(m, (1, 0, 0, 1, -px, -py))

def pose(rig, tracks, t):
    vals = {b["name"]: {"rot": 0.0, "t": [0.0, 0.0], "s": [1.0, 1.0], "part": b.get("part")} for b in rig["bones"]}
    for name in tracks:
        anim = rig["animations"].get(name)
        if anim is None:
            sys.exit(f"no animation {name!r}")
        length = anim.get("length", 1.0)
        at = t % length if length > 0 else 0
        for bone, tl in anim.get("bones", {}).items():
            if bone not in vals: sys.exit(f"animation {name} keys unknown bone {bone}")
            if "rotate" in tl: vals[bone]["rot"] = sample(tl["rotate"], at, 1)[0]
            if "translate" in tl: vals[bone]["t"] = sample(tl["translate"], at, 2)
            if "scale" in tl: vals[bone]["s"] = sample(tl["scale"], at, 2)
        for bone, keys in anim.get("parts", {}).items():
            vals[bone]["part"] = sample_part(keys, at)
    world = {}
    draws = []
    for i, b in enumerate(rig["bones"]):
        v = vals[b["name"]]
        m = local(b.get("pivot", [0, 0]), v["rot"], v["t"][0], v["t"][1], v["s"][0], v["s"][1])
        if b.get("parent"):
            m = mat_mul(world[b["parent"]], m)
        world[b["name"]] = m
        path = None
        if "parts" in b and v["part"] in b["parts"]: path = b["parts"][v["part"]]
        elif "parts" not in b and b.get("part"): path = b["part"]
        if path: draws.append((b.get("order", 0), i, path, m))
    draws.sort(key=lambda d: (d[0], d[1]))
    return draws

def inner(path):
    with open(os.path.join(ART, path), encoding="utf-8") as f:
        text = f.read()
    m = re.search(r"<svg[^>]*>(.*)</svg>", text, re.S)
    if not m: sys.exit(f"{path}: not an svg")
    return m.group(1)

def frame_svg(rig, tracks, t, dx):
    out = []
    for _, _, path, m in pose(rig, tracks, t):
        body = inner(path)
        # keep ids unique per frame so gradients do not clash
        body = re.sub(r'id="([^"]+)"', lambda g: f'id="f{dx}_{g.group(1)}"', body)
        body = re.sub(r'url\(#([^)]+)\)', lambda g: f'url(#f{dx}_{g.group(1)})', body)
        body = re.sub(r'href="#([^"]+)"', lambda g: f'href="#f{dx}_{g.group(1)}"', body)
        out.append(f'<g transform="translate({dx},0) matrix({m[0]:.5f},{m[1]:.5f},{m[2]:.5f},{m[3]:.5f},{m[4]:.3f},{m[5]:.3f})">{body}</g>')
    return "\n".join(out)

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("rig"); ap.add_argument("out")
    ap.add_argument("--anim", action="append", default=[], help="animation per track, ascending")
    ap.add_argument("--frames", type=int, default=1)
    ap.add_argument("--time", type=float, default=0.0, help="time of the single frame")
    ap.add_argument("--height", type=int, default=400, help="pixel height of the picture")
    ap.add_argument("--bg", default="#cfe8f5")
    a = ap.parse_args()
    rig = json.load(open(a.rig, encoding="utf-8"))
    w, h = rig["canvas"]
    tracks = a.anim
    length = max([rig["animations"][n].get("length", 1) for n in tracks] or [1])
    times = [a.time] if a.frames <= 1 else [length * i / a.frames for i in range(a.frames)]
    n = len(times)
    parts = [frame_svg(rig, tracks, t, i * w) for i, t in enumerate(times)]
    ox, oy = rig.get("origin", [w / 2, h])
    marks = "".join(f'<circle cx="{i*w+ox}" cy="{oy}" r="4" fill="red"/>' for i in range(n))
    head = rig.get("anchors", {}).get("head")
    if head:
        marks += "".join(f'<circle cx="{i*w+head[0]}" cy="{head[1]}" r="{head[2]}" fill="none" stroke="red" stroke-dasharray="6 6"/>' for i in range(n))
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 {w*n} {h}" '
           f'width="{w*n}" height="{h}"><rect width="{w*n}" height="{h}" fill="{a.bg}"/>{"".join(parts)}{marks}</svg>')
    with tempfile.NamedTemporaryFile("w", suffix=".svg", delete=False, encoding="utf-8") as f:
        f.write(svg); tmp = f.name
    subprocess.run(["rsvg-convert", "-h", str(a.height), "-o", a.out, tmp], check=True)
    os.unlink(tmp)
    print(f"wrote {a.out} ({n} frame(s), tracks: {', '.join(tracks) or 'rest'})")

if __name__ == "__main__":
    main()
