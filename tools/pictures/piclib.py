"""Shapes, colours and drawing helpers for the picture generator.

A picture is a list of shapes in the sprite format of content/Sprites (Rectangle, Circle, Ring, Polygon,
Line), in the picture's own units with the origin at its centre. Everything drawn is cut to the picture's
rectangle when it is written, so that a picture never spills out of the frame it is shown in.
"""

import json
import math
import random


# ---- colours ----

def rgb(text):
    t = text.lstrip("#")
    return [int(t[i:i + 2], 16) / 255 for i in (0, 2, 4)] + ([int(t[6:8], 16) / 255] if len(t) == 8 else [])


def hexc(c):
    s = "#" + "".join("%02X" % max(0, min(255, round(v * 255))) for v in c[:3])
    if len(c) > 3 and c[3] < 0.999:
        s += "%02X" % max(0, min(255, round(c[3] * 255)))
    return s


def mix(a, b, t):
    ca, cb = rgb(a), rgb(b)
    n = max(len(ca), len(cb))
    ca += [1.0] * (n - len(ca))
    cb += [1.0] * (n - len(cb))
    return hexc([x + (y - x) * t for x, y in zip(ca, cb)])


def shade(c, f):
    """Darker (f < 1) or lighter (f > 1) by a factor on the distance to black or white."""
    if f < 1:
        return mix(c, "#000000", 1 - f)
    return mix(c, "#FFFFFF", f - 1)


def alpha(c, a):
    v = rgb(c)[:3]
    return hexc(v + [a])


# ---- the picture ----

class Picture:
    def __init__(self, name, width, height, comment):
        self.name = name
        self.width = width
        self.height = height
        self.comment = comment
        self.shapes = []
        self.rng = random.Random(name)
        self.maker = "make_pictures.py"

    # bounds
    @property
    def left(self):
        return -self.width / 2

    @property
    def right(self):
        return self.width / 2

    @property
    def bottom(self):
        return -self.height / 2

    @property
    def top(self):
        return self.height / 2

    # primitives
    def rect(self, cx, cy, w, h, color, rotation=0.0):
        s = {"kind": "Rectangle", "center": [cx, cy], "size": [w, h], "color": color}
        if rotation:
            s["rotation"] = rotation
        self.shapes.append(s)

    def box(self, x0, y0, x1, y1, color):
        self.rect((x0 + x1) / 2, (y0 + y1) / 2, abs(x1 - x0), abs(y1 - y0), color)

    def circle(self, cx, cy, r, color):
        self.shapes.append({"kind": "Circle", "center": [cx, cy], "radius": r, "color": color})

    def ring(self, cx, cy, inner, outer, color):
        self.shapes.append({"kind": "Ring", "center": [cx, cy], "innerRadius": inner, "radius": outer, "color": color})

    def poly(self, points, color):
        self.shapes.append({"kind": "Polygon", "points": [list(p) for p in points], "color": color})

    def line(self, points, width, color):
        self.shapes.append({"kind": "Line", "points": [list(p) for p in points], "width": width, "color": color})

    def ellipse(self, cx, cy, rx, ry, color, n=24, rotation=0.0):
        a = math.radians(rotation)
        pts = []
        for i in range(n):
            t = 2 * math.pi * i / n
            x, y = rx * math.cos(t), ry * math.sin(t)
            pts.append((cx + x * math.cos(a) - y * math.sin(a), cy + x * math.sin(a) + y * math.cos(a)))
        self.poly(pts, color)

    def outlined_circle(self, cx, cy, r, color, edge, width):
        self.circle(cx, cy, r + width, edge)
        self.circle(cx, cy, r, color)

    def outlined_poly(self, points, color, edge, width):
        self.poly(points, color)
        self.line(list(points) + [points[0]], width, edge)

    # ---- writing ----

    def clipped(self):
        out = []
        x0, y0, x1, y1 = self.left, self.bottom, self.right, self.top
        for s in self.shapes:
            k = s["kind"]
            if k == "Rectangle":
                cx, cy = s["center"]
                w, h = s["size"]
                r = s.get("rotation", 0)
                if not r and cx - w / 2 >= x0 and cx + w / 2 <= x1 and cy - h / 2 >= y0 and cy + h / 2 <= y1:
                    out.append(s)
                    continue
                pts = rect_points(cx, cy, w, h, r)
                pts = clip_polygon(pts, x0, y0, x1, y1)
                if len(pts) >= 3:
                    out.append({"kind": "Polygon", "points": rounded(pts), "color": s["color"]})
            elif k == "Circle":
                cx, cy = s["center"]
                r = s["radius"]
                if cx - r >= x0 and cx + r <= x1 and cy - r >= y0 and cy + r <= y1:
                    out.append(s)
                    continue
                pts = [(cx + r * math.cos(2 * math.pi * i / 32), cy + r * math.sin(2 * math.pi * i / 32)) for i in range(32)]
                pts = clip_polygon(pts, x0, y0, x1, y1)
                if len(pts) >= 3:
                    out.append({"kind": "Polygon", "points": rounded(pts), "color": s["color"]})
            elif k == "Ring":
                cx, cy = s["center"]
                r = s["radius"]
                if cx - r >= x0 and cx + r <= x1 and cy - r >= y0 and cy + r <= y1:
                    out.append(s)
            elif k == "Polygon":
                pts = clip_polygon([tuple(p) for p in s["points"]], x0, y0, x1, y1)
                if len(pts) >= 3:
                    out.append({"kind": "Polygon", "points": rounded(pts), "color": s["color"]})
            elif k == "Line":
                pts = [tuple(p) for p in s["points"]]
                inset = s["width"] / 2
                for seg in clip_polyline(pts, x0 + inset, y0 + inset, x1 - inset, y1 - inset):
                    if len(seg) >= 2:
                        out.append({"kind": "Line", "points": rounded(seg), "width": s["width"], "color": s["color"]})
        return out

    def write(self, path):
        lines = ["{",
                 "  // " + self.comment,
                 "  // Made by tools/pictures/%s; change the generator and run it again rather than editing here." % self.maker,
                 '  "name": %s,' % json.dumps(self.name.split("/")[-1]),
                 '  "size": [%s, %s],' % (num(self.width), num(self.height)),
                 '  "shapes": [']
        shapes = self.clipped()
        for i, s in enumerate(shapes):
            lines.append("    " + compact(s) + ("," if i + 1 < len(shapes) else ""))
        lines.append("  ]")
        lines.append("}")
        with open(path, "w", encoding="utf-8") as f:
            f.write("\n".join(lines) + "\n")
        return len(shapes)


def num(v):
    if isinstance(v, (int,)) and not isinstance(v, bool):
        return str(v)
    r = round(float(v), 3)
    if r == int(r):
        return str(int(r))
    return ("%.3f" % r).rstrip("0").rstrip(".")


def rounded(points):
    return [[float(num(x)), float(num(y))] for x, y in points]


def compact(s):
    parts = []
    for key in ("kind", "center", "size", "radius", "innerRadius", "rotation", "points", "width", "color"):
        if key not in s:
            continue
        v = s[key]
        if key == "points":
            v = "[" + ", ".join("[%s, %s]" % (num(p[0]), num(p[1])) for p in v) + "]"
        elif isinstance(v, list):
            v = "[" + ", ".join(num(x) for x in v) + "]"
        elif isinstance(v, str):
            v = json.dumps(v)
        else:
            v = num(v)
        parts.append('"%s": %s' % (key, v))
    return "{" + ", ".join(parts) + "}"


# ---- geometry ----

def rect_points(cx, cy, w, h, rotation):
    a = math.radians(rotation)
    c, s = math.cos(a), math.sin(a)
    pts = []
    for x, y in ((-w / 2, -h / 2), (w / 2, -h / 2), (w / 2, h / 2), (-w / 2, h / 2)):
        pts.append((cx + x * c - y * s, cy + x * s + y * c))
    return pts


def clip_polygon(points, x0, y0, x1, y1):
    def clip(pts, inside, cut):
        out = []
        for i in range(len(pts)):
            cur, prev = pts[i], pts[i - 1]
            if inside(cur):
                if not inside(prev):
                    out.append(cut(prev, cur))
                out.append(cur)
            elif inside(prev):
                out.append(cut(prev, cur))
        return out

    def cx(v):
        return lambda p, q: (v, p[1] + (q[1] - p[1]) * (v - p[0]) / (q[0] - p[0]))

    def cy(v):
        return lambda p, q: (p[0] + (q[0] - p[0]) * (v - p[1]) / (q[1] - p[1]), v)

    pts = list(points)
    for inside, cut in ((lambda p: p[0] >= x0, cx(x0)), (lambda p: p[0] <= x1, cx(x1)),
                        (lambda p: p[1] >= y0, cy(y0)), (lambda p: p[1] <= y1, cy(y1))):
        if not pts:
            break
        pts = clip(pts, inside, cut)
    return pts


def clip_polyline(points, x0, y0, x1, y1):
    segments, current = [], []
    for i in range(len(points) - 1):
        p, q = clip_segment(points[i], points[i + 1], x0, y0, x1, y1)
        if p is None:
            if current:
                segments.append(current)
                current = []
            continue
        if current and (abs(current[-1][0] - p[0]) > 1e-9 or abs(current[-1][1] - p[1]) > 1e-9):
            segments.append(current)
            current = []
        if not current:
            current = [p]
        current.append(q)
    if current:
        segments.append(current)
    return segments


def clip_segment(p, q, x0, y0, x1, y1):
    t0, t1 = 0.0, 1.0
    dx, dy = q[0] - p[0], q[1] - p[1]
    for pv, qv in ((-dx, p[0] - x0), (dx, x1 - p[0]), (-dy, p[1] - y0), (dy, y1 - p[1])):
        if pv == 0:
            if qv < 0:
                return None, None
            continue
        t = qv / pv
        if pv < 0:
            t0 = max(t0, t)
        else:
            t1 = min(t1, t)
    if t0 > t1:
        return None, None
    return (p[0] + t0 * dx, p[1] + t0 * dy), (p[0] + t1 * dx, p[1] + t1 * dy)


def wave(x0, x1, base, amp, bumps, rng, steps=40, phase=None):
    """Points along a wavy ridge from x0 to x1 around the height base."""
    phase = rng.random() * 6.28 if phase is None else phase
    phase2 = rng.random() * 6.28
    pts = []
    for i in range(steps + 1):
        x = x0 + (x1 - x0) * i / steps
        t = i / steps
        y = base + amp * (0.65 * math.sin(t * bumps * math.pi + phase) + 0.35 * math.sin(t * bumps * 2.3 * math.pi + phase2))
        pts.append((x, y))
    return pts
