"""The giant, on the soldiers' skeleton (side view facing right, feet on y = 0, a soldier's height in figure
units; the unit templates draw it two to three times larger): a barrel body of grey-brown skin, thick limbs,
big fists, a small head under a heavy brow, a loincloth and a shoulder strap of the side's colour.

Equipment: "weapon" holds `club1` (the giant leader's), `stoneClub` (the Ancient Stone skin) or `bossClub`;
"helm" holds `leaderHelm` or `bossHelm`; "giant-helm" holds `stoneCrown` (the Ancient Stone skin). The plain
giant wears none of them: bare fists and no helmet.
"""

import math

import anims
from anims import GROUND, arms, body, legs, merge, new, run_anim, stand_anim
from body import STAND, TEAMS
from figlib import polygon
from shapes import circle, circle_points, hull, kit, team_slots

HIDE = {"fill": "#B59C86", "back": "#93796A", "line": "#3B2A20"}
HEAD_AT = (0.07, 1.36, 0.165)  # centre and radius of the giant's head in the set-up pose
OW = 0.04

GIANT_STAND_ARMS = arms(-84, -74, -62, -98, -92, -88)
GIANT_STAND = merge(STAND, GIANT_STAND_ARMS)


def walk_arms(p):
    s = math.cos(2 * math.pi * p)
    return arms(-80 - 12 * s, -68 - 10 * s, -58 - 8 * s, -96 + 16 * s, -86 + 14 * s, -82 + 12 * s)


GIANT_KIT = kit(GIANT_STAND_ARMS, walk_arms,
                [arms(110, 100, 95, 115, 100, 95), arms(130, 120, 105, 135, 120, 110), arms(105, 95, 90, 110, 95, 90)],
                salute_arms=arms(-20, 70, 95, -90, -60), point_arms=arms(-5, 0, 10, -110, -85))


def giant_parts(d, team):
    c = TEAMS[team]
    belly = circle_points(0.03, 0.98, 0.28, 20) + circle_points(0.0, 1.14, 0.27, 20)
    return {
        "leg-back-upper": {"leg": d.limb("leg-back-upper", 0.13, 0.11, HIDE["back"], HIDE["line"], OW)},
        "leg-back-lower": {"leg": d.limb("leg-back-lower", 0.11, 0.085, HIDE["back"], HIDE["line"], OW)},
        "leg-front-upper": {"leg": d.limb("leg-front-upper", 0.13, 0.11, HIDE["fill"], HIDE["line"], OW)},
        "leg-front-lower": {"leg": d.limb("leg-front-lower", 0.11, 0.085, HIDE["fill"], HIDE["line"], OW)},
        "foot-back": {"foot": polygon([(-0.08, -0.07), (0.19, -0.07), (0.21, -0.02), (0.12, 0.04), (-0.07, 0.05)], HIDE["back"], HIDE["line"], OW)},
        "foot-front": {"foot": polygon([(-0.08, -0.07), (0.19, -0.07), (0.21, -0.02), (0.12, 0.04), (-0.07, 0.05)], HIDE["fill"], HIDE["line"], OW)},
        "arm-back-upper": {"arm": d.limb("arm-back-upper", 0.12, 0.1, HIDE["back"], HIDE["line"], OW)},
        "arm-back-lower": {"arm": d.limb("arm-back-lower", 0.1, 0.09, HIDE["back"], HIDE["line"], OW)},
        "arm-front-upper": {"arm": d.limb("arm-front-upper", 0.12, 0.1, HIDE["fill"], HIDE["line"], OW)},
        "arm-front-lower": {"arm": d.limb("arm-front-lower", 0.1, 0.09, HIDE["fill"], HIDE["line"], OW)},
        "hand-front": {"hand": circle(0.04, 0.0, 0.1, HIDE["fill"], HIDE["line"], OW)},
        "hand-back": {"hand": circle(0.04, 0.0, 0.1, HIDE["back"], HIDE["line"], OW)},
        "torso": {"barrel": d.poly("torso", hull(belly), HIDE["fill"], HIDE["line"], OW)},
        "skirt": {"loincloth": d.poly("hip", [(-0.26, 0.84), (0.27, 0.84), (0.22, 0.5), (0.02, 0.44), (-0.2, 0.52)], c["cloth"], c["line"], OW)},
        "strap": {"strap": d.poly("torso", [(-0.2, 1.3), (-0.08, 1.34), (0.26, 0.86), (0.14, 0.82)], c["dark"], c["line"], 0.03)},
    }


def giant_shared(d):
    hx, hy, hr = HEAD_AT
    brow = [(hx - 0.04, hy + 0.06), (hx + 0.19, hy + 0.07), (hx + 0.2, hy + 0.02), (hx + 0.02, hy + 0.0)]
    jaw = [(hx + 0.05, hy - 0.06), (hx + 0.18, hy - 0.07), (hx + 0.17, hy - 0.15), (hx + 0.06, hy - 0.17), (hx - 0.04, hy - 0.12)]
    return {
        "head": {"head": d.circle("head", hx, hy, hr, HIDE["fill"], HIDE["line"], OW)},
        "beard": {"jaw": d.poly("head", hull(jaw), HIDE["back"], HIDE["line"], 0.025)},
        "nose": {"brow": d.poly("head", hull(brow), HIDE["back"], HIDE["line"], 0.025)},
        "eye": {"eye": d.circle("head", hx + 0.11, hy + 0.0, 0.026, "#1B140F")},
        "helm": giant_helmets(d),
        "giant-helm": {"stoneCrown": stone_crown(d)},
        "weapon": giant_weapons(),
    }


def giant_helmets(d):
    hx, hy, hr = HEAD_AT
    cap = circle_points(hx - 0.01, hy + 0.03, hr + 0.03, 16, -10, 190)
    leader = cap + [(hx - 0.2, hy - 0.08), (hx + 0.02, hy + hr + 0.14)]
    boss = cap + [(hx - 0.22, hy - 0.14), (hx + 0.24, hy - 0.02), (hx - 0.04, hy + hr + 0.16)]
    return {
        "leaderHelm": d.poly("head", hull(leader), "#8C8F94", "#25282C", 0.035),
        "bossHelm": d.poly("head", hull(boss), "#3C3F46", "#E0B040", 0.035),
    }


def stone_crown(d):
    """A heavy circlet of rough stones round the brow, the middle stone the tallest (their outline, rounded)."""
    hx, hy, hr = HEAD_AT
    base = hy + 0.05
    pts = [(hx - hr - 0.03, base - 0.02), (hx + hr + 0.03, base - 0.02)]
    for x, y, r in [(0.14, 0.05, 0.045), (0.07, 0.09, 0.05), (0.0, 0.13, 0.055), (-0.07, 0.09, 0.05), (-0.14, 0.05, 0.045)]:
        pts += circle_points(hx + x, base + y, r, 10)
    return d.poly("head", hull(pts), "#8E8A80", "#34312C", 0.03)


def club(length, head, fill, line, knobs=0):
    """A club along +x in the fist's space: a handle from behind the fist swelling to a rounded head."""
    pts = [(-0.14, -0.035), (-0.14, 0.035)]
    pts += circle_points(length - head, 0.0, head, 16, -100, 100)
    pts += [(length - 2.2 * head, head * 0.9), (length - 2.2 * head, -head * 0.9)]
    return polygon(hull(pts), fill, line, 0.035)


def giant_weapons():
    return {
        "club1": club(0.62, 0.1, "#7A5230", "#2A1A0C"),
        "stoneClub": club(0.66, 0.13, "#8E8A80", "#34312C"),
        "bossClub": club(0.72, 0.15, "#4A4038", "#E0B040"),
    }


# ---------------------------------------------------------------- animations


def giant_animations():
    k = GIANT_KIT
    S = GIANT_STAND
    out = [stand_anim("Giant-Stand", k, 2.6, arm_fn=lambda ph: arms(-84 + 2 * math.sin(ph), -74 + 2 * math.sin(ph), -62, -98, -92, -88), lean=86.0)]
    out.append(run_anim("Giant-Walk", 1.2, walk_arms, stride=0.26, lift=0.12, lean=84.0, bob=0.035, drop=0.045, head=88.0, base=S))

    braced = legs(0.16, GROUND, 0, -0.16, GROUND, 0)
    # a hammer blow of the front fist, from high behind down in front
    a = new("Giant-Attack", 1.1, base=S)
    a.pose(0.0, "linear", S)
    a.pose(0.35, "smooth", merge(body(-0.04, -0.02, 90, 98, 96), arms(120, 150, 165, -110, -95), braced))
    a.pose(0.5, "in", merge(body(0.06, -0.08, 90, 72, 80), arms(-30, -55, -70, -120, -100), legs(0.24, GROUND, 0, -0.16, GROUND, 0)))
    a.pose(0.7, "out", merge(body(0.06, -0.09, 90, 70, 80), arms(-36, -60, -75, -120, -100)))
    a.pose(1.1, "smooth", S)
    a.event(0.3, "Sound", "Swing", 0.9)
    a.event(0.5, "Hit")
    out.append(a)

    # both fists together overhead, brought down on the ground further ahead
    a = new("Giant-Attack2", 1.3, base=S)
    a.pose(0.0, "linear", S)
    a.pose(0.45, "smooth", merge(body(-0.05, 0.0, 90, 100, 100), arms(100, 115, 130, 105, 120, 135), braced))
    a.pose(0.62, "in", merge(body(0.1, -0.14, 90, 58, 70), arms(-20, -40, -60, -30, -50, -65), legs(0.3, GROUND, 0, -0.16, GROUND, 0)))
    a.pose(0.85, "out", merge(body(0.1, -0.15, 90, 57, 70), arms(-25, -45, -65, -35, -55, -70)))
    a.pose(1.3, "smooth", S)
    a.event(0.4, "Sound", "Swing", 1.0)
    a.event(0.62, "Hit")
    out.append(a)

    # the front foot lifted high and stamped down close in front
    a = new("Giant-Stomp", 0.95, base=S)
    a.pose(0.0, "linear", S)
    a.pose(0.32, "smooth", merge(body(-0.04, 0.0, 90, 92, 94), legs(0.2, 0.42, 10, -0.16, GROUND, 0), arms(-60, -30, -20, -130, -110)))
    a.pose(0.45, "in", merge(body(0.03, -0.07, 90, 80, 86), legs(0.24, GROUND, 0, -0.16, GROUND, 0), arms(-95, -85, -75, -105, -95)))
    a.pose(0.6, "out", merge(body(0.03, -0.08, 90, 80, 86)))
    a.pose(0.95, "smooth", S)
    a.event(0.45, "Hit")
    out.append(a)

    # the earthquake: crouch, both fists raised high, a hop, and the fists smash the ground
    a = new("Giant-Earthquake", 1.8, base=S)
    a.pose(0.0, "linear", S)
    a.pose(0.4, "smooth", merge(body(0.0, -0.16, 90, 80, 84), legs(0.18, GROUND, 0, -0.18, GROUND, 0), arms(-60, -40, -20, -70, -50)))
    a.pose(0.75, "out", merge(body(-0.02, 0.12, 90, 100, 104), legs(0.18, 0.2, -10, -0.16, 0.16, -15), arms(110, 120, 125, 115, 125, 130)))
    a.pose(0.95, "in", merge(body(0.12, -0.2, 90, 56, 66), legs(0.24, GROUND, 0, -0.2, GROUND, 0), arms(-40, -70, -85, -50, -78, -90)))
    a.pose(1.3, "out", merge(body(0.12, -0.21, 90, 55, 66), arms(-42, -72, -88, -52, -80, -92)))
    a.pose(1.8, "smooth", S)
    a.event(0.35, "Sound", "Swing", 1.0)
    a.event(0.95, "Cast")
    out.append(a)

    out.extend([
        anims.death_back("Death1", k, duration=1.4, land=0.7),
        anims.death_forward("Death2", k, duration=1.5),
        *anims.headshots(k),
        anims.cheering(k),
        anims.control(k),
    ])
    return out


def giant_figure():
    setup = {"torso": "barrel", "skirt": "loincloth", "belt": None, "beard": "jaw", "nose": "brow", "helm": None, "weapon": None}
    return GIANT_STAND, team_slots(setup, [("skirt", "strap", "torso", "strap")]), giant_parts, giant_shared, giant_animations()

