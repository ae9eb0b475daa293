"""Landscape, people and statues drawn into a Picture (see piclib.py)."""

import math

from piclib import mix, shade, alpha, wave

BLUE = "#2F62D0"
BLUE_DARK = "#1E3F8A"
RED = "#C8382B"
RED_DARK = "#7E1F17"
SKIN = "#F0C08E"
SKIN_EDGE = "#4A2A14"
INK = "#1A120C"
GOLD = "#F2C230"
GOLD_DARK = "#B8860B"
STONE = "#B3AFA4"


# ---- sky and land ----

def sky(p, top, bottom, y0=None, y1=None, bands=None):
    y0 = p.bottom if y0 is None else y0
    y1 = p.top if y1 is None else y1
    if bands is None:
        bands = max(12, int((y1 - y0) * 7))
    h = (y1 - y0) / bands
    for i in range(bands):
        t = i / (bands - 1)
        p.box(p.left, y0 + i * h - 0.002, p.right, y0 + (i + 1) * h + 0.002, mix(bottom, top, t))


def sun(p, x, y, r, color="#FFE9A0", glow="#FFF6D8"):
    p.circle(x, y, r * 1.9, alpha(glow, 0.18))
    p.circle(x, y, r * 1.4, alpha(glow, 0.3))
    p.circle(x, y, r, color)


def moon(p, x, y, r, sky_color):
    p.circle(x, y, r * 1.8, alpha("#E8E4F0", 0.1))
    p.circle(x, y, r, "#EDEAF5")
    p.circle(x + r * 0.35, y + r * 0.2, r * 0.82, sky_color)


def stars(p, n, y0, color="#FFFFFF"):
    for _ in range(n):
        x = p.rng.uniform(p.left + 0.1, p.right - 0.1)
        y = p.rng.uniform(y0, p.top - 0.05)
        r = p.rng.uniform(0.012, 0.03) * max(1.0, p.height / 9)
        p.circle(x, y, r, alpha(color, p.rng.uniform(0.5, 1.0)))


def cloud(p, x, y, s, color="#FFFFFF"):
    for dx, dy, r in ((-0.5, 0, 0.32), (-0.15, 0.12, 0.42), (0.25, 0.08, 0.36), (0.55, -0.02, 0.26), (0.0, -0.1, 0.3)):
        p.circle(x + dx * s, y + dy * s, r * s, color)
    p.box(x - 0.55 * s, y - 0.26 * s, x + 0.62 * s, y - 0.05 * s, color)


def hills(p, base, amp, bumps, color, x0=None, x1=None, floor=None, steps=40):
    x0 = p.left if x0 is None else x0
    x1 = p.right if x1 is None else x1
    floor = p.bottom if floor is None else floor
    ridge = wave(x0, x1, base, amp, bumps, p.rng, steps)
    p.poly(ridge + [(x1, floor), (x0, floor)], color)
    return ridge


def mountain(p, x, base, w, h, color, snow=None, shadow=True):
    p.poly([(x - w / 2, base), (x - w * 0.08, base + h * 0.92), (x, base + h), (x + w * 0.1, base + h * 0.9), (x + w / 2, base)], color)
    if shadow:
        p.poly([(x, base + h), (x + w * 0.1, base + h * 0.9), (x + w / 2, base), (x + w * 0.08, base)], shade(color, 0.8))
    if snow:
        p.poly([(x - w * 0.16, base + h * 0.7), (x - w * 0.08, base + h * 0.92), (x, base + h), (x + w * 0.1, base + h * 0.9),
                (x + w * 0.17, base + h * 0.72), (x + w * 0.07, base + h * 0.76), (x - w * 0.02, base + h * 0.68), (x - w * 0.09, base + h * 0.75)], snow)


def tree(p, x, y, s, leaf="#3E7A36", trunk="#5A3A22"):
    p.rect(x, y + 0.22 * s, 0.1 * s, 0.44 * s, trunk)
    p.circle(x - 0.16 * s, y + 0.55 * s, 0.24 * s, shade(leaf, 0.85))
    p.circle(x + 0.15 * s, y + 0.58 * s, 0.25 * s, shade(leaf, 0.9))
    p.circle(x, y + 0.78 * s, 0.28 * s, leaf)
    p.circle(x - 0.06 * s, y + 0.86 * s, 0.12 * s, shade(leaf, 1.15))


def pine(p, x, y, s, color="#2F5E3A", trunk="#4A2E1A"):
    p.rect(x, y + 0.08 * s, 0.08 * s, 0.18 * s, trunk)
    for i, (w, h) in enumerate(((0.5, 0.45), (0.4, 0.4), (0.28, 0.36))):
        b = y + 0.15 * s + i * 0.25 * s
        p.poly([(x - w * s, b), (x + w * s, b), (x, b + h * s + 0.1 * s)], shade(color, 1 + 0.08 * i))


def grass(p, x0, x1, y, color, n=20, h=0.08):
    for _ in range(n):
        x = p.rng.uniform(x0, x1)
        hh = h * p.rng.uniform(0.6, 1.2)
        p.poly([(x - 0.025, y), (x + 0.025, y), (x + p.rng.uniform(-0.03, 0.03), y + hh)], color)


def hut(p, x, y, s, wall="#C9A878", roof="#8A5A32"):
    p.box(x - 0.35 * s, y, x + 0.35 * s, y + 0.45 * s, wall)
    p.box(x - 0.08 * s, y, x + 0.08 * s, y + 0.26 * s, shade(wall, 0.45))
    p.poly([(x - 0.48 * s, y + 0.42 * s), (x + 0.48 * s, y + 0.42 * s), (x, y + 0.85 * s)], roof)
    p.line([(x - 0.48 * s, y + 0.42 * s), (x, y + 0.85 * s), (x + 0.48 * s, y + 0.42 * s)], 0.04 * s, shade(roof, 0.6))


def gold_pile(p, x, y, s):
    for dx, dy, r in ((-0.22, 0.08, 0.12), (0.2, 0.07, 0.11), (0.0, 0.1, 0.14), (-0.1, 0.24, 0.11), (0.12, 0.23, 0.1), (0.02, 0.36, 0.09)):
        p.circle(x + dx * s, y + dy * s, r * s, GOLD_DARK)
        p.circle(x + dx * s - 0.02 * s, y + dy * s + 0.02 * s, r * s * 0.8, GOLD)
    sparkle(p, x + 0.08 * s, y + 0.45 * s, 0.1 * s)


def sparkle(p, x, y, r, color="#FFFBE0"):
    p.poly([(x, y + r), (x + r * 0.22, y + r * 0.22), (x + r, y), (x + r * 0.22, y - r * 0.22), (x, y - r),
            (x - r * 0.22, y - r * 0.22), (x - r, y), (x - r * 0.22, y + r * 0.22)], color)


def banner(p, x, y, s, color, facing=1):
    p.line([(x, y), (x, y + 1.0 * s)], 0.05 * s, "#5A3A22")
    f = facing
    p.poly([(x, y + 0.98 * s), (x + f * 0.5 * s, y + 0.9 * s), (x + f * 0.38 * s, y + 0.78 * s), (x + f * 0.5 * s, y + 0.66 * s), (x, y + 0.6 * s)], color)


def wall(p, x, y, w, h, color="#8C897F"):
    p.box(x - w / 2, y, x + w / 2, y + h, color)
    n = max(2, int(w / (h * 0.45)))
    cw = w / (2 * n - 1)
    for i in range(n):
        cx = x - w / 2 + cw / 2 + i * 2 * cw
        p.box(cx - cw / 2, y + h, cx + cw / 2, y + h + h * 0.22, color)
    p.box(x - w / 2, y, x + w / 2, y + h * 0.12, shade(color, 0.8))


def lightning(p, points, width, color="#FFF4B0"):
    p.line(points, width * 2.5, alpha(color, 0.3))
    p.line(points, width, color)


# ---- people ----

POSES = {
    # front hand, back hand (relative to the shoulder, in heights), lean of the body (heights)
    "stand": ((0.1, -0.3), (-0.08, -0.3), 0.0),
    "up": ((0.16, 0.26), (-0.14, 0.26), 0.0),
    "cheer": ((0.14, 0.28), (-0.12, -0.28), 0.0),
    "point": ((0.34, 0.02), (-0.06, -0.3), 0.02),
    "haul": ((0.3, -0.04), (0.24, -0.1), 0.12),
    "mine": ((0.16, 0.3), (0.12, 0.28), 0.0),
    "sword": ((0.2, 0.24), (0.16, -0.12), 0.03),
    "carry": ((0.14, 0.06), (0.1, 0.04), 0.0),
    "fist": ((0.28, 0.1), (-0.1, 0.12), 0.03),
}


def person(p, x, y, h, cloth, facing=1, pose="stand", skin=SKIN, hat=None, item=None, beard=None, crown=None, shield=None):
    """A person of height h standing on (x, y), facing right (1) or left (-1)."""
    f = facing
    front, back, lean = POSES[pose]
    edge = INK
    w = max(0.012, h * 0.03)
    hip = (x + f * lean * h * 0.3, y + h * 0.42)
    shoulder = (x + f * lean * h, y + h * 0.72)
    head = (x + f * lean * h * 1.2, y + h * 0.86)
    legs = shade(cloth, 0.6)
    # legs
    stride = 0.1 if pose in ("haul", "sword", "point") else 0.06
    for foot, colour in (((x - f * stride * h, y), shade(legs, 0.8)), ((x + f * stride * h, y), legs)):
        p.line([hip, foot], h * 0.1 + 2 * w, edge)
        p.line([hip, foot], h * 0.1, colour)
    # back arm
    hand_back = (shoulder[0] + f * back[0] * h, shoulder[1] + back[1] * h)
    p.line([shoulder, hand_back], h * 0.08 + 2 * w, edge)
    p.line([shoulder, hand_back], h * 0.08, shade(cloth, 0.75))
    # body
    body = [(hip[0] - h * 0.12, hip[1] - h * 0.04), (hip[0] + h * 0.12, hip[1] - h * 0.04),
            (shoulder[0] + h * 0.11, shoulder[1] + h * 0.02), (shoulder[0] - h * 0.11, shoulder[1] + h * 0.02)]
    p.poly([(a + (w if a > hip[0] else -w), b) for a, b in body], edge)
    p.poly(body, cloth)
    p.box(hip[0] - h * 0.12, hip[1] - h * 0.02, hip[0] + h * 0.12, hip[1] + h * 0.04, shade(cloth, 0.55))
    # head
    r = h * 0.12
    p.circle(head[0], head[1], r + w, SKIN_EDGE)
    p.circle(head[0], head[1], r, skin)
    p.circle(head[0] + f * r * 0.45, head[1] + r * 0.15, r * 0.16, INK)
    if beard:
        p.poly([(head[0] - f * r * 0.3, head[1] - r * 0.2), (head[0] + f * r * 0.85, head[1] - r * 0.25), (head[0] + f * r * 0.3, head[1] - r * 1.2)], beard)
    if hat:
        p.poly([(head[0] - r * 1.05, head[1] + r * 0.25), (head[0] + r * 1.05, head[1] + r * 0.25), (head[0] + r * 0.6, head[1] + r * 1.05), (head[0] - r * 0.6, head[1] + r * 1.05)], hat)
    if crown:
        cx, cy = head[0], head[1] + r * 0.85
        p.poly([(cx - r * 0.8, cy), (cx + r * 0.8, cy), (cx + r * 0.9, cy + r * 0.8), (cx + r * 0.45, cy + r * 0.35), (cx, cy + r * 0.9),
                (cx - r * 0.45, cy + r * 0.35), (cx - r * 0.9, cy + r * 0.8)], crown)
    # front arm
    hand = (shoulder[0] + f * front[0] * h, shoulder[1] + front[1] * h)
    if item == "pickaxe" and pose == "mine":
        hand = (shoulder[0] + f * 0.1 * h, shoulder[1] + 0.32 * h)
    if item:
        draw_item(p, item, hand, h, f)
    p.line([shoulder, hand], h * 0.085 + 2 * w, edge)
    p.line([shoulder, hand], h * 0.085, shade(cloth, 1.1))
    p.circle(hand[0], hand[1], h * 0.05, skin)
    if shield:
        sx, sy = shoulder[0] + f * 0.16 * h, shoulder[1] - 0.12 * h
        p.circle(sx, sy, h * 0.17 + w, edge)
        p.circle(sx, sy, h * 0.17, shield)
        p.circle(sx, sy, h * 0.05, "#C9C4B6")
    return hand


def draw_item(p, item, hand, h, f):
    x, y = hand
    if item == "sword":
        tip = (x + f * 0.05 * h, y + 0.5 * h)
        p.line([(x, y), tip], h * 0.06 + 0.02, INK)
        p.line([(x, y), tip], h * 0.045, "#D5DCE4")
        p.line([(x - 0.08 * h, y + 0.05 * h), (x + 0.08 * h, y + 0.05 * h)], h * 0.04, "#7A4E2C")
    elif item == "pickaxe":
        top = (x + f * 0.02 * h, y + 0.3 * h)
        p.line([(x, y - 0.1 * h), top], h * 0.04, "#7A4E2C")
        p.poly([(top[0] - 0.2 * h, top[1] - 0.05 * h), (top[0], top[1] + 0.05 * h), (top[0] + 0.2 * h, top[1] - 0.05 * h), (top[0], top[1] - 0.01 * h)], "#9AA3AE")
    elif item == "spear":
        p.line([(x - f * 0.1 * h, y - 0.4 * h), (x + f * 0.1 * h, y + 0.6 * h)], h * 0.035, "#8A6A44")
        tip = (x + f * 0.1 * h, y + 0.6 * h)
        p.poly([(tip[0] - 0.04 * h, tip[1]), (tip[0] + 0.04 * h, tip[1]), (tip[0] + f * 0.02 * h, tip[1] + 0.16 * h)], "#CFCFCF")
    elif item == "chisel":
        p.line([(x, y), (x + f * 0.16 * h, y + 0.06 * h)], h * 0.04, "#9AA3AE")
    elif item == "torch":
        p.line([(x, y - 0.05 * h), (x, y + 0.3 * h)], h * 0.04, "#5A3A22")
        p.circle(x, y + 0.36 * h, 0.07 * h, "#FF9A30")
        p.circle(x, y + 0.38 * h, 0.04 * h, "#FFE080")


def soldier(p, x, y, h, team, facing=1, pose="sword", item="sword"):
    helm = "#8C929C" if team == BLUE else "#6A707A"
    hand = person(p, x, y, h, team, facing, pose, hat=helm, item=item, shield=shade(team, 0.65) if item == "sword" else None)
    return hand


def miner(p, x, y, h, facing=1, pose="mine", cloth="#7C6347"):
    person(p, x, y, h, cloth, facing, pose, hat="#C9962A", item="pickaxe" if pose == "mine" else None)
    # the bag on the back
    bx = x - facing * 0.16 * h
    p.circle(bx, y + h * 0.5, h * 0.11, "#8A6A44")


# ---- the statue (the same shapes as the battle's statue, in any team colour) ----

STATUE = [
    ("Rectangle", (0, 0.08), (3.1, 0.22), "#6E6B64"),
    ("Rectangle", (0, 0.55), (2.6, 0.8), "#8C897F"),
    ("Rectangle", (0, 1.03), (2.9, 0.2), "#A3A097"),
    ("Rectangle", (0.9, 0.55), (0.5, 0.8), "#7F7C73"),
    ("Line", [(-0.85, 1.0), (-0.85, 5.3)], 0.13, "#77664F"),
    ("Polygon", [(-0.85, 5.75), (-0.62, 5.25), (-1.08, 5.25)], "#CFCFCF"),
    ("Polygon", [(-0.92, 5.0), (-2.1, 4.78), (-1.75, 4.5), (-2.1, 4.22), (-0.92, 4.3)], "TEAM"),
    ("Rectangle", (-0.32, 1.8), (0.46, 1.45), "#97938A"),
    ("Rectangle", (0.32, 1.8), (0.46, 1.45), "#B3AFA4"),
    ("Rectangle", (0.38, 1.15), (0.62, 0.18), "#7B776F"),
    ("Rectangle", (-0.26, 1.15), (0.62, 0.18), "#7B776F"),
    ("Polygon", [(-0.68, 2.45), (0.68, 2.45), (0.8, 3.8), (-0.8, 3.8)], "#B3AFA4"),
    ("Rectangle", (0, 2.55), (1.42, 0.2), "#7B776F"),
    ("Polygon", [(-0.72, 3.62), (-0.46, 3.78), (0.74, 2.62), (0.48, 2.5)], "TEAM"),
    ("Rectangle", (-0.82, 3.25), (0.32, 1.0), "#97938A"),
    ("Circle", (-0.84, 2.78), 0.19, "#97938A"),
    ("Circle", (0.05, 4.15), 0.36, "#B3AFA4"),
    ("Polygon", [(-0.42, 4.18), (0.46, 4.18), (0.38, 4.52), (0.02, 4.66), (-0.34, 4.52)], "#97938A"),
    ("Polygon", [(0.0, 4.64), (-0.5, 4.95), (-0.7, 4.75), (-0.2, 4.55)], "TEAM_DARK"),
    ("Circle", (0.92, 3.05), 0.6, "#97938A"),
    ("Circle", (0.92, 3.05), 0.48, "TEAM_DARK"),
    ("Circle", (0.92, 3.05), 0.14, "#C9C4B6"),
]


def statue(p, x, y, s, team=BLUE, team_dark=BLUE_DARK, facing=1, part=None, tint=None, tilt=0.0, pivot=None):
    """The battle's statue at scale s standing on (x, y). part: None for all, 'left' or 'right' for a half split
    down the middle (for the cracking panel), tilted by tilt degrees about pivot."""
    a = math.radians(tilt)
    px, py = pivot if pivot else (x, y)

    def T(pt):
        X = x + facing * pt[0] * s
        Y = y + pt[1] * s
        if tilt:
            dx, dy = X - px, Y - py
            X, Y = px + dx * math.cos(a) - dy * math.sin(a), py + dx * math.sin(a) + dy * math.cos(a)
        return (X, Y)

    def colour(c):
        c = team if c == "TEAM" else team_dark if c == "TEAM_DARK" else c
        return mix(c, tint[0], tint[1]) if tint else c

    def keep(points):
        if part is None:
            return points
        from piclib import clip_polygon
        if part == "left":
            return clip_polygon(points, -99, -99, 0.02, 99)
        return clip_polygon(points, -0.02, -99, 99, 99)

    for shape in STATUE:
        kind = shape[0]
        if kind == "Rectangle":
            (cx, cy), (w, h), c = shape[1], shape[2], shape[3]
            pts = [(cx - w / 2, cy - h / 2), (cx + w / 2, cy - h / 2), (cx + w / 2, cy + h / 2), (cx - w / 2, cy + h / 2)]
        elif kind == "Circle":
            (cx, cy), r, c = shape[1], shape[2], shape[3]
            if part is None and not tilt:
                p.circle(*T((cx, cy)), r * s, colour(c))
                continue
            pts = [(cx + r * math.cos(2 * math.pi * i / 24), cy + r * math.sin(2 * math.pi * i / 24)) for i in range(24)]
        elif kind == "Line":
            pts_line, w, c = shape[1], shape[2], shape[3]
            (x0, y0), (x1, y1) = pts_line
            pts = [(x0 - w / 2, y0), (x0 + w / 2, y0), (x1 + w / 2, y1), (x1 - w / 2, y1)]
        else:
            pts, c = shape[1], shape[2]
        pts = keep(pts)
        if len(pts) >= 3:
            p.poly([T(q) for q in pts], colour(c))


def crack(p, x, y, s, color=INK):
    pts = [(x, y + 5.8 * s)]
    yy = 5.8
    i = 0
    while yy > 0.1:
        yy -= 0.45
        i += 1
        pts.append((x + (0.12 if i % 2 else -0.1) * s, y + max(0.0, yy) * s))
    p.line(pts, 0.09 * s, color)
    return pts
