"""The robed casters and the minion, on the soldiers' skeleton (side view facing right, feet on y = 0):

- Revivuri: a bearded caster in a long robe of the side's colour, a hat and a staff that grow finer with the
  upgrades ("hat1".."hat4" on "helm", "staff1".."staff4" on "weapon"); a stunning blast and a summoning.
- Vavud: a hooded healer in a robe, a green-crowned staff; its heal is its attack.
- Minion: a small hunched creature with horns and a crude blade, the side's colour on a rag and loincloth; the
  unit template draws it at a fraction of a soldier's size.
"""

import math

import anims
from anims import GROUND, arms, body, legs, merge, new, run_anim, stand_anim
from body import HEAD, OW, OW_THIN, STAND, TEAMS, dome
from figlib import polygon
from shapes import circle, hull, kit, staff, team_slots

# ---------------------------------------------------------------- the casters' shared parts

CASTER_STAND_ARMS = arms(-60, 10, 90, -100, -78, -72)
CASTER_STAND = merge(STAND, CASTER_STAND_ARMS)


def caster_run_arms(p):
    s = math.cos(2 * math.pi * p)
    return arms(-52 - 10 * s, 20 - 8 * s, 70 - 6 * s, -85 + 38 * s, -20 + 30 * s, -10 + 30 * s)


CASTER_KIT = kit(CASTER_STAND_ARMS, caster_run_arms,
                 [arms(100, 95, 92, 110, 95, 95), arms(125, 115, 100, 130, 110, 110), arms(95, 90, 88, 100, 85, 85)],
                 salute_arms=arms(-30, 62, 92, -90, -60), point_arms=arms(-10, 2, 60, -110, -80))


def robe(d, team, long_skirt=True):
    """A robe of the side's colour: the upper part on the torso, a long skirt on the hip covering the legs down
    to the ankles (the feet show under it), a sash on the belt."""
    c = TEAMS[team]
    chest = [(-0.17, 0.72), (0.15, 0.72), (0.19, 0.96), (0.17, 1.17), (0.07, 1.25), (-0.09, 1.25), (-0.18, 1.17), (-0.21, 0.95)]
    bottom = 0.12 if long_skirt else 0.42
    skirt = [(-0.19, 0.86), (0.18, 0.86), (0.3, bottom), (0.02, bottom - 0.03), (-0.32, bottom)]
    return {
        "torso": {"robe": d.poly("torso", chest, c["cloth"], c["line"])},
        "skirt": {"robe-skirt": d.poly("hip", hull(skirt), c["dark"], c["line"])},
        "belt": {"sash": d.poly("hip", [(-0.2, 0.9), (0.19, 0.9), (0.2, 0.82), (-0.21, 0.82)], c["trim"], c["line"], OW_THIN)},
        "arm-front-upper": {"arm": d.limb("arm-front-upper", 0.08, 0.07, c["cloth"], c["line"])},
        "arm-front-lower": {"arm": d.limb("arm-front-lower", 0.075, 0.065, c["cloth"], c["line"])},
        "arm-back-upper": {"arm": d.limb("arm-back-upper", 0.08, 0.07, c["dark"], c["line"])},
        "arm-back-lower": {"arm": d.limb("arm-back-lower", 0.075, 0.065, c["dark"], c["line"])},
    }


def pointed_hat(d, peak, brim, fill, line, lean=-0.06, band=None):
    """A cap that rises to a point over the head: the hull of a dome over the head and the peak. Stays under
    1.75 units so the figure keeps a soldier's height."""
    cx, cy, hr = HEAD
    pts = dome(cx - 0.01, cy + 0.055, hr + brim - 0.01, -4, 184, n=16)
    pts.append((cx + lean, peak))
    return d.poly("head", hull(pts), fill, line)


# ---------------------------------------------------------------- Revivuri


def revivuri_hats(d, team):
    c = TEAMS[team]
    cx, cy, hr = HEAD
    return {
        # 1: a soft hood of the side's colour
        "hat1": d.poly("head", hull(dome(cx - 0.01, cy + 0.04, hr + 0.03, 8, 205, n=18) + [(cx - 0.2, cy - 0.18)]), c["dark"], c["line"]),
        # 2: a low pointed cap
        "hat2": pointed_hat(d, 1.69, 0.03, c["cloth"], c["line"]),
        # 3: a taller cap with a trimmed brim
        "hat3": pointed_hat(d, 1.73, 0.045, c["cloth"], c["trim"] if team != "default" else c["line"]),
        # 4: the master's hat, deep violet with a golden rim
        "hat4": pointed_hat(d, 1.745, 0.055, "#4B2A7A", "#F2C94C", lean=-0.09),
    }


def revivuri_staffs():
    return {
        "staff1": staff(-0.86, 0.55, 0.065, "#8A6238", "#2E1D0D"),
        "staff2": staff(-0.86, 0.58, 0.075, "#6FA8DC", "#1F3550"),
        "staff3": staff(-0.88, 0.6, 0.085, "#9B6BD3", "#2C1748"),
        "staff4": staff(-0.9, 0.62, 0.095, "#FFD34D", "#6A4A00"),
    }


def revivuri_parts(d, team):
    parts = robe(d, team)
    parts["helm"] = revivuri_hats(d, team)
    return parts


def revivuri_shared(d):
    hx, hy, _ = HEAD
    # a long grey beard over the chest
    beard = [(hx + 0.2, hy - 0.09), (hx + 0.17, hy - 0.22), (hx + 0.08, hy - 0.38), (hx - 0.02, hy - 0.32), (hx - 0.08, hy - 0.12), (hx + 0.06, hy - 0.07)]
    return {
        "beard": {"long-beard": d.poly("head", hull(beard), "#E4E2DC", "#5A5750", OW_THIN)},
        "weapon": revivuri_staffs(),
    }


def caster_moves(prefix, stand_time, run_period, lean):
    """The casters' stand (breathing, the staff upright) and run (the staff held slanting forward)."""
    return [stand_anim(prefix + "-Stand", CASTER_KIT, stand_time, arm_fn=lambda ph: arms(-60 + 2 * math.sin(ph), 10, 90, -100, -78, -72)),
            run_anim(prefix + "-Run", run_period, caster_run_arms, stride=0.2, lift=0.12, lean=lean, base=CASTER_STAND)]


def revivuri_animations():
    k = CASTER_KIT
    S = CASTER_STAND
    out = caster_moves("Revivuri", 2.0, 0.74, 82.0)

    # The blast: the staff swings up and back, then is thrust down ahead; the blast comes with the thrust.
    a = new("Revivuri-Stun", 1.1, base=S)
    a.pose(0.0, "linear", S)
    a.pose(0.32, "smooth", merge(body(-0.04, -0.02, 90, 96, 100), arms(115, 140, 150, 100, 125), legs(0.12, GROUND, 0, -0.13, GROUND, 0)))
    a.pose(0.5, "in", merge(body(0.08, -0.07, 90, 74, 84), arms(-15, -5, -25, -120, -95), legs(0.24, GROUND, 0, -0.13, GROUND, 0)))
    a.pose(0.72, "out", merge(body(0.08, -0.08, 90, 73, 84), arms(-18, -8, -30, -125, -100)))
    a.pose(1.1, "smooth", S)
    a.event(0.3, "Sound", "Swing", 0.6)
    a.event(0.5, "Cast")
    out.append(a)

    # The summoning: both arms rise in a V with the staff high, then sweep down before it.
    a = new("Revivuri-Summon", 1.3, base=S)
    a.pose(0.0, "linear", S)
    a.pose(0.45, "smooth", merge(body(0.0, 0.02, 90, 92, 104), arms(95, 100, 92, 120, 125, 130), legs(0.14, GROUND, 0, -0.13, GROUND, 0)))
    a.pose(0.62, "smooth", merge(body(0.0, 0.03, 90, 93, 108), arms(105, 105, 95, 130, 135, 140)))
    a.pose(0.78, "in", merge(body(0.04, -0.05, 90, 80, 84), arms(-20, 15, 75, -150, -120)))
    a.pose(1.3, "smooth", S)
    a.event(0.78, "Cast")
    out.append(a)

    out.extend(common_animations(k))
    return out


def common_animations(k):
    """Falls, deaths, head-shot deaths, cheering and the control salute in the kit's arms."""
    return [
        anims.fall_anim("Fall", k, 1.0, 1.8),
        anims.fall_anim("Fall-Long", k, 2.2, 3.0),
        anims.death_back("Death1", k),
        anims.death_forward("Death2", k),
        anims.death_stagger("Death3", k),
        *anims.headshots(k),
        anims.cheering(k),
        anims.control(k),
    ]


# ---------------------------------------------------------------- Vavud


def vavud_parts(d, team):
    c = TEAMS[team]
    parts = robe(d, team)
    cx, cy, hr = HEAD
    # a deep hood of the side's colour, falling to the shoulders behind the head
    hood = dome(cx - 0.015, cy + 0.015, hr + 0.045, 28, 210, n=18) + [(cx - 0.23, cy - 0.26), (cx - 0.08, cy - 0.27)]
    parts["helm"] = {"hood1": d.poly("head", hull(hood), c["cloth"], c["line"])}
    # a white mantle over the robe's chest
    parts["torso"]["mantle"] = d.poly("torso", [(-0.19, 0.9), (0.17, 0.9), (0.19, 1.05), (0.15, 1.19), (0.06, 1.26), (-0.09, 1.26), (-0.19, 1.18), (-0.22, 1.04)],
                                      "#F4F1E6", c["line"])
    return parts


def vavud_shared(d):
    return {
        # a pale wood staff crowned with a green bud of light
        "weapon": {"healStaff1": staff(-0.86, 0.6, 0.06, "#D9C79A", "#4A3A1E")},
        # the green bud of light at the staff's top, on the weapon hand behind the staff's knob
        "staff-bud": {"bud": circle(0.62, 0.0, 0.085, "#8CF07A", "#2A6A1E", 0.025)},
    }


def vavud_animations():
    k = CASTER_KIT
    S = CASTER_STAND
    out = caster_moves("Vavud", 2.2, 0.76, 83.0)
    # The heal: the staff lifts toward the wounded one and its crown flares; the heal comes at the flare.
    a = new("Vavud-Heal", 1.0, base=S)
    a.pose(0.0, "linear", S)
    a.pose(0.3, "smooth", merge(body(0.0, 0.0, 90, 90, 98), arms(35, 55, 75, 40, 70), legs(0.13, GROUND, 0, -0.12, GROUND, 0)))
    a.pose(0.45, "out", merge(body(0.03, -0.01, 90, 86, 92), arms(28, 40, 62, 30, 55)))
    a.pose(0.7, "smooth", merge(body(0.02, -0.01, 90, 87, 92), arms(20, 35, 70, 10, 40)))
    a.pose(1.0, "smooth", S)
    a.color("staff-bud", 0.3, "#FFFFFFFF")
    a.color("staff-bud", 0.45, "#FFFFFF60")
    a.color("staff-bud", 0.8, "#FFFFFFFF")
    a.event(0.45, "Cast")
    out.append(a)
    out.extend(common_animations(k))
    return out


# ---------------------------------------------------------------- Minion

MINION_SKIN = {"fill": "#9FB07A", "back": "#7E8E5E", "line": "#2A3318"}
MINION_STAND_ARMS = arms(-55, -20, -10, -110, -95, -90)
MINION_HUNCH = merge(body(0.0, -0.08, 90, 68, 78), legs(0.16, GROUND, 0, -0.14, GROUND, 0, bend=0.0))


def minion_run_arms(p):
    s = math.cos(2 * math.pi * p)
    return arms(-40 - 25 * s, -10 - 20 * s, -5 - 10 * s, -100 + 45 * s, -60 + 35 * s, -50 + 30 * s)


MINION_KIT = kit(MINION_STAND_ARMS, minion_run_arms,
                 [arms(120, 100, 90, 110, 95, 95), arms(140, 125, 110, 130, 110, 110), arms(115, 95, 85, 100, 85, 85)],
                 salute_arms=arms(-20, 70, 95, -90, -60), point_arms=arms(-10, 2, 8, -110, -80))


def minion_parts(d, team):
    c = TEAMS[team]
    return {
        # bare grey-green limbs, a ragged shoulder cloth and a loincloth of the side's colour
        "arm-front-upper": {"arm": d.limb("arm-front-upper", 0.06, 0.05, MINION_SKIN["fill"], MINION_SKIN["line"])},
        "arm-front-lower": {"arm": d.limb("arm-front-lower", 0.05, 0.045, MINION_SKIN["fill"], MINION_SKIN["line"])},
        "arm-back-upper": {"arm": d.limb("arm-back-upper", 0.06, 0.05, MINION_SKIN["back"], MINION_SKIN["line"])},
        "arm-back-lower": {"arm": d.limb("arm-back-lower", 0.05, 0.045, MINION_SKIN["back"], MINION_SKIN["line"])},
        "leg-front-upper": {"leg": d.limb("leg-front-upper", 0.075, 0.06, MINION_SKIN["fill"], MINION_SKIN["line"])},
        "leg-front-lower": {"leg": d.limb("leg-front-lower", 0.06, 0.05, MINION_SKIN["fill"], MINION_SKIN["line"])},
        "leg-back-upper": {"leg": d.limb("leg-back-upper", 0.075, 0.06, MINION_SKIN["back"], MINION_SKIN["line"])},
        "leg-back-lower": {"leg": d.limb("leg-back-lower", 0.06, 0.05, MINION_SKIN["back"], MINION_SKIN["line"])},
        "torso": {"rag": d.poly("torso", [(-0.16, 0.76), (0.14, 0.76), (0.17, 0.95), (0.14, 1.15), (0.05, 1.22), (-0.08, 1.22), (-0.16, 1.14), (-0.19, 0.94)],
                                c["cloth"], c["line"])},
        "skirt": {"loincloth": d.poly("hip", [(-0.17, 0.84), (0.16, 0.84), (0.12, 0.55), (0.0, 0.5), (-0.13, 0.56)], c["dark"], c["line"])},
        "hand-front": {"hand": circle(0.03, 0.0, 0.05, MINION_SKIN["fill"], MINION_SKIN["line"], OW)},
        "hand-back": {"hand": circle(0.03, 0.0, 0.05, MINION_SKIN["back"], MINION_SKIN["line"], OW)},
    }


def minion_shared(d):
    hx, hy, hr = HEAD
    horns = [(hx - 0.16, hy + 0.1), (hx - 0.02, hy + 0.2), (hx - 0.2, hy + 0.33), (hx - 0.26, hy + 0.22)]
    blade = [(0.05, 0.03), (0.36, 0.06), (0.46, 0.0), (0.36, -0.03), (0.05, -0.03)]
    return {
        "head": {"head": d.circle("head", hx, hy, hr, MINION_SKIN["fill"], MINION_SKIN["line"])},
        "nose": {"snout": d.poly("head", [(hx + 0.17, hy + 0.02), (hx + 0.27, hy - 0.06), (hx + 0.16, hy - 0.1)], MINION_SKIN["fill"], MINION_SKIN["line"], OW_THIN)},
        "eye": {"eye": d.circle("head", hx + 0.11, hy + 0.03, 0.04, "#F2D22E", "#3A2C00", 0.015)},
        "beard": {"ear": d.poly("head", hull([(hx - 0.02, hy + 0.04), (hx - 0.05, hy - 0.06), (hx - 0.2, hy + 0.07), (hx - 0.24, hy + 0.12)]), MINION_SKIN["back"], MINION_SKIN["line"], OW_THIN)},
        "helm": {"horns1": d.poly("head", hull(horns), "#E3D9C0", "#4A3F2A", OW_THIN)},
        "weapon": {"claw1": polygon(hull(blade), "#B9B3A6", "#2E2A22", 0.025)},
    }


def minion_animations():
    k = MINION_KIT
    S = merge(STAND, MINION_STAND_ARMS)
    hunch = merge(S, MINION_HUNCH)
    out = []
    # crouched, breathing fast, the blade hand twitching
    a = new("Minion-Stand", 1.2, loop=True, base=S)
    for i in range(7):
        ph = 2 * math.pi * i / 6
        a.pose(1.2 * i / 6, "linear" if i == 0 else "smooth",
               merge(hunch, body(0.0, -0.08 - 0.015 * math.cos(ph), 90, 68 + 2 * math.sin(ph), 78 + 3 * math.sin(ph)),
                     arms(-55 + 4 * math.sin(ph), -20 + 3 * math.sin(ph), -10 + 6 * math.sin(2 * ph), -110, -95, -90)))
    out.append(a)
    out.append(run_anim("Minion-Run", 0.5, minion_run_arms, stride=0.22, lift=0.16, lean=66.0, head=76.0, drop=0.07, base=S))
    # a claw swipe
    a = new("Minion-Attack1", 0.55, base=S)
    a.pose(0.0, "linear", hunch)
    a.pose(0.15, "smooth", merge(hunch, body(-0.03, -0.07, 90, 80, 86), arms(110, 140, 160, -120, -100)))
    a.pose(0.26, "in", merge(hunch, body(0.08, -0.1, 90, 62, 74), arms(-30, -45, -40, -130, -110), legs(0.26, GROUND, 0, -0.14, GROUND, 0)))
    a.pose(0.36, "out", merge(hunch, body(0.08, -0.1, 90, 62, 74), arms(-40, -55, -55, -130, -110)))
    a.pose(0.55, "smooth", hunch)
    anims.swoosh(a, "swoosh-chop", 0.17, 0.34, 0.6)
    a.event(0.14, "Sound", "Swing", 0.5)
    a.event(0.26, "Hit")
    out.append(a)
    # a lunge with the blade low
    a = new("Minion-Attack2", 0.6, base=S)
    a.pose(0.0, "linear", hunch)
    a.pose(0.18, "smooth", merge(hunch, body(-0.06, -0.12, 90, 70, 80), arms(-120, -20, -10, -60, -20)))
    a.pose(0.3, "in", merge(hunch, body(0.16, -0.12, 90, 58, 72), arms(-10, -5, 0, -150, -130), legs(0.34, GROUND, 0, -0.14, GROUND, 0)))
    a.pose(0.42, "out", merge(hunch, body(0.16, -0.12, 90, 58, 72), arms(-12, -6, -2, -150, -130)))
    a.pose(0.6, "smooth", hunch)
    anims.swoosh(a, "swoosh-thrust", 0.2, 0.38, 0.6)
    a.event(0.18, "Sound", "Swing", 0.4)
    a.event(0.3, "Hit")
    out.append(a)
    out.extend(common_animations(k))
    return out


# ---------------------------------------------------------------- the figures

def revivuri_figure():
    setup = {"torso": "robe", "skirt": "robe-skirt", "belt": "sash", "beard": "long-beard", "helm": "hat1", "weapon": "staff1"}
    return CASTER_STAND, team_slots(setup), revivuri_parts, revivuri_shared, revivuri_animations()


def vavud_figure():
    setup = {"torso": "mantle", "skirt": "robe-skirt", "belt": "sash", "beard": None, "helm": "hood1", "weapon": "healStaff1"}
    return CASTER_STAND, team_slots(setup, [("weapon", "staff-bud", "minerarm4", "bud")]), vavud_parts, vavud_shared, vavud_animations()


def minion_figure():
    setup = {"torso": "rag", "skirt": "loincloth", "belt": None, "beard": "ear", "nose": "snout", "helm": "horns1", "weapon": "claw1"}
    return merge(STAND, MINION_STAND_ARMS), team_slots(setup), minion_parts, minion_shared, minion_animations()

