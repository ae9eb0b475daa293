"""The soldiers' skeleton, slots and shapes (shared by the soldier and the miner figures).

The figure stands in side view facing right (+x), feet on y = 0, about 1.6 units tall to the top of the
helmet. Shapes are drawn in the set-up pose in figure space and turned into each bone's local space.
"""

import math

from figlib import Skeleton, capsule, ellipse, polygon, rnd, rot, shape, solve, star, to_local

OW = 0.035  # outline width of body shapes
HEAD = (0.03, 1.4, 0.205)  # centre and radius of the head in the set-up pose
OW_THIN = 0.025

# ---------------------------------------------------------------- skeleton

STAND = {
    "hip": 90.0, "hip.t": (0.0, 0.0), "torso": 87.0, "head": 90.0,
    "arm-front-upper": -72.0, "arm-front-lower": -5.0, "minerarm4": 55.0,
    "arm-back-upper": -100.0, "arm-back-lower": -75.0, "arm-back-hand": -70.0,
    "ik:leg-front-upper": (0.12, 0.07, 0.0), "foot-front": 0.0,
    "ik:leg-back-upper": (-0.11, 0.07, 0.0), "foot-back": 0.0,
}

ARM_BONES = ["arm-front-upper", "arm-front-lower", "minerarm4", "arm-back-upper", "arm-back-lower", "arm-back-hand"]


def make_skeleton(stand=STAND):
    s = Skeleton()
    s.add("root")
    s.add("hip", "root", (0.0, 0.78), 90.0, 0.08)
    s.add("leg-back-upper", "hip", (-0.05, 0.77), -90.0, 0.36)
    s.add("leg-back-lower", "leg-back-upper", None, -90.0, 0.35)
    s.add("foot-back", "leg-back-lower", None, 0.0, 0.14)
    s.add("leg-front-upper", "hip", (0.05, 0.77), -90.0, 0.36)
    s.add("leg-front-lower", "leg-front-upper", None, -90.0, 0.35)
    s.add("foot-front", "leg-front-lower", None, 0.0, 0.14)
    s.add("torso", "hip", (0.0, 0.8), 87.0, 0.42)
    s.add("bag", "torso", (-0.2, 0.9), -90.0, 0.0)
    s.add("quiver", "torso", (-0.17, 1.0), 110.0, 0.0)
    s.add("head", "torso", (0.03, 1.22), 90.0, 0.3)
    # The chest frame lies level in the set-up pose, so the aim bone's own rotation is the aim angle
    # (0 = straight ahead). Both arms hang from the aim bone: turning it turns bow, arrow and hands together.
    s.add("chest", "torso", (0.02, 1.12), 0.0, 0.0)
    s.add("bone3", "chest", (0.02, 1.12), 0.0, 0.0)
    # Front (near) arm first: the back hand may reach for a point on the front hand's tool.
    s.add("arm-front-upper", "bone3", (0.03, 1.12), -90.0, 0.24)
    s.add("arm-front-lower", "arm-front-upper", None, -90.0, 0.21)
    s.add("minerarm4", "arm-front-lower", None, 0.0, 0.05)  # the weapon hand; shots leave from it
    s.add("arm-back-upper", "bone3", (-0.04, 1.14), -90.0, 0.24)
    s.add("arm-back-lower", "arm-back-upper", None, -90.0, 0.21)
    s.add("arm-back-hand", "arm-back-lower", None, 0.0, 0.05)
    s.set_setup(stand)
    return s


def bones_json(s):
    out = []
    for b in s.bones:
        d = {"name": b.name}
        if b.parent:
            d["parent"] = b.parent
        if abs(b.lx) > 1e-6:
            d["x"] = rnd(b.lx, 4)
        if abs(b.ly) > 1e-6:
            d["y"] = rnd(b.ly, 4)
        r = (b.lrot + 180.0) % 360.0 - 180.0
        if abs(r) > 1e-6:
            d["rotation"] = rnd(r, 3)
        if b.length:
            d["length"] = rnd(b.length, 4)
        out.append(d)
    return out


# ---------------------------------------------------------------- colours

SKIN = {"fill": "#F0C08E", "back": "#D39F70", "line": "#4A2A14"}
TROUSERS = {"fill": "#7C6347", "back": "#4E3E2E", "line": "#1C140D"}
BOOTS = {"fill": "#4E3A2A", "back": "#2E231A", "line": "#120C08"}
LEATHER = {"fill": "#7A4E2C", "line": "#2E1B0C"}

TEAMS = {
    # neutral cloth for a figure without a team skin
    "default": {"cloth": "#8C929C", "dark": "#6A707A", "line": "#24272C", "trim": "#C9CDD3", "star": "#FFFFFF"},
    "Player": {"cloth": "#2F6FE0", "dark": "#2152B3", "line": "#0B1A40", "trim": "#FFD34D"},
    "Enemy": {"cloth": "#D93A2B", "dark": "#A3261B", "line": "#3D0B07", "trim": "#2A2A2A"},
    # the golden spear bearer's cloth
    "Gold": {"cloth": "#E6B22E", "dark": "#B8861A", "line": "#4A3000", "trim": "#FFF1B8"},
}

# the team skins a figure of a kind carries besides "default"
TEAM_SKINS = {"soldier": ("Player", "Enemy", "Gold"), "miner": ("Player", "Enemy"), "archer": ("Player", "Enemy")}


# ---------------------------------------------------------------- shapes


class Drawer:
    """Turns shapes drawn in figure space (set-up pose) into attachments of a bone."""

    def __init__(self, skel):
        _, self.world = solve(skel, {})
        self.skel = skel

    def local(self, bone, pts):
        x, y, a = self.world[bone]
        return to_local(pts, (x, y), a)

    def poly(self, bone, pts, fill, line=None, width=OW):
        return polygon(self.local(bone, pts), fill, line, width if line else None)

    def circle(self, bone, cx, cy, r, fill, line=None, width=OW):
        x, y, a = self.world[bone]
        lx, ly = rot(cx - x, cy - y, -a)
        return shape("circle", fill, line, width if line else None, x=rnd(lx), y=rnd(ly), radius=rnd(r))

    def limb(self, bone, r0, r1, fill, line, width=OW):
        length = self.skel.by[bone].length
        return polygon(capsule(length, r0, r1), fill, line, width)


def body_attachments(d, team, kind):
    """Attachments of one team's colours: {slot: {attachment: shape}}."""
    c = TEAMS[team]
    a = {}
    a["leg-back-upper"] = {"leg": d.limb("leg-back-upper", 0.085, 0.07, TROUSERS["back"], TROUSERS["line"])}
    a["leg-back-lower"] = {"leg": d.limb("leg-back-lower", 0.07, 0.06, BOOTS["back"], BOOTS["line"])}
    a["foot-back"] = {"foot": foot(BOOTS["back"], BOOTS["line"])}
    a["arm-back-upper"] = {"arm": d.limb("arm-back-upper", 0.07, 0.062, c["dark"], c["line"])}
    a["arm-back-lower"] = {"arm": d.limb("arm-back-lower", 0.062, 0.055, SKIN["back"], SKIN["line"])}
    a["hand-back"] = {"hand": shape("circle", SKIN["back"], SKIN["line"], OW, x=0.03, radius=0.062)}
    a["leg-front-upper"] = {"leg": d.limb("leg-front-upper", 0.085, 0.07, TROUSERS["fill"], TROUSERS["line"])}
    a["leg-front-lower"] = {"leg": d.limb("leg-front-lower", 0.07, 0.06, BOOTS["fill"], BOOTS["line"])}
    a["foot-front"] = {"foot": foot(BOOTS["fill"], BOOTS["line"])}
    # tunic: chest on the torso, skirt on the hip, belt over both
    chest = [(-0.15, 0.74), (0.13, 0.74), (0.17, 0.96), (0.16, 1.16), (0.07, 1.24), (-0.08, 1.24), (-0.17, 1.16), (-0.19, 0.95)]
    if kind == "miner":
        chest = [(-0.16, 0.74), (0.15, 0.74), (0.2, 0.95), (0.17, 1.15), (0.07, 1.23), (-0.08, 1.23), (-0.17, 1.15), (-0.2, 0.95)]
    a["torso"] = {"tunic": d.poly("torso", chest, c["cloth"], c["line"])}
    a["skirt"] = {"skirt": d.poly("hip", [(-0.17, 0.84), (0.16, 0.84), (0.19, 0.65), (-0.2, 0.65)], c["dark"], c["line"])}
    a["arm-front-upper"] = {"arm": d.limb("arm-front-upper", 0.07, 0.062, c["cloth"], c["line"])}
    a["arm-front-lower"] = {"arm": d.limb("arm-front-lower", 0.062, 0.055, SKIN["fill"], SKIN["line"])}
    a["hand-front"] = {"hand": shape("circle", SKIN["fill"], SKIN["line"], OW, x=0.03, radius=0.062)}
    return a


def foot(fill, line):
    # boot in the foot bone's space: the ankle at the origin, the sole on y = -0.07
    pts = [(-0.07, -0.07), (0.17, -0.07), (0.19, -0.035), (0.13, 0.01), (0.03, 0.05), (-0.06, 0.04)]
    return polygon(pts, fill, line, OW)


def shared_attachments(d, kind):
    """Attachments that look the same for both sides (skin, metal, leather): the default skin."""
    a = {}
    a["shadow"] = {"shadow": polygon(ellipse(0.0, 0.0, 0.46, 0.075, 18), "#00000050")}
    hx, hy, hr = HEAD
    a["head"] = {"head": d.circle("head", hx, hy, hr, SKIN["fill"], SKIN["line"])}
    a["eye"] = {"eye": d.circle("head", hx + 0.12, hy + 0.005, 0.032, "#1B140F")}
    a["nose"] = {"nose": d.poly("head", [(hx + 0.175, hy - 0.0), (hx + 0.245, hy - 0.075), (hx + 0.17, hy - 0.09)], SKIN["fill"], SKIN["line"], OW_THIN)}
    if kind == "miner":
        beard = [(hx + 0.2, hy - 0.09), (hx + 0.16, hy - 0.2), (hx + 0.04, hy - 0.245), (hx - 0.07, hy - 0.2), (hx - 0.08, hy - 0.11), (hx + 0.06, hy - 0.07)]
        a["beard"] = {"beard": d.poly("head", beard, "#C9C3B8", "#4A4640", OW_THIN)}
    else:
        beard = [(hx + 0.19, hy - 0.1), (hx + 0.15, hy - 0.18), (hx + 0.05, hy - 0.215), (hx - 0.05, hy - 0.17), (hx - 0.07, hy - 0.1), (hx + 0.06, hy - 0.085)]
        a["beard"] = {"beard": d.poly("head", beard, "#6B4226", "#2B170A", OW_THIN)}
    a["belt"] = {"belt": d.poly("hip", [(-0.18, 0.87), (0.17, 0.87), (0.18, 0.8), (-0.19, 0.8)], LEATHER["fill"], LEATHER["line"], OW_THIN)}
    a["root"] = {
        "Starwdropshadow": polygon(star(0.0, 1.95, 0.17, 0.075), "#FFD84A", "#5A3C00", 0.04),
        "StarEnemy": polygon(star(0.0, 1.95, 0.17, 0.075), "#FF5040", "#4A0A05", 0.04),
    }
    a["Swoosh"] = swooshes(d)
    return a


def sector(cx, cy, a0, a1, r0, r1, n=14):
    """A fan-shaped trail around (cx, cy) from angle a0 to a1, its radius growing from r0 to r1; the centre
    is the first point, so the shape fills as a fan from it."""
    pts = [(cx, cy)]
    for i in range(n + 1):
        f = i / n
        a = math.radians(a0 + (a1 - a0) * f)
        r = r0 + (r1 - r0) * (f ** 0.7)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    if a1 < a0:
        pts = [pts[0]] + list(reversed(pts[1:]))
    return pts


def swooshes(d):
    sx, sy = 0.03, 1.12  # the front shoulder
    out = {}
    for name, pts in [
        ("swoosh-chop", sector(sx, sy, 150, -45, 0.45, 1.0)),
        ("swoosh-rise", sector(sx, sy, -150, 75, 0.45, 0.98)),
        ("swoosh-thrust", [(0.35, 1.0), (1.2, 0.93), (1.24, 0.9), (1.2, 0.87), (0.35, 0.85)]),
        ("swoosh-high", [(0.35, 1.42), (1.25, 1.36), (1.29, 1.33), (1.25, 1.30), (0.35, 1.27)]),
    ]:
        out[name] = polygon(d.local("bone3", pts), "#FFFFFF")
    return out


def sword(length, half_width, guard, fill, line, tip=0.1, pommel=0.036):
    """A sword along +x in the hand's space, the grip in the fist at the origin: one outline for pommel,
    grip, cross-guard and blade. The grip widens a little to the pommel; the corner where grip and guard meet
    is the first point, so it fills as a fan."""
    g0, g1 = 0.035, 0.075
    gw = 0.03  # grip half width at the guard
    pts = [
        (g1, half_width), (g1, guard), (g0, guard), (g0, gw), (-0.12, pommel), (-0.155, 0.0),
        (-0.12, -pommel), (g0, -gw), (g0, -guard), (g1, -guard), (g1, -half_width),
        (length - tip, -half_width), (length, 0.0), (length - tip, half_width),
    ]
    return polygon(pts, fill, line, 0.03)


def swords():
    return {
        "sword1": sword(0.48, 0.036, 0.08, "#AEB6C0", "#2C3138"),
        "sword2": sword(0.54, 0.042, 0.1, "#D5DCE4", "#26303C"),
        "sword3": sword(0.58, 0.06, 0.12, "#E8EEF4", "#1E2A3A", tip=0.16),
        "sword4": sword(0.66, 0.052, 0.14, "#F4CF55", "#5A3F00", tip=0.14, pommel=0.042),
        "sword5": sword(0.72, 0.058, 0.15, "#C9D3DE", "#1A2230", tip=0.18, pommel=0.045),
        **ember_swords(),
        # the spear bearer's bronze short sword, drawn once the spear is thrown
        "shortSword": sword(0.4, 0.05, 0.09, "#CC8B3C", "#4A2E08", tip=0.12),
    }


def ember_swords():
    """The Ember Blade by level: a blade that glows hotter and grows from a short sword to a great sword."""
    sizes = [(0.5, 0.04, 0.09), (0.55, 0.045, 0.1), (0.6, 0.052, 0.12), (0.66, 0.056, 0.13), (0.72, 0.06, 0.15)]
    fills = ["#C9482A", "#D9572C", "#E6682E", "#F07A30", "#FF9A3A"]
    return {f"emberSword{i + 1}": sword(length, width, guard, fills[i], "#3A1206", tip=0.12 + 0.015 * i)
            for i, (length, width, guard) in enumerate(sizes)}


def dome(cx, cy, r, a0, a1, n=14, extra=()):
    pts = [(cx + r * math.cos(math.radians(a0 + (a1 - a0) * i / n)), cy + r * math.sin(math.radians(a0 + (a1 - a0) * i / n)))
           for i in range(n + 1)]
    return pts + list(extra)


def helms(d, team):
    """Helmets by level, drawn over the head (centre (0.03, 1.37), radius 0.19)."""
    c = TEAMS[team]
    cx, cy, hr = HEAD
    cy += 0.035
    out = {}
    # 1: leather cap
    out["helm1"] = d.poly("head", dome(cx, cy, hr + 0.015, -6, 188), LEATHER["fill"], LEATHER["line"])
    # 2: iron kettle helmet with a wide brim
    out["helm2"] = d.poly("head", dome(cx, cy, hr + 0.02, 0, 180, extra=[(cx - 0.29, cy - 0.03), (cx + 0.29, cy - 0.03)]),
                          "#9AA3AE", "#262C33")
    # 3: crested great helmet painted in the side's colour, with a neck guard behind
    out["helm3"] = d.poly("head", crested(cx, cy, hr, 0.12), c["cloth"], c["line"])
    # 4: closed steel great helmet with a tall crest and a neck guard
    out["helm4"] = d.poly("head", crested(cx, cy, hr, 0.17), "#B7BEC6", "#20262D")
    # the Ember set, by level: cap, kettle helmet, crested helmet, great helmet, in charred iron lit orange
    out["emberHelm1"] = d.poly("head", dome(cx, cy, hr + 0.015, -6, 188), "#4A2E26", "#E2572B")
    out["emberHelm2"] = d.poly("head", dome(cx, cy, hr + 0.02, 0, 180, extra=[(cx - 0.29, cy - 0.03), (cx + 0.29, cy - 0.03)]),
                               "#3F302C", "#E86F2E")
    out["emberHelm3"] = d.poly("head", crested(cx, cy, hr, 0.12), "#5A2A1C", "#F07E30")
    out["emberHelm4"] = d.poly("head", crested(cx, cy, hr, 0.17), "#3A1D14", "#FF9A3A")
    return out


def crested(cx, cy, hr, crest):
    """A helmet dome with a crest of the given height and a neck guard behind, as the third helmet."""
    pts = dome(cx, cy, hr + 0.02, -10, 200, n=16)
    pts.insert(9, (cx - 0.02, cy + hr + crest))
    pts.append((cx - 0.24, cy - 0.15))
    pts.append((cx - 0.12, cy - 0.17))
    return pts


def giant_helm(d, team):
    c = TEAMS[team]
    cx, cy, hr = HEAD
    return {"giant-helm1": d.poly("head", dome(cx, cy + 0.03, hr + 0.03, -15, 195, extra=[(cx - 0.23, cy - 0.15), (cx - 0.01, cy - 0.17)]),
                                  "#7D858F", c["line"])}


def shields(d, team):
    """The spear bearer's shields by level on the back hand (the archer's arrow slot), the face towards the
    viewer; their long axis lies across the hand, so a hand pointing forward holds them upright."""
    c = TEAMS[team]
    return {
        # 1: a round wooden shield in the side's colour
        "shield1": shape("circle", c["cloth"], c["line"], 0.045, x=0.04, radius=0.24),
        # 2: larger, with a trimmed rim
        "shield2": shape("circle", c["cloth"], c["trim"], 0.065, x=0.05, radius=0.27),
        # 3: a tall oval
        "shield3": polygon(ellipse(0.05, 0.0, 0.22, 0.34, 20), c["cloth"], c["line"], 0.055),
        # 4: a tower shield with a golden rim
        "shield4": polygon(rounded_rect(0.06, 0.0, 0.2, 0.4, 0.08), c["cloth"], "#F4CF55", 0.065),
    }


def rounded_rect(cx, cy, hw, hh, r, n=4):
    pts = []
    for qx, qy, a0 in ((1, 1, 0), (-1, 1, 90), (-1, -1, 180), (1, -1, 270)):
        ox, oy = cx + qx * (hw - r), cy + qy * (hh - r)
        for i in range(n + 1):
            a = math.radians(a0 + 90.0 * i / n)
            pts.append((ox + r * math.cos(a), oy + r * math.sin(a)))
    return pts


def thorn_shields():
    """The thorn skin's shields by level: wood grown with thorns, the same for both sides."""
    out = {}
    for level, (ro, ri, n, sy, fill, line, width) in enumerate([
        (0.3, 0.25, 8, 1.0, "#6E7F3A", "#22290E", 0.04),
        (0.33, 0.28, 9, 1.0, "#667A34", "#1E260C", 0.045),
        (0.25, 0.22, 10, 1.45, "#5E7430", "#1B230B", 0.05),
        (0.26, 0.235, 12, 1.6, "#4F6A2A", "#B9D26A", 0.055),
    ], start=1):
        pts = [(0.05 + x, y * sy) for x, y in star(0.0, 0.0, ro, ri, n)]
        out["thornShield%d" % level] = polygon(pts, fill, line, width)
    return out


def spear_shape(back, socket, tip, head_w, fill, line, shaft=0.018):
    """A spear along +x in the hand's space, the grip at the origin: the shaft from `back` to the socket,
    a leaf-shaped head from the socket to the tip."""
    h = tip - socket
    pts = [(socket, shaft), (socket, head_w * 0.55), (socket + 0.3 * h, head_w), (tip, 0.0),
           (socket + 0.3 * h, -head_w), (socket, -head_w * 0.55), (socket, -shaft), (back, -shaft), (back, shaft)]
    return polygon(pts, fill, line, 0.025)


# The spear bearer's spears by level: ash and iron, steel, a long bright blade, gold (also the thrown
# spear's models, in the same order).
SPEARS = [
    ("spear1", -0.55, 0.58, 0.8, 0.05, "#B98A54", "#3A2614"),
    ("spear2", -0.57, 0.6, 0.86, 0.055, "#BFC6CE", "#2C3138"),
    ("spear3", -0.6, 0.6, 0.94, 0.065, "#E1E6EC", "#1E2A3A"),
    ("spear4", -0.62, 0.62, 0.98, 0.07, "#F4CF55", "#5A3F00"),
]


def spears():
    return {name: spear_shape(*rest) for name, *rest in SPEARS}


def spear_sprites():
    """The thrown spear's models, drawn as the spears in the hand (the grip at the origin, the tip along +x):
    sprites "Battle/Spear1" to "Battle/Spear4", {name: sprite json}."""
    out = {}
    for level, (name, back, socket, tip, head_w, fill, line) in enumerate(SPEARS, start=1):
        pts = [[rnd(x), rnd(y)] for x, y in fan_safe_points(spear_shape(back, socket, tip, head_w, fill, line))]
        out["Spear%d" % level] = {
            "name": "Spear%d" % level,
            "size": [rnd(tip - back), 0.14],
            "shapes": [
                {"kind": "Polygon", "points": pts, "color": fill},
                {"kind": "Polygon", "points": pts, "color": line, "outline": True, "width": 0.025},
            ],
        }
    return out


def fan_safe_points(att):
    p = att["points"]
    return [(p[i], p[i + 1]) for i in range(0, len(p), 2)]


def spear_bearer_helms(d, team):
    """The spear bearer's helmets by level, over the head: a leather cap with a nose guard, a bronze helmet
    with a cheek guard, a crested helmet in the side's colour, a golden crested helmet."""
    c = TEAMS[team]
    cx, cy, hr = HEAD
    cy += 0.035
    r = hr + 0.02
    out = {}
    # the brim runs from the brow to the nape; the nose guard hangs from its front end, the cheek guard
    # from behind the eye
    cap = dome(cx, cy, r, -8, 190) + [(cx + 0.13, cy - 0.05), (cx + 0.15, cy - 0.16), (cx + 0.2, cy - 0.15)]
    out["zHelm1"] = d.poly("head", cap, LEATHER["fill"], LEATHER["line"])
    out["zHelm2"] = d.poly("head", dome(cx, cy, r, 8, 188) + cheek_guard(cx, cy), "#C8913A", "#4A2E08")
    out["zHelm3"] = d.poly("head", cheek_crested(cx, cy, r, 0.11), c["cloth"], c["line"])
    out["zHelm4"] = d.poly("head", cheek_crested(cx, cy, r + 0.01, 0.15), "#F4CF55", "#5A3F00")
    return out


def cheek_guard(cx, cy):
    """From the nape along the lower rim to a cheek guard behind the eye, up its front edge to the brow."""
    return [(cx - 0.22, cy - 0.16), (cx - 0.1, cy - 0.12), (cx - 0.02, cy - 0.09), (cx + 0.01, cy - 0.2),
            (cx + 0.08, cy - 0.19), (cx + 0.085, cy + 0.035)]


def cheek_crested(cx, cy, r, crest):
    """A round helmet with a crest standing on its top from the brow to the nape, and a cheek guard."""
    pts = []
    for i in range(17):
        f = i / 16
        a = math.radians(8 + 180 * f)
        k = crest * math.sin(math.pi * min(1.0, max(0.0, (f - 0.1) / 0.8))) ** 2.5
        pts.append((cx + (r + k) * math.cos(a), cy + (r + k) * math.sin(a)))
    return pts + cheek_guard(cx, cy)


def bow():
    # an outline-only D: the curved stave and the string, held at the middle of the stave
    pts = [(0.0, 0.42)] + [(0.16 * math.cos(math.radians(a)), 0.42 * math.sin(math.radians(a))) for a in range(80, -81, -20)] + [(0.0, -0.42)]
    pts = [(x - 0.02, y) for x, y in pts]
    return {"bow1": polygon(pts, "#00000000", "#6B4220", 0.04)}


def arrow():
    return {"arrow1": shape("line", "#8A6A44", "#2E2214", 0.015, x1=-0.05, x2=0.62, width=0.025)}


def quivers(d):
    pts = [(-0.27, 0.86), (-0.19, 0.83), (-0.02, 1.28), (-0.1, 1.31)]
    return {"quiver1": d.poly("quiver", pts, LEATHER["fill"], LEATHER["line"])}


# The archer's quivers by level, plain and frost: a case slung across the back from the lower left to over the
# right shoulder, the fletchings of its arrows standing out of its mouth (one more arrow at each level).
QUIVER_LEVELS = [
    # (length, half width, arrows, fill, outline)
    (0.46, 0.045, 2, "#7A4E2C", "#2E1B0C"),
    (0.49, 0.05, 3, "#6A3F22", "#D8B27A"),
    (0.52, 0.055, 4, "#4F3424", "#C9CDD3"),
    (0.55, 0.06, 5, "#5A2E1A", "#F4CF55"),
]
FROST_QUIVER_LEVELS = [
    (0.46, 0.045, 2, "#9FD4EE", "#2A5C7A"),
    (0.49, 0.05, 3, "#B7E2F5", "#3C7FA6"),
    (0.52, 0.055, 4, "#D2EEFA", "#5AA8D6"),
    (0.55, 0.06, 5, "#EAF8FF", "#7FD0FF"),
]


def quiver_shape(d, length, half, arrows, fill, line):
    """One quiver in figure space, from the middle of its bottom (the first point, from which it fills as a
    fan) up its sides to a zigzag of fletchings above its mouth."""
    bx, by = -0.23, 0.845  # middle of the bottom
    a = math.radians(69.0)  # the case's slant
    ux, uy = math.cos(a), math.sin(a)
    nx, ny = -uy, ux  # across the case, towards its top left side

    def at(along, across):
        return (bx + ux * along + nx * across, by + uy * along + ny * across)

    pts = [at(0.0, 0.0), at(0.0, -half), at(length, -half)]
    for i in range(arrows):
        # one fletching per arrow, its tip above the mouth, evenly across the case
        f = (i + 0.5) / arrows
        across = -half + 2 * half * f
        pts.append(at(length + 0.07, across - half / arrows * 0.6))
        pts.append(at(length + 0.11, across))
        pts.append(at(length + 0.07, across + half / arrows * 0.6))
    pts += [at(length, half), at(0.0, half)]
    return d.poly("quiver", pts, fill, line, OW_THIN)


def archer_quivers(d):
    out = {}
    for i, q in enumerate(QUIVER_LEVELS):
        out["quiver%d" % (i + 1)] = quiver_shape(d, *q)
    for i, q in enumerate(FROST_QUIVER_LEVELS):
        out["frostQuiver%d" % (i + 1)] = quiver_shape(d, *q)
    return out


def hoods(d, team):
    """The archer's hood in the side's cloth, over the head and down the nape."""
    c = TEAMS[team]
    cx, cy, hr = HEAD
    # over the crown from the brow round the back, then down behind the ear to the nape
    pts = dome(cx - 0.01, cy + 0.03, hr + 0.025, 25, 185, n=14, extra=[(cx - 0.2, cy - 0.2), (cx - 0.06, cy - 0.16), (cx - 0.02, cy + 0.02)])
    return {"hood1": d.poly("head", pts, c["dark"], c["line"])}


def bags(d):
    """The miner's sack by level, hanging from the bag bone at the lower back; bigger at each level."""
    out = {}
    bx, by, _ = d.world["bag"]
    for level, r in ((1, 0.12), (2, 0.145), (3, 0.17)):
        cx, cy = bx - 0.02, by - 0.03 - r
        # the body from the top left round the bottom to the top right, then the tied neck
        pts = ellipse(cx, cy, r * 1.08, r, 16, 112, 428, closed=False)
        pts += [(cx + 0.04, cy + r + 0.045), (cx - 0.04, cy + r + 0.045)]
        out["bag%d" % level] = d.poly("bag", pts, "#B58B55", "#4A3216")
    return out


def pick(length, fill, line, head=0.2):
    """A pickaxe along +x in the hand's space: the handle from the fist, the pick head across its end
    (one outline; the corner where handle and head meet is where the fan starts)."""
    cx, w, k, h, hw = length, 0.042, 0.03, head, 0.024
    n = 10

    def left(s):
        return (cx - w * (1 - s * s) - k * s * s, s * h)

    def right(s):
        return (cx + w * 0.7 * (1 - s * s) - k * s * s, s * h)

    s0 = hw / h
    pts = [left(s0)]
    pts += [left(s0 + (1 - s0) * i / n) for i in range(1, n + 1)]  # up the left side to the top tip
    pts += [right(1 - 2 * i / n) for i in range(1, n)]  # down the right side
    pts += [left(-1 + (1 - s0) * i / n) for i in range(0, n + 1)]  # up the left side to the handle
    pts += [(-0.12, -hw), (-0.12, hw)]
    return polygon(pts, fill, line, 0.03)


def picks():
    return {
        "pickaxe1": pick(0.5, "#8E96A0", "#2A2F36"),
        "pickaxe2": pick(0.52, "#C8D0DA", "#26303C", head=0.22),
        "pickaxe3": pick(0.54, "#F0C445", "#5A3F00", head=0.24),
    }


def miner_hats(d, team):
    c = TEAMS[team]
    cx, cy, hr = HEAD
    cy += 0.04
    return {
        "cap1": d.poly("head", dome(cx, cy, hr + 0.01, 0, 185, extra=[(cx - hr, cy - 0.01), (cx + 0.32, cy - 0.01)]),
                       c["cloth"], c["line"]),
    }


# ---------------------------------------------------------------- slots

SETUP_ATTACHMENTS = {
    # kind: (helm, weapon, bag, quiver, arrow)
    "soldier": ("helm1", "sword1", None, None, None),
    "miner": ("cap1", "pickaxe1", "bag1", None, None),
    "archer": ("hood1", "bow1", None, "quiver1", "arrow1"),
}


def slots(kind):
    """Draw order: back leg and arm behind the body, front leg under the tunic, front arm and weapon in
    front; the selection star on "root" last so nothing covers it."""
    helm, weapon, bag, quiver, nocked = SETUP_ATTACHMENTS[kind]
    s = [
        ("shadow", "root", "shadow"),
        ("leg-back-upper", "leg-back-upper", "leg"),
        ("leg-back-lower", "leg-back-lower", "leg"),
        ("foot-back", "foot-back", "foot"),
        ("arm-back-upper", "arm-back-upper", "arm"),
        ("arm-back-lower", "arm-back-lower", "arm"),
        ("hand-back", "arm-back-hand", "hand"),
        ("Swoosh", "bone3", None),
        ("Quiver1", "quiver", quiver),
        ("bag", "bag", bag),
        ("leg-front-upper", "leg-front-upper", "leg"),
        ("leg-front-lower", "leg-front-lower", "leg"),
        ("foot-front", "foot-front", "foot"),
        ("torso", "torso", "tunic"),
        ("skirt", "hip", "skirt"),
        ("belt", "hip", "belt"),
        ("head", "head", "head"),
        ("beard", "head", "beard"),
        ("nose", "head", "nose"),
        ("eye", "head", "eye"),
        ("helm", "head", helm),
        ("giant-helm", "head", None),
        ("Arrow1", "arm-back-hand", nocked),
        ("arm-front-upper", "arm-front-upper", "arm"),
        ("arm-front-lower", "arm-front-lower", "arm"),
        ("Arrow1", "arm-back-hand", nocked),
        ("weapon", "minerarm4", weapon),
        ("hand-front", "minerarm4", "hand"),
        ("root", "root", None),
    ]
    # The shield rides behind the front arm; the archer's nocked arrow lies over the bow arm.
    arrow_slot = [i for i, e in enumerate(s) if e[0] == "Arrow1"]
    del s[arrow_slot[1] if kind != "archer" else arrow_slot[0]]
    out = []
    for name, bone, att in s:
        d = {"name": name, "bone": bone}
        if att is not None:
            d["attachment"] = att
        out.append(d)
    return out


def skins(d, kind):
    result = {}
    for team in ("default",) + TEAM_SKINS[kind]:
        sk = {}
        if team == "default":
            sk.update(shared_attachments(d, kind))
        for slot, atts in body_attachments(d, team, kind).items():
            sk.setdefault(slot, {}).update(atts)
        if kind == "soldier":
            sk.setdefault("helm", {}).update(helms(d, team))
            sk["helm"].update(spear_bearer_helms(d, team))
            sk.setdefault("giant-helm", {}).update(giant_helm(d, team))
            sk.setdefault("Arrow1", {}).update(shields(d, team))
            if team == "default":
                sk.setdefault("weapon", {}).update(swords())
                sk["weapon"].update(spears())
                sk["weapon"].update(bow())
                sk["Arrow1"].update(arrow())
                sk["Arrow1"].update(thorn_shields())
                sk["Quiver1"] = quivers(d)
        elif kind == "archer":
            sk.setdefault("helm", {}).update(hoods(d, team))
            # the plain helmets the castle archers earn; the sword fighter's skin sets stay on its own figure
            sk["helm"].update({k: v for k, v in helms(d, team).items() if k.startswith("helm")})
            if team == "default":
                sk.setdefault("weapon", {}).update(bow())
                sk.setdefault("Arrow1", {}).update(arrow())
                sk["Quiver1"] = archer_quivers(d)
        else:
            sk.setdefault("helm", {}).update(miner_hats(d, team))
            if team == "default":
                sk.setdefault("weapon", {}).update(picks())
                sk["bag"] = bags(d)
        result[team] = sk
    # slot order inside each skin follows the draw order, for reading
    order = [s["name"] for s in slots(kind)]
    return {k: {slot: v[slot] for slot in order if slot in v} for k, v in result.items()}
