"""The dead: the zombie figure (every kind but the Kai giant, told apart by skins) and the Kai giant's figure, both
on the soldiers' skeleton, side view facing right, feet on y = 0 (the Kai giant at a soldier's height; its
template draws it larger).

The zombie: grey-green rotting skin, a sagging jaw, sunken glowing eyes, torn rags, bare feet, a wound over
the ribs. Skins: "Player" and "Enemy" (the plain dead, alike), "Runner" (lean, in a torn blue shirt), "Tank"
(bloated, in a leather apron), "Thrower" (a swollen belly; holds a fistful of guts while it throws), "Kai"
(the Dead-Kai, a hooded reaper in black), "Leader" (a crown of horns and a red sash), "TankLeader" (iron
plates and a spiked helmet). The slot "mound" holds the heap of earth a riser climbs out of.

The Kai giant: a huge rotting body with bare ribs, a sore on the chest that glows while it calls up its crowd
(slot "weakspot"), long arms and heavy fists.
"""

import math

import anims
from anims import GROUND, LIE, arms, body, legs, merge, new, run_anim
from body import STAND, Drawer, bones_json, make_skeleton, shared_attachments
from figlib import build_animation, ellipse, polygon, shape
from shapes import kit, team_slots

OW = 0.035
OW_THIN = 0.025

ROT = {"fill": "#93A77E", "back": "#71845F", "line": "#25301A"}
RAG = {"fill": "#6E5E4B", "back": "#4F4335", "line": "#1F1811"}
GORE = "#6E1A1A"
GORE_DARK = "#3E0C0C"
GLOW = "#F2E04A"
BONE = "#E4DCC4"
EARTH = {"fill": "#7B4A22", "line": "#2A180A"}

# What sets each kind apart: (shirt, dark shirt, line, extra) by skin.
LOOKS = {
    "Player": (RAG["fill"], RAG["back"], RAG["line"]),
    "Enemy": (RAG["fill"], RAG["back"], RAG["line"]),
    "Runner": ("#4D6076", "#37465A", "#141C26"),
    "Tank": ("#7A5636", "#573C24", "#22160B"),
    "Thrower": ("#7D7B55", "#5B5A3C", "#232214"),
    "Kai": ("#2A2630", "#1A171F", "#08070A"),
    "Leader": ("#5E4A3A", "#43342A", "#1A130E"),
    "TankLeader": ("#56524E", "#3C3936", "#151414"),
}
SKINS = list(LOOKS)
HEAD = (0.03, 1.4, 0.2)

# ---------------------------------------------------------------- poses

# The set-up pose: hunched, head hanging, arms held out; the chest frame level, so the aim bone points ahead.
HUNCH = merge(body(0.0, 0.0, 90.0, 66.0, 42.0), {"chest": 0.0})
ZOMBIE_ARMS = arms(-12, -6, -4, -28, -16, -10)
ZOMBIE_STAND = merge(STAND, HUNCH, ZOMBIE_ARMS, legs(0.12, GROUND, 0, -0.14, GROUND, 0, bend=8.0))


def crawl_body(tx, lift=0.0, head=32.0):
    """Lying on the face, chest a little raised on the arms, head up, legs trailing."""
    return merge(body(tx, LIE + 0.03 + lift, 6.0, 8.0 + 20 * lift, head),
                 legs(tx - 0.6, 0.1, -70, tx - 0.54, 0.12, -80, bend=180.0))


def hand_at(x, y):
    """The front hand reaching for a point (the elbow bending down and back)."""
    return {"ik:arm-front-upper": (x, y, 180.0)}


def back_hand_at(x, y):
    return {"ik:arm-back-upper": (x, y, 180.0)}


ZOMBIE_KIT = kit(ZOMBIE_ARMS, lambda p: ZOMBIE_ARMS,
                 [arms(120, 110, 100, 110, 100, 95), arms(140, 130, 120, 130, 120, 110), arms(110, 100, 95, 100, 90, 90)],
                 salute_arms=arms(-10, 0, 0, -30, -20), point_arms=arms(-5, 0, 0, -30, -20))
# The falls and deaths of the soldiers' set start from the zombie's own stand.
ZOMBIE_KIT.stand = ZOMBIE_STAND


def zombie_new(name, duration, loop=False):
    return new(name, duration, loop=loop, base=ZOMBIE_STAND)


# ---------------------------------------------------------------- zombie animations


def zombie_stand():
    a = zombie_new("Zombie-Stand", 2.0, loop=True)
    n = 6
    for i in range(n + 1):
        ph = 2 * math.pi * i / n
        s = math.sin(ph)
        a.pose(2.0 * i / n, "linear" if i == 0 else "smooth",
               merge(body(0.01 * s, -0.03 - 0.012 * math.cos(ph), 90, 66 + 2 * s, 42 - 6 * s),
                     arms(-12 + 4 * s, -6 + 5 * s, -4 + 6 * s, -28 - 4 * s, -16 - 3 * s, -10),
                     legs(0.12, GROUND, 0, -0.14, GROUND, 0, bend=8.0)))
    return a


def shamble(p):
    """Arms held out, swaying out of step with the legs."""
    s = math.sin(2 * math.pi * p)
    return arms(-10 + 7 * s, -5 + 8 * s, -2 + 8 * s, -24 - 7 * s, -12 - 7 * s, -8 - 6 * s)


def zombie_walk():
    a = run_anim("Zombie-Walk", 1.2, shamble, stride=0.16, lift=0.07, lean=66.0, bob=0.02, drop=0.05, head=40.0,
                 stance=0.55, base=ZOMBIE_STAND,
                 extra=lambda p: {"head": 40 + 8 * math.sin(4 * math.pi * p), "hip": 90 + 4 * math.sin(2 * math.pi * p)})
    return a


def zombie_run():
    def flail(p):
        s = math.sin(2 * math.pi * p)
        return arms(-30 + 40 * s, -10 + 40 * s, 0 + 35 * s, -30 - 40 * s, -10 - 40 * s, -5 - 35 * s)
    a = run_anim("Zombie-Run", 0.55, flail, stride=0.26, lift=0.18, lean=64.0, bob=0.035, drop=0.06, head=58.0,
                 base=ZOMBIE_STAND)
    return a


def zombie_claw():
    a = zombie_new("Zombie-Attack1", 0.8)
    a.pose(0.0, "linear", ZOMBIE_STAND)
    a.pose(0.25, "smooth", merge(body(-0.04, -0.02, 90, 82, 70), arms(110, 140, 150, -40, -20), legs(0.12, GROUND, 0, -0.16, GROUND, 0)))
    a.pose(0.4, "in", merge(body(0.08, -0.08, 90, 62, 45), arms(-40, -60, -70, -20, -5), legs(0.22, GROUND, 0, -0.14, GROUND, 0)))
    a.pose(0.55, "out", merge(body(0.08, -0.09, 90, 60, 44), arms(-60, -80, -90, -15, 0)))
    a.pose(0.8, "smooth", ZOMBIE_STAND)
    a.event(0.22, "Sound", "ZombieGrowl", 0.6)
    a.event(0.4, "Hit")
    return a


def zombie_bite():
    a = zombie_new("Zombie-Attack3", 0.8)
    a.pose(0.0, "linear", ZOMBIE_STAND)
    # both hands grab, then the head lunges in for the bite
    a.pose(0.22, "smooth", merge(body(-0.03, -0.03, 90, 78, 70), arms(10, 15, 20, 0, 10), legs(0.12, GROUND, 0, -0.16, GROUND, 0)))
    a.pose(0.38, "in", merge(body(0.12, -0.09, 90, 58, 20), arms(-15, -20, -15, -25, -15), legs(0.26, GROUND, 0, -0.13, GROUND, 0)))
    a.pose(0.52, "out", merge(body(0.12, -0.1, 90, 57, 14), arms(-20, -25, -20, -28, -20)))
    a.pose(0.8, "smooth", ZOMBIE_STAND)
    a.event(0.36, "Sound", "ZombieBite", 0.8)
    a.event(0.38, "Hit")
    return a


def zombie_throw():
    """An overhand throw; the front hand holds a fistful of guts until it lets go on the hit event."""
    a = zombie_new("Zombie-Attack2", 1.0)
    a.pose(0.0, "linear", ZOMBIE_STAND)
    a.pose(0.35, "smooth", merge(body(-0.07, -0.03, 90, 96, 75), arms(150, 170, 175, 0, 10), legs(0.16, GROUND, 0, -0.2, GROUND, 0)))
    a.pose(0.5, "in", merge(body(0.06, -0.06, 90, 70, 50), arms(35, 30, 25, -60, -50), legs(0.24, GROUND, 0, -0.16, GROUND, 0)))
    a.pose(0.65, "out", merge(body(0.08, -0.08, 90, 64, 48), arms(-40, -45, -50, -50, -40)))
    a.pose(1.0, "smooth", ZOMBIE_STAND)
    a.attach("weapon", 0.0, "guts")
    a.attach("weapon", 0.5, None)
    a.event(0.45, "Sound", "ZombieThrow", 0.8)
    a.event(0.5, "Hit")
    return a


def zombie_pounce():
    """Crouch, leap, land teeth first: the bite lands at 0.45 s, inside the first 60 % that drive the leap."""
    a = zombie_new("Zombie-Pounce", 1.0)
    a.pose(0.0, "linear", ZOMBIE_STAND)
    a.pose(0.14, "smooth", merge(body(-0.04, -0.2, 90, 58, 48), legs(0.15, GROUND, 0, -0.2, GROUND, 0), arms(-150, -160, -160, -150, -160)))
    a.pose(0.3, "out", merge(body(0.05, 0.22, 90, 20, 10), legs(-0.05, 0.45, -30, -0.3, 0.5, -50), arms(10, 15, 20, 5, 10)))
    a.pose(0.45, "in", merge(body(0.12, -0.16, 90, 45, 20), legs(0.24, GROUND, 0, -0.22, GROUND, 0), arms(-30, -40, -40, -40, -50)))
    a.pose(0.65, "out", merge(body(0.12, -0.18, 90, 48, 24), arms(-45, -60, -60, -50, -60)))
    a.pose(1.0, "smooth", ZOMBIE_STAND)
    a.event(0.12, "Sound", "ZombiePounce", 0.9)
    a.event(0.45, "Hit")
    return a


def sink(depth):
    """Pulled down into the ground: the hip lowered, the knees folded."""
    return merge(body(0.0, -depth, 90, 80, 60), legs(0.18, 0.78 - depth - 0.15, -60, -0.1, 0.78 - depth - 0.2, -70, bend=0.0))


HEAD_SLOTS = ["head", "beard", "nose", "eye", "helm"]
FRONT_ARM_SLOTS = ["arm-front-upper", "arm-front-lower", "hand-front"]
BODY_SLOTS = ["torso", "wound", "belt", "garb", "arm-back-upper", "arm-back-lower", "hand-back"]
LOW_SLOTS = ["leg-back-upper", "leg-back-lower", "foot-back", "leg-front-upper", "leg-front-lower", "foot-front", "skirt", "shadow"]


def fade_in(a, slots, t0, t1):
    for s in slots:
        a.color(s, 0.0, "#FFFFFF00")
        a.color(s, t0, "#FFFFFF00")
        a.color(s, t1, "#FFFFFFFF")


def zombie_rise():
    """Climbs out of a heap of earth: a hand claws up, the head and shoulders push out, it hauls itself up and
    stands; the legs show once they are out of the ground, and the heap flattens."""
    a = zombie_new("Zombie-Rise-Up", 1.8)
    a.attach("mound", 0.0, "mound")
    a.attach("mound", 1.0, "mound-low")
    a.attach("mound", 1.45, None)
    buried = merge(sink(1.05), arms(95, 100, 100, -90, -90))
    a.pose(0.0, "linear", buried)
    a.pose(0.3, "out", merge(sink(0.95), arms(70, 85, 95, -100, -100)))
    a.pose(0.6, "smooth", merge(sink(0.7), arms(-20, -60, -80, 40, 60), {"head": 80}))
    a.pose(1.0, "smooth", merge(sink(0.38), arms(-60, -90, -90, -60, -90), {"head": 60}))
    a.pose(1.4, "smooth", merge(body(0.02, -0.12, 90, 66, 50), legs(0.14, GROUND, 0, -0.16, GROUND, 0), arms(-30, -20, -15, -40, -30)))
    a.pose(1.8, "smooth", ZOMBIE_STAND)
    fade_in(a, LOW_SLOTS, 0.85, 1.2)
    fade_in(a, BODY_SLOTS, 0.4, 0.65)
    a.event(0.05, "Sound", "DeadsRiseDirt", 0.8)
    a.event(0.9, "Sound", "ZombieGrowl", 0.7)
    return a


def crawl_arms(p):
    """The hands take turns reaching ahead and pulling the body along."""
    def hand(q):
        q %= 1.0
        if q < 0.5:
            u = q / 0.5
            return 0.55 + 0.3 * (1 - u), 0.04
        u = (q - 0.5) / 0.5
        return 0.25 + 0.6 * anims.smooth(u), 0.04 + 0.12 * math.sin(math.pi * u)
    fx, fy = hand(p)
    bx, by = hand(p + 0.5)
    return merge(hand_at(fx, fy), back_hand_at(bx - 0.05, by))


def zombie_crawl():
    a = zombie_new("Zombie-Crawl", 1.2, loop=True)

    def f(t):
        p = t / 1.2
        s = math.sin(4 * math.pi * p)
        return merge(crawl_body(0.02 * s, 0.015 * (1 + s), 30 + 5 * s), crawl_arms(p))
    a.func = f
    a.event(0.0, "Sound", "ZombieCrawl", 0.3)
    a.event(0.6, "Sound", "ZombieCrawl", 0.3)
    return a


CRAWL_REST = merge(crawl_body(0.0), hand_at(0.6, 0.05), back_hand_at(0.45, 0.05))


def zombie_crawl_stand():
    a = zombie_new("Zombie-Crawl-Stand", 2.0, loop=True)
    for i in range(7):
        ph = 2 * math.pi * i / 6
        a.pose(2.0 * i / 6, "linear" if i == 0 else "smooth",
               merge(crawl_body(0.0, 0.02 * (1 + math.sin(ph)), 30 + 10 * math.sin(ph)), hand_at(0.6, 0.05), back_hand_at(0.45, 0.05)))
    return a


def zombie_into_crawl():
    """Struck down: the legs give way and it falls on its face, then lifts its head and starts to crawl."""
    a = zombie_new("Zombie-Deathinto-Crawl", 1.1)
    a.pose(0.0, "linear", ZOMBIE_STAND)
    a.pose(0.25, "out", merge(body(-0.04, -0.25, 90, 60, 40), legs(0.1, GROUND, 0, -0.3, 0.1, -60), arms(-100, -80, -60, -110, -90)))
    a.pose(0.55, "in", merge(crawl_body(0.1, -0.01, 5), hand_at(0.6, 0.04), back_hand_at(0.3, 0.04)))
    a.event(0.55, "Sound", "BodyFall", 0.9)
    a.pose(1.1, "smooth", merge(CRAWL_REST, crawl_arms(0.0)))
    return a


def zombie_crawl_rise():
    """A crawler claws its way out of the earth: the hands first, then the head and the chest."""
    a = zombie_new("Zombie-Crawl-Rise", 1.6)
    a.attach("mound", 0.0, "mound-low")
    a.attach("mound", 1.2, None)
    start = merge(crawl_body(0.0, -0.45, 10), hand_at(0.5, -0.1), back_hand_at(0.35, -0.15))
    a.pose(0.0, "linear", start)
    a.pose(0.5, "out", merge(crawl_body(0.0, -0.3, 20), hand_at(0.65, 0.05), back_hand_at(0.3, -0.05)))
    a.pose(1.0, "smooth", merge(crawl_body(0.0, -0.08, 30), hand_at(0.55, 0.04), back_hand_at(0.55, 0.04)))
    a.pose(1.6, "smooth", merge(CRAWL_REST, crawl_arms(0.0)))
    fade_in(a, LOW_SLOTS, 0.6, 1.0)
    fade_in(a, BODY_SLOTS + HEAD_SLOTS + FRONT_ARM_SLOTS, 0.05, 0.35)
    a.event(0.05, "Sound", "DeadsRiseDirt", 0.7)
    return a


def zombie_crawl_attacks():
    out = []
    a = zombie_new("Zombie-Crawler-Attack1", 0.9)
    a.pose(0.0, "linear", CRAWL_REST)
    a.pose(0.3, "smooth", merge(crawl_body(-0.05, 0.15, 50), hand_at(0.35, 0.5), back_hand_at(0.4, 0.05)))
    a.pose(0.45, "in", merge(crawl_body(0.08, 0.05, 25), hand_at(0.85, 0.1), back_hand_at(0.45, 0.05)))
    a.pose(0.9, "smooth", CRAWL_REST)
    a.event(0.3, "Sound", "ZombieGrowl", 0.5)
    a.event(0.45, "Hit")
    out.append(a)
    b = zombie_new("Zombie-Crawler-Attack2", 0.9)
    b.pose(0.0, "linear", CRAWL_REST)
    b.pose(0.25, "smooth", merge(crawl_body(-0.06, 0.05, 45), hand_at(0.45, 0.05), back_hand_at(0.3, 0.05)))
    b.pose(0.4, "in", merge(crawl_body(0.14, 0.0, 10), hand_at(0.8, 0.05), back_hand_at(0.7, 0.05)))
    b.pose(0.9, "smooth", CRAWL_REST)
    b.event(0.38, "Sound", "ZombieBite", 0.6)
    b.event(0.4, "Hit")
    out.append(b)
    return out


def zombie_crawl_death():
    a = zombie_new("Zombie-Crawl-Death", 1.0)
    a.pose(0.0, "linear", CRAWL_REST)
    a.pose(0.3, "smooth", merge(crawl_body(0.0, 0.08, 50), hand_at(0.5, 0.2), back_hand_at(0.4, 0.05)))
    a.pose(0.6, "in", merge(crawl_body(0.02, -0.03, -5), hand_at(0.7, 0.03), back_hand_at(0.2, 0.03)))
    a.pose(1.0, "out", merge(crawl_body(0.02, -0.03, -8), hand_at(0.72, 0.03), back_hand_at(0.2, 0.03)))
    a.event(0.6, "Sound", "BodyFall", 0.6)
    return a


def zombie_deaths():
    k = ZOMBIE_KIT
    one = anims.death_back("Zombie-Death1", k, duration=1.2, land=0.55)
    two = zombie_new("Zombie-Death2", 1.2)
    two.pose(0.0, "linear", ZOMBIE_STAND)
    # the knees fold and it slumps over, face down in a heap
    two.pose(0.35, "out", merge(body(0.02, -0.3, 90, 50, 30), legs(0.14, GROUND, 0, -0.28, 0.09, -70), arms(-110, -100, -80, -120, -100)))
    two.pose(0.75, "in", anims.lying_face(0.35, k, head=-20))
    two.pose(1.2, "out", anims.lying_face(0.37, k, head=-24))
    two.event(0.75, "Sound", "BodyFall", 1.0)
    return [one, two]


def zombie_cheer():
    """The horde howls over the fallen statue."""
    a = zombie_new("Cheering", 1.2, loop=True)
    up = arms(120, 110, 100, 110, 100, 95)
    a.pose(0.0, "linear", merge(body(0, -0.05, 90, 84, 80), up))
    a.pose(0.6, "smooth", merge(body(0, 0.0, 90, 90, 100), arms(135, 125, 115, 125, 115, 105)))
    a.pose(1.2, "smooth", merge(body(0, -0.05, 90, 84, 80), up))
    a.event(0.1, "Sound", "ZombieGrowl", 0.6)
    return a


def settle(a):
    """An animation that is no rise: the heap of earth is gone and the legs show, whatever cut a rise short."""
    a.attach("mound", 0.0, None)
    for slot in LOW_SLOTS + BODY_SLOTS + HEAD_SLOTS + FRONT_ARM_SLOTS:
        a.color(slot, 0.0, "#FFFFFFFF")
    return a


def zombie_animations():
    k = ZOMBIE_KIT
    out = [zombie_stand(), zombie_walk(), zombie_run(), zombie_claw(), zombie_bite(), zombie_throw(), zombie_pounce(),
           zombie_rise(), zombie_crawl(), zombie_crawl_stand(), zombie_into_crawl(), zombie_crawl_rise()]
    out.extend(zombie_crawl_attacks())
    out.append(zombie_crawl_death())
    out.extend(zombie_deaths())
    out.append(anims.fall_anim("Fall", k, 1.0, 1.8))
    out.append(anims.fall_anim("Fall-Long", k, 2.2, 3.0))
    out.extend(anims.headshots(k))
    out.append(zombie_cheer())
    return [a if a.name in ("Zombie-Rise-Up", "Zombie-Crawl-Rise") else settle(a) for a in out]


# ---------------------------------------------------------------- zombie shapes


def limb(d, bone, r0, r1, fill, line, width=OW):
    return d.limb(bone, r0, r1, fill, line, width)


def zombie_parts(d, skin):
    """The attachments of one skin: {slot: {attachment: shape}}."""
    shirt, dark, line = LOOKS[skin]
    bulky = skin in ("Tank", "TankLeader")
    lean = skin == "Runner"
    a = {}
    leg_r = 0.075 if lean else 0.095 if bulky else 0.085
    a["leg-back-upper"] = {"leg": limb(d, "leg-back-upper", leg_r, leg_r - 0.015, dark, line)}
    a["leg-back-lower"] = {"leg": limb(d, "leg-back-lower", 0.06, 0.05, ROT["back"], ROT["line"])}
    a["foot-back"] = {"foot": bare_foot(ROT["back"], ROT["line"])}
    a["leg-front-upper"] = {"leg": limb(d, "leg-front-upper", leg_r, leg_r - 0.015, shirt, line)}
    a["leg-front-lower"] = {"leg": limb(d, "leg-front-lower", 0.06, 0.05, ROT["fill"], ROT["line"])}
    a["foot-front"] = {"foot": bare_foot(ROT["fill"], ROT["line"])}
    a["arm-back-upper"] = {"arm": limb(d, "arm-back-upper", 0.065, 0.055, ROT["back"], ROT["line"])}
    a["arm-back-lower"] = {"arm": limb(d, "arm-back-lower", 0.055, 0.045, ROT["back"], ROT["line"])}
    a["hand-back"] = {"hand": claw(ROT["back"], ROT["line"])}
    a["arm-front-upper"] = {"arm": limb(d, "arm-front-upper", 0.065, 0.055, ROT["fill"], ROT["line"])}
    a["arm-front-lower"] = {"arm": limb(d, "arm-front-lower", 0.055, 0.045, ROT["fill"], ROT["line"])}
    a["hand-front"] = {"hand": claw(ROT["fill"], ROT["line"])}
    # the shirt in rags: a jagged hem, torn at one shoulder
    w = 0.23 if bulky else 0.15 if lean else 0.18
    belly = 0.07 if skin in ("Tank", "Thrower") else 0.0
    rags = [(0.0, 1.22), (0.1, 1.2), (w - 0.02, 1.08), (w + belly, 0.92), (w + belly - 0.02, 0.8), (w - 0.07, 0.72),
            (0.06, 0.77), (0.0, 0.7), (-0.06, 0.76), (-w + 0.04, 0.71), (-w - 0.01, 0.82), (-w - 0.02, 1.0), (-0.1, 1.18)]
    a["torso"] = {"rags": d.poly("torso", rags, shirt, line)}
    a["skirt"] = {"skirt": d.poly("hip", [(-0.16, 0.84), (0.15, 0.84), (0.17, 0.66), (0.08, 0.7), (0.0, 0.62), (-0.1, 0.69), (-0.18, 0.64)], dark, line)}
    # over the rags: the tank's apron on the hip, the leader's sash, the tank leader's breastplate, the Kai's cloak
    if skin == "Tank":
        a["belt"] = {"belt": d.poly("hip", [(0.05, 0.95), (0.26, 0.93), (0.28, 0.6), (0.05, 0.56)], "#8A6A45", "#2E1F10", OW_THIN)}
    else:
        a["belt"] = {"belt": d.poly("hip", [(-0.17, 0.86), (0.16, 0.86), (0.17, 0.81), (-0.18, 0.81)], "#8C7A55", "#2E2616", OW_THIN)}
    if skin == "Leader":
        a["garb"] = {"garb": d.poly("torso", [(-0.15, 1.15), (-0.06, 1.2), (0.2, 0.8), (0.11, 0.75)], "#A32A22", "#3A0906", OW_THIN)}
    elif skin == "TankLeader":
        a["garb"] = {"garb": d.poly("torso", [(-0.05, 1.15), (w + 0.02, 1.12), (w + 0.05, 0.82), (-0.05, 0.8)], "#7C828A", "#202428", OW)}
    elif skin == "Kai":
        a["garb"] = {"garb": d.poly("torso", [(-0.05, 1.25), (0.08, 1.2), (-0.02, 0.6), (-0.32, 0.5), (-0.3, 0.95)], "#1F1B24", "#050406", OW_THIN)}
    a["helm"] = headgear(d, skin)
    if skin == "Thrower":
        a["weapon"] = {"guts": guts_in_hand()}
    return a


def bare_foot(fill, line):
    pts = [(-0.06, -0.07), (0.15, -0.07), (0.18, -0.05), (0.12, 0.0), (0.03, 0.04), (-0.05, 0.03)]
    return polygon(pts, fill, line, OW)


def claw(fill, line):
    """A bony hand with hooked fingers, in the hand's space."""
    pts = [(0.0, 0.05), (0.06, 0.05), (0.13, 0.03), (0.16, -0.01), (0.12, -0.01), (0.09, -0.04), (0.0, -0.05), (-0.03, 0.0)]
    return polygon(pts, fill, line, OW_THIN)


def guts_in_hand():
    return polygon(ellipse(0.1, 0.0, 0.09, 0.065, 12), GORE, GORE_DARK, OW_THIN)


def headgear(d, skin):
    cx, cy, hr = HEAD
    if skin == "Kai":
        # a deep hood over the back and the top of the head, the face left open
        hood = [(cx, cy)] + [(cx + (hr + 0.06) * math.cos(math.radians(t)), cy + (hr + 0.06) * math.sin(math.radians(t)))
                             for t in range(45, 290, 15)]
        return {"headgear": d.poly("head", hood, "#1F1B24", "#050406", OW)}
    if skin == "Leader":
        # a bone cap with three horns, drawn from the middle of the head
        crown = [(cx, cy), (cx + hr + 0.01, cy + 0.05)]
        for t, r in ((55, hr + 0.13), (72, hr + 0.02), (90, hr + 0.17), (108, hr + 0.02), (125, hr + 0.13)):
            crown.append((cx + r * math.cos(math.radians(t)), cy + r * math.sin(math.radians(t))))
        crown.append((cx - hr - 0.01, cy + 0.05))
        return {"headgear": d.poly("head", crown, BONE, "#4A4230", OW_THIN)}
    if skin == "TankLeader":
        # an iron helmet with a spike, drawn from the middle of the head
        helm = [(cx, cy)]
        for t in range(-5, 186, 15):
            r = hr + 0.03
            helm.append((cx + r * math.cos(math.radians(t)), cy + 0.02 + r * math.sin(math.radians(t))))
            if t == 85:
                helm.append((cx + 0.01, cy + hr + 0.17))
        return {"headgear": d.poly("head", helm, "#6E747C", "#1C2024", OW)}
    # a few wisps of hair left at the back of the head
    hair = [(cx + (hr + 0.02) * math.cos(math.radians(t)), cy + (hr + 0.02) * math.sin(math.radians(t))) for t in range(70, 200, 13)]
    return {"headgear": d.poly("head", hair, "#5B5E52" if skin != "Runner" else "#3A2E22", "#1E201B", OW_THIN)}


def zombie_shared(d):
    """What looks the same in every skin: the head, the face, the wound, the heap of earth, the markers."""
    hx, hy, hr = HEAD
    a = markers(d)
    a["head"] = {"head": d.circle("head", hx, hy, hr, ROT["fill"], ROT["line"])}
    jaw = [(hx + 0.19, hy - 0.07), (hx + 0.17, hy - 0.22), (hx + 0.04, hy - 0.26), (hx - 0.04, hy - 0.15), (hx + 0.06, hy - 0.08)]
    a["beard"] = {"jaw": d.poly("head", jaw, ROT["back"], ROT["line"], OW_THIN)}
    a["nose"] = {"teeth": d.poly("head", [(hx + 0.17, hy - 0.09), (hx + 0.19, hy - 0.14), (hx + 0.07, hy - 0.14), (hx + 0.07, hy - 0.09)], BONE, "#3C3626", 0.015)}
    a["eye"] = {"eye": d.circle("head", hx + 0.11, hy + 0.02, 0.05, GLOW, "#2A1A08", 0.03)}
    a["wound"] = {"wound": d.poly("torso", [(0.02, 1.08), (0.12, 1.04), (0.13, 0.94), (0.05, 0.9), (-0.03, 0.97)], GORE, GORE_DARK, OW_THIN)}
    a["mound"] = mounds()
    return a


def markers(d):
    """The soldiers' shadow, selection stars and weapon trails, which every figure carries."""
    soldier = shared_attachments(d, "soldier")
    return {slot: dict(soldier[slot]) for slot in ("shadow", "root", "Swoosh")}


def mounds():
    """The heap of earth a riser climbs out of, in the root's space (on the ground), and its flattened rest."""
    def heap(w, h):
        pts = [(w * math.cos(math.radians(t)), h * math.sin(math.radians(t)) ** 0.8 - 0.02) for t in range(0, 181, 15)]
        return polygon(pts, EARTH["fill"], EARTH["line"], OW)
    return {"mound": heap(0.55, 0.62), "mound-low": heap(0.6, 0.22)}


def slots_of(setup, extra, hidden=()):
    """The soldiers' slots with this figure's set-up attachments and extra slots; those in `hidden` start fully
    transparent (an animation shows them)."""
    out = []
    for slot in team_slots(setup, extra):
        if slot.get("attachment", "") is None:
            slot.pop("attachment")
        if slot["name"] in hidden:
            slot["color"] = "#FFFFFF00"
        out.append(slot)
    return out


def zombie_slots():
    setup = {"torso": "rags", "beard": "jaw", "nose": "teeth", "helm": "headgear", "weapon": None, "belt": "belt"}
    return slots_of(setup, [("torso", "wound", "torso", "wound"), ("torso", "garb", "torso", "garb"), ("hand-front", "mound", "root", None)])


def ordered(skins, slots):
    order = [s["name"] for s in slots]
    return {k: {slot: v[slot] for slot in order if slot in v} for k, v in skins.items()}


def zombie_figure():
    skel = make_skeleton(ZOMBIE_STAND)
    d = Drawer(skel)
    slots = zombie_slots()
    skins = {"default": zombie_shared(d)}
    for skin in SKINS:
        skins[skin] = zombie_parts(d, skin)
    return skel, slots, ordered(skins, slots), zombie_animations()


# ---------------------------------------------------------------- the Kai giant

GIANT_SKIN = {"fill": "#8A9A78", "back": "#6A7A5B", "line": "#1F2816"}
GIANT_ARMS = arms(-80, -78, -70, -95, -92, -88)
GIANT_STAND = merge(STAND, body(0.0, 0.0, 90, 80, 70), {"chest": 0.0}, GIANT_ARMS, legs(0.14, GROUND, 0, -0.15, GROUND, 0, bend=5.0))
GIANT_KIT = kit(GIANT_ARMS, lambda p: GIANT_ARMS,
                [arms(110, 100, 95, 115, 100, 95), arms(130, 120, 105, 135, 120, 110), arms(105, 95, 90, 110, 95, 90)],
                salute_arms=arms(-20, 70, 95, -90, -60), point_arms=arms(-5, 0, 10, -110, -85))
GIANT_KIT.stand = GIANT_STAND
SUMMON = "Giant-Kai-Summon"


def giant_new(name, duration, loop=False):
    return new(name, duration, loop=loop, base=GIANT_STAND)


def giant_animations():
    out = []
    a = giant_new("Giant-Stand", 2.4, loop=True)
    for i in range(7):
        ph = 2 * math.pi * i / 6
        s = math.sin(ph)
        a.pose(2.4 * i / 6, "linear" if i == 0 else "smooth",
               merge(body(0, -0.02 - 0.015 * math.cos(ph), 90, 80 + 1.5 * s, 70 - 4 * s),
                     arms(-80 + 3 * s, -78 + 3 * s, -70 + 3 * s, -95, -92, -88), legs(0.14, GROUND, 0, -0.15, GROUND, 0, bend=5.0)))
    out.append(a)

    def lumber(p):
        s = math.cos(2 * math.pi * p)
        return arms(-78 - 10 * s, -70 - 10 * s, -62 - 8 * s, -96 + 12 * s, -88 + 12 * s, -84 + 10 * s)
    w = run_anim("Giant-Walk", 1.4, lumber, stride=0.2, lift=0.1, lean=80.0, bob=0.03, drop=0.04, head=68.0, stance=0.5,
                 base=GIANT_STAND, extra=lambda p: {"hip": 90 + 3 * math.sin(2 * math.pi * p)})
    out.append(w)

    # both fists high overhead, brought down on the ground in front
    s = giant_new("Giant-Attack", 1.3)
    s.pose(0.0, "linear", GIANT_STAND)
    s.pose(0.45, "smooth", merge(body(-0.05, -0.02, 90, 98, 86), arms(120, 150, 160, 115, 145, 155), legs(0.14, GROUND, 0, -0.18, GROUND, 0)))
    s.pose(0.62, "in", merge(body(0.08, -0.14, 90, 55, 45), arms(-50, -70, -80, -55, -75, -85), legs(0.26, GROUND, 0, -0.16, GROUND, 0)))
    s.pose(0.85, "out", merge(body(0.08, -0.15, 90, 53, 44), arms(-60, -80, -85, -62, -82, -88)))
    s.pose(1.3, "smooth", GIANT_STAND)
    s.event(0.3, "Sound", "ZombieGrowl", 1.0)
    s.event(0.62, "Hit")
    out.append(s)

    # a sweeping backhand down to the ground, reaching farther
    s = giant_new("Giant-Attack2", 1.2)
    s.pose(0.0, "linear", GIANT_STAND)
    s.pose(0.4, "smooth", merge(body(-0.06, -0.03, 90, 92, 78), arms(-160, -150, -140, -60, -40), legs(0.12, GROUND, 0, -0.2, GROUND, 0)))
    s.pose(0.58, "in", merge(body(0.12, -0.12, 90, 58, 50), arms(-20, -40, -50, -110, -100), legs(0.3, GROUND, 0, -0.16, GROUND, 0)))
    s.pose(0.8, "out", merge(body(0.12, -0.13, 90, 57, 50), arms(-35, -55, -60, -110, -100)))
    s.pose(1.2, "smooth", GIANT_STAND)
    s.event(0.58, "Hit")
    out.append(s)

    # a stamp of the front foot
    s = giant_new("Giant-Stomp", 1.0)
    s.pose(0.0, "linear", GIANT_STAND)
    s.pose(0.35, "smooth", merge(body(-0.04, 0.02, 90, 86, 74), legs(0.22, 0.42, 10, -0.15, GROUND, 0), arms(-60, -40, -30, -110, -100)))
    s.pose(0.5, "in", merge(body(0.02, -0.06, 90, 76, 66), legs(0.24, GROUND, 0, -0.15, GROUND, 0), arms(-85, -80, -70, -100, -95)))
    s.pose(1.0, "smooth", GIANT_STAND)
    s.event(0.5, "Hit")
    out.append(s)

    # the crowd summon: arms flung wide, a roar at the sky, the sore on the chest glowing open
    s = giant_new(SUMMON, 2.2)
    s.pose(0.0, "linear", GIANT_STAND)
    s.pose(0.5, "smooth", merge(body(-0.03, -0.1, 90, 78, 60), arms(-60, -40, -30, -120, -140), legs(0.16, GROUND, 0, -0.2, GROUND, 0)))
    s.pose(0.9, "out", merge(body(-0.02, 0.0, 90, 102, 125), arms(40, 70, 80, 150, 130, 120)))
    s.pose(1.5, "smooth", merge(body(-0.02, 0.0, 90, 103, 128), arms(45, 75, 85, 152, 132, 122)))
    s.pose(2.2, "smooth", GIANT_STAND)
    s.color("weakspot", 0.0, "#FFFFFF00")
    s.color("weakspot", 0.6, "#FFFFFFFF")
    s.color("weakspot", 1.8, "#FFFFFFFF")
    s.color("weakspot", 2.0, "#FFFFFF00")
    s.event(0.8, "Sound", "KaiGiantRoar", 1.0)
    s.event(1.0, "Hit")
    out.append(s)

    out.append(anims.death_back("Giant-Death", GIANT_KIT, duration=1.6, land=0.75))
    out.append(anims.death_forward("Giant-Death2", GIANT_KIT, duration=1.6))
    for anim in out:
        if anim.name != SUMMON:
            anim.color("weakspot", 0.0, "#FFFFFF00")
    return out


def giant_parts(d, skin):
    fill, back, line = GIANT_SKIN["fill"], GIANT_SKIN["back"], GIANT_SKIN["line"]
    ow = 0.04
    rags = "#4B3E30"
    a = {
        "leg-back-upper": {"leg": d.limb("leg-back-upper", 0.12, 0.1, back, line, ow)},
        "leg-back-lower": {"leg": d.limb("leg-back-lower", 0.1, 0.08, back, line, ow)},
        "leg-front-upper": {"leg": d.limb("leg-front-upper", 0.12, 0.1, fill, line, ow)},
        "leg-front-lower": {"leg": d.limb("leg-front-lower", 0.1, 0.08, fill, line, ow)},
        "foot-back": {"foot": polygon([(-0.08, -0.07), (0.19, -0.07), (0.21, -0.02), (0.12, 0.04), (-0.07, 0.05)], back, line, ow)},
        "foot-front": {"foot": polygon([(-0.08, -0.07), (0.19, -0.07), (0.21, -0.02), (0.12, 0.04), (-0.07, 0.05)], fill, line, ow)},
        "arm-back-upper": {"arm": d.limb("arm-back-upper", 0.11, 0.09, back, line, ow)},
        "arm-back-lower": {"arm": d.limb("arm-back-lower", 0.09, 0.08, back, line, ow)},
        "arm-front-upper": {"arm": d.limb("arm-front-upper", 0.11, 0.09, fill, line, ow)},
        "arm-front-lower": {"arm": d.limb("arm-front-lower", 0.09, 0.08, fill, line, ow)},
        "hand-front": {"hand": shape("circle", fill, line, ow, x=0.04, radius=0.1)},
        "hand-back": {"hand": shape("circle", back, line, ow, x=0.04, radius=0.1)},
        "torso": {"hulk": d.poly("torso", ellipse(0.03, 1.0, 0.3, 0.33, 20), fill, line, ow)},
        "skirt": {"loincloth": d.poly("hip", [(-0.25, 0.84), (0.26, 0.84), (0.22, 0.64), (0.1, 0.68), (0.02, 0.58), (-0.08, 0.67), (-0.2, 0.62)], rags, "#1A140E", ow)},
    }
    return a


def giant_shared(d):
    hx, hy, hr = 0.09, 1.38, 0.16
    ribs = [(0.06, 1.14), (0.26, 1.12), (0.28, 0.96), (0.2, 0.86), (0.06, 0.9)]
    a = markers(d)
    a.update({
        "head": {"head": d.circle("head", hx, hy, hr, GIANT_SKIN["fill"], GIANT_SKIN["line"], 0.04)},
        "beard": {"jaw": d.poly("head", [(hx + 0.04, hy - 0.06), (hx + 0.17, hy - 0.08), (hx + 0.15, hy - 0.19), (hx + 0.03, hy - 0.2), (hx - 0.05, hy - 0.12)],
                                GIANT_SKIN["back"], GIANT_SKIN["line"], OW_THIN)},
        "nose": {"brow": d.poly("head", [(hx - 0.04, hy + 0.06), (hx + 0.19, hy + 0.07), (hx + 0.2, hy + 0.02), (hx + 0.02, hy + 0.0)],
                                GIANT_SKIN["back"], GIANT_SKIN["line"], OW_THIN)},
        "eye": {"eye": d.circle("head", hx + 0.11, hy + 0.0, 0.035, GLOW, "#2A1A08", 0.025)},
        "wound": {"ribs": d.poly("torso", ribs, BONE, "#3C3626", OW_THIN)},
        "weakspot": {"sore": d.circle("torso", 0.0, 1.0, 0.1, "#FF6A2A", "#7A1A05", 0.03)},
    })
    return a


def giant_slots():
    setup = {"torso": "hulk", "skirt": "loincloth", "belt": None, "beard": "jaw", "nose": "brow", "helm": None, "weapon": None}
    return slots_of(setup, [("torso", "wound", "torso", "ribs"), ("torso", "weakspot", "torso", "sore")], hidden=("weakspot",))


def kai_giant_figure():
    skel = make_skeleton(GIANT_STAND)
    d = Drawer(skel)
    slots = giant_slots()
    skins = {"default": giant_shared(d)}
    for skin in ("Player", "Enemy"):
        skins[skin] = giant_parts(d, skin)
    return skel, slots, ordered(skins, slots), giant_animations()


def built(figure, header):
    """The writer's parts of a figure made here: header, bones, slots, skins, animations."""
    skel, slots, skins, animations = figure
    made = {}
    for a in animations:
        if a.name in made:
            raise ValueError("animation %s twice" % a.name)
        made[a.name] = build_animation(skel, a)
    return header, bones_json(skel), slots, skins, made
