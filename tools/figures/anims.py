"""The soldiers' animations, written as poses in figure space (facing right, feet on y = 0).

Pose parameters (see figlib.solve): "<bone>" is the direction the bone points in figure space, "hip.t" moves
the hip, "ik:leg-*-upper" is where the ankle goes (x, y, knee side), "bag.t"/"bag+" move the miner's sack.
"""

import math

from body import ARM_BONES, STAND
from figlib import Anim, smooth

GROUND = 0.07  # ankle height with the foot flat on the ground
LIE = -0.55  # hip drop of a body lying on the ground


def arms(fu, fl, fh, bu=None, bl=None, bh=None):
    d = {"arm-front-upper": fu, "arm-front-lower": fl, "minerarm4": fh}
    if bu is not None:
        d.update({"arm-back-upper": bu, "arm-back-lower": bl, "arm-back-hand": bh if bh is not None else bl})
    return d


def back(bu, bl, bh=None):
    return {"arm-back-upper": bu, "arm-back-lower": bl, "arm-back-hand": bh if bh is not None else bl}


def legs(fx, fy, fa, bx, by, ba, bend=0.0, bend_back=None):
    return {"ik:leg-front-upper": (fx, fy, bend), "foot-front": fa,
            "ik:leg-back-upper": (bx, by, bend if bend_back is None else bend_back), "foot-back": ba}


def body(tx=0.0, ty=0.0, hip=90.0, torso=87.0, head=90.0):
    return {"hip.t": (tx, ty), "hip": hip, "torso": torso, "head": head}


def merge(*ds):
    out = {}
    for d in ds:
        out.update(d)
    return out


SWOOSH_OFF = ("Swoosh", None)


class Kit:
    """What differs between the sword soldier and the miner: the arm poses that hold the tool."""

    def __init__(self, stand_arms, run_arms, cheer_arms, salute_arms, point_arms, lie_arms, down_arms):
        self.stand_arms = stand_arms
        self.stand = merge(STAND, stand_arms)  # the set-up pose
        self.run_arms = run_arms  # function(p) of the run phase
        self.cheer_arms = cheer_arms
        self.salute_arms = salute_arms
        self.point_arms = point_arms
        self.lie_arms = lie_arms  # lying on the back
        self.down_arms = down_arms  # lying on the face


def new(name, duration, loop=False, base=STAND, fps=30):
    a = Anim(name, duration, base, loop, fps)
    # a trail left by an interrupted swing goes away with the next animation
    a.attach("Swoosh", 0.0, None)
    return a


def swoosh(a, name, t0, t1, peak=0.8):
    a.attach("Swoosh", t0, name)
    a.color("Swoosh", t0, "#FFFFFF00")
    a.color("Swoosh", t0 + (t1 - t0) * 0.35, "#FFFFFF%02X" % int(peak * 255))
    a.color("Swoosh", t1, "#FFFFFF00")
    a.attach("Swoosh", t1, None)


# ---------------------------------------------------------------- locomotion


def run_anim(name, period, kit_arms, stride=0.25, lift=0.17, lean=80.0, bob=0.03, drop=0.035, head=86.0,
             stance=0.42, base=STAND, extra=None):
    """A running cycle in place: each foot slides back along the ground while it carries the body, then
    lifts and swings forward. Two "Step" sounds, one at each foot's landing."""
    a = new(name, period, loop=True, base=base, fps=24)

    def foot(q):
        q %= 1.0
        if q < stance:
            u = q / stance
            x = stride - 2 * stride * u
            ang = -28.0 * smooth(max(0.0, (u - 0.55) / 0.45))
            y = GROUND + 0.13 * math.sin(math.radians(-ang))
            x += 0.05 * math.sin(math.radians(-ang))
            return x, y, ang
        u = (q - stance) / (1 - stance)
        x = -stride + 2 * stride * smooth(u)
        y = GROUND + 0.13 * math.sin(math.radians(28.0)) * (1 - u) + lift * math.sin(math.pi * u ** 0.75)
        ang = -28.0 + 36.0 * smooth(u)
        return x, y, ang

    def f(t):
        p = t / period
        fx, fy, fa = foot(p)
        bx, by, ba = foot(p + 0.5)
        ty = -drop + bob * math.cos(4 * math.pi * (p - stance / 2 - 0.25))
        d = merge(body(0.0, ty, 90.0, lean + 2.0 * math.cos(4 * math.pi * p), head),
                  legs(fx, fy, fa, bx, by, ba), kit_arms(p))
        if extra:
            d.update(extra(p))
        return d

    a.func = f
    a.event(0.0, "Sound", "Step", 0.5)
    a.event(period / 2, "Sound", "Step", 0.5)
    return a


def sword_run_arms(p):
    s = math.cos(2 * math.pi * p)
    return arms(-62 - 16 * s, 8 - 12 * s, 68 - 6 * s, -85 + 38 * s, -20 + 30 * s, -10 + 30 * s)


def sword_charge_arms(p):
    s = math.cos(2 * math.pi * p)
    return arms(70 + 6 * s, 140 + 6 * s, 168 + 4 * s, -80 + 40 * s, -10 + 35 * s)


def guard_arms(tremble=0.0):
    return arms(-35 + tremble, 55 + tremble, 92 + tremble * 0.5, -55 - tremble, 25, 30)


def high_guard_arms(tremble=0.0):
    return arms(35 + tremble, 100 + tremble, 18 + tremble * 0.5, -35, 45, 50)


def stand_anim(name, kit, duration=1.8, sway=0.0, arm_fn=None, legs_=None, lean=87.0):
    a = new(name, duration, loop=True, base=kit.stand)
    base_legs = legs_ or legs(0.12, GROUND, 0, -0.11, GROUND, 0)
    n = 6
    for i in range(n + 1):
        t = duration * i / n
        ph = 2 * math.pi * i / n
        breathe = math.sin(ph)
        d = merge(body(sway * math.sin(ph), -0.012 - 0.012 * math.cos(ph), 90, lean + 1.2 * breathe, 90 + 1.5 * breathe),
                  base_legs, arm_fn(ph) if arm_fn else kit.stand_arms)
        a.pose(t, "linear" if i == 0 else "smooth", d)
    return a


# ---------------------------------------------------------------- falls and deaths


def lying_back(tx, kit, head=188.0, knees=(0.28, 0.14)):
    return merge(body(tx, LIE, 180.0, 181.0, head), kit.lie_arms,
                 legs(tx + 0.55 + knees[0] * 0.3, 0.09, 8, tx + 0.42 + knees[1] * 0.3, 0.1, 12))


def lying_face(tx, kit, head=-6.0):
    return merge(body(tx, LIE + 0.01, 0.0, -1.0, head), kit.down_arms,
                 legs(tx - 0.62, 0.1, -70, tx - 0.55, 0.12, -80, bend=180.0))


def fall_anim(name, kit, lie_until, duration):
    """Knocked down onto the back, lying a while, then getting up into the stand pose."""
    a = new(name, duration, base=kit.stand)
    s = kit.stand_arms
    a.pose(0.0, "linear", kit.stand)
    a.pose(0.12, "out", merge(body(-0.08, 0.0, 95, 108, 118), legs(0.26, 0.2, 20, -0.14, GROUND, 0),
                             arms(40, 70, 110, 100, 130)))
    a.pose(0.38, "in", lying_back(-0.4, kit))
    a.pose(0.5, "out", lying_back(-0.42, kit, head=182))
    a.event(0.38, "Sound", "BodyFall", 0.8)
    if lie_until > 1.0:
        # dazed: the head rolls, an arm lifts
        a.pose(lie_until * 0.45, "smooth", merge(lying_back(-0.42, kit, head=172), back(150, 120)))
        a.pose(lie_until * 0.7, "smooth", merge(lying_back(-0.42, kit, head=190), back(170, 170)))
    a.pose(lie_until, "smooth", lying_back(-0.42, kit, head=185))
    up = duration - lie_until
    # sit up, the back hand pushing on the ground
    a.pose(lie_until + up * 0.35, "smooth", merge(body(-0.28, -0.47, 100, 110, 100), legs(0.2, 0.08, 0, 0.05, 0.08, 0),
                                                 s, back(-135, -110, -100)))
    # squat with one knee down
    a.pose(lie_until + up * 0.65, "smooth", merge(body(-0.06, -0.28, 90, 74, 82), legs(0.2, GROUND, 0, -0.3, 0.1, -40),
                                                 s, back(-80, -40)))
    a.pose(duration, "smooth", kit.stand)
    return a


def death_back(name, kit, duration=1.0, land=0.45):
    a = new(name, duration, base=kit.stand)
    a.pose(0.0, "linear", kit.stand)
    a.pose(0.14, "out", merge(body(-0.06, -0.02, 92, 104, 122), legs(0.2, 0.14, 15, -0.13, GROUND, 0), arms(-10, 30, 60, 60, 90)))
    a.pose(0.3, "in", merge(body(-0.25, -0.25, 130, 140, 150), legs(0.3, 0.2, 30, 0.0, GROUND, 10), arms(60, 90, 120, 120, 160)))
    a.pose(land, "in", lying_back(-0.42, kit))
    a.pose(land + 0.15, "out", merge(lying_back(-0.44, kit, head=178), back(155, 160)))
    a.pose(duration, "smooth", merge(lying_back(-0.44, kit, head=190, knees=(0.4, 0.3)), back(165, 170)))
    a.event(land, "Sound", "BodyFall", 1.0)
    return a


def death_forward(name, kit, duration=1.2):
    a = new(name, duration, base=kit.stand)
    a.pose(0.0, "linear", kit.stand)
    # knees buckle, weapon arm drops
    a.pose(0.25, "out", merge(body(0.03, -0.2, 90, 68, 66), legs(0.16, GROUND, 0, -0.14, GROUND, 0), arms(-85, -80, -60, -70, -60)))
    # down on the knees
    a.pose(0.5, "in", merge(body(0.08, -0.36, 85, 62, 60), legs(-0.18, 0.08, -75, -0.28, 0.09, -80), arms(-95, -85, -50, -60, -50)))
    a.pose(0.85, "in", lying_face(0.35, kit))
    a.pose(duration, "out", lying_face(0.37, kit, head=-10))
    a.event(0.85, "Sound", "BodyFall", 1.0)
    return a


def death_stagger(name, kit, duration=1.4):
    a = new(name, duration, base=kit.stand)
    a.pose(0.0, "linear", kit.stand)
    # clutches the chest, the weapon hand sinks
    a.pose(0.3, "out", merge(body(-0.04, -0.04, 92, 78, 70), legs(0.1, GROUND, 0, -0.16, GROUND, 0), arms(-95, -95, -80, -30, 95, 110)))
    # staggers and drops to the knees
    a.pose(0.65, "in", merge(body(-0.06, -0.36, 92, 96, 84), legs(-0.12, 0.08, -75, -0.34, 0.09, -80), arms(-100, -90, -70, -20, 100, 110)))
    a.pose(0.8, "smooth", merge(body(-0.08, -0.38, 100, 106, 100), legs(-0.14, 0.08, -75, -0.36, 0.09, -80), arms(-90, -60, -40, -10, 110)))
    # topples back
    a.pose(1.1, "in", lying_back(-0.5, kit, knees=(0.0, -0.2)))
    a.pose(duration, "out", merge(lying_back(-0.52, kit, head=192, knees=(0.1, -0.1)), back(150, 150)))
    a.event(1.1, "Sound", "BodyFall", 1.0)
    return a


def headshot(name, kit, forward, spear=False, stagger=False):
    """Struck in the head. From the front the head snaps back and the body falls backward; from behind
    it pitches forward. A spear knocks the body off its feet (or makes it stagger back first)."""
    if stagger:
        a = new(name, 1.4, base=kit.stand)
        a.pose(0.0, "linear", kit.stand)
        a.pose(0.08, "out", merge(body(-0.04, 0, 92, 100, 140), arms(-20, 20, 60, 40, 60)))
        a.pose(0.35, "smooth", merge(body(-0.2, -0.03, 92, 104, 135), legs(-0.22, GROUND, 0, -0.24, 0.16, 10), arms(-10, 30, 70, 60, 80)))
        a.pose(0.62, "smooth", merge(body(-0.38, -0.05, 95, 108, 140), legs(-0.3, GROUND, 0, -0.5, GROUND, 0), arms(0, 40, 80, 80, 100)))
        a.pose(0.8, "in", merge(body(-0.55, -0.2, 130, 138, 150), legs(-0.3, GROUND, 0, -0.45, GROUND, 0), arms(40, 80, 110, 120, 150)))
        a.pose(1.0, "in", lying_back(-0.95, kit))
        a.pose(1.4, "out", lying_back(-0.97, kit, head=194))
        a.event(1.0, "Sound", "BodyFall", 1.0)
        return a
    d = 1.0 if spear else 0.8
    a = new(name, d, base=kit.stand)
    a.pose(0.0, "linear", kit.stand)
    if not forward:
        if spear:
            a.pose(0.06, "out", merge(body(-0.05, 0.0, 100, 112, 150), arms(-20, 20, 60, 40, 60)))
            a.pose(0.2, "smooth", merge(body(-0.35, 0.02, 140, 150, 170), legs(-0.05, 0.4, 30, -0.25, 0.3, 20, bend=0),
                                        arms(40, 80, 110, 110, 150)))
            a.pose(0.45, "in", lying_back(-0.8, kit))
            a.pose(0.7, "out", lying_back(-0.92, kit, head=196))
            a.pose(d, "smooth", lying_back(-0.93, kit, head=192))
            a.event(0.45, "Sound", "BodyFall", 1.0)
        else:
            a.pose(0.06, "out", merge(body(-0.02, 0.0, 94, 100, 140), arms(-40, 0, 50, -60, -30)))
            # stiff as a plank, pivoting on the heels
            a.pose(0.22, "in", merge(body(-0.15, -0.04, 115, 118, 150), legs(0.1, GROUND, 10, -0.06, GROUND, 10), arms(-10, 30, 70, 0, 40)))
            a.pose(0.5, "in", merge(lying_back(-0.62, kit, knees=(-0.3, -0.4)), back(170, 175)))
            a.pose(d, "out", merge(lying_back(-0.63, kit, head=195, knees=(-0.28, -0.38)), back(172, 178)))
            a.event(0.5, "Sound", "BodyFall", 1.0)
    else:
        if spear:
            a.pose(0.06, "out", merge(body(0.05, 0.0, 80, 68, 40), arms(-100, -80, -40, -110, -90)))
            a.pose(0.2, "smooth", merge(body(0.35, 0.0, 45, 35, 20), legs(-0.05, 0.3, -40, -0.25, 0.45, -40, bend=90),
                                        arms(-40, -20, 10, -60, -30)))
            a.pose(0.45, "in", lying_face(0.8, kit))
            a.pose(0.7, "out", lying_face(0.92, kit, head=-12))
            a.pose(d, "smooth", lying_face(0.93, kit, head=-8))
            a.event(0.45, "Sound", "BodyFall", 1.0)
        else:
            a.pose(0.06, "out", merge(body(0.03, 0.0, 86, 74, 45), arms(-95, -70, -40, -100, -80)))
            a.pose(0.22, "in", merge(body(0.15, -0.04, 66, 62, 40), legs(0.1, GROUND, 0, -0.14, 0.12, -30), arms(-70, -40, 0, -60, -30)))
            a.pose(0.5, "in", lying_face(0.6, kit))
            a.pose(d, "out", lying_face(0.62, kit, head=-10))
            a.event(0.5, "Sound", "BodyFall", 1.0)
    return a


def cheering(kit):
    a = new("Cheering", 1.0, loop=True, base=kit.stand)
    ca = kit.cheer_arms
    a.pose(0.0, "linear", merge(body(0, -0.06, 90, 90, 96), legs(0.12, GROUND, 0, -0.11, GROUND, 0), ca(0)))
    a.pose(0.25, "out", merge(body(0, 0.07, 90, 93, 100), legs(0.13, GROUND + 0.12, -10, -0.1, GROUND + 0.1, -15), ca(1)))
    a.pose(0.5, "in", merge(body(0, -0.07, 90, 88, 94), legs(0.12, GROUND, 0, -0.11, GROUND, 0), ca(0)))
    a.pose(0.75, "out", merge(body(0, 0.0, 90, 91, 98), legs(0.12, GROUND, 0, -0.11, GROUND, 0), ca(2)))
    a.pose(1.0, "in", merge(body(0, -0.06, 90, 90, 96), legs(0.12, GROUND, 0, -0.11, GROUND, 0), ca(0)))
    return a


def control(kit):
    a = new("Control-Unit1", 0.9, base=kit.stand)
    a.pose(0.0, "linear", kit.stand)
    a.pose(0.15, "smooth", merge(body(0, -0.06, 90, 84, 88), legs(0.14, GROUND, 0, -0.13, GROUND, 0)))
    a.pose(0.32, "out", merge(body(0, 0.05, 90, 92, 96), legs(0.12, GROUND + 0.03, -5, -0.11, GROUND + 0.05, -10), kit.salute_arms))
    a.pose(0.55, "smooth", merge(body(0.04, -0.04, 90, 82, 88), legs(0.14, GROUND, 0, -0.12, GROUND, 0), kit.point_arms))
    a.pose(0.9, "smooth", kit.stand)
    return a


# ---------------------------------------------------------------- the sword soldier

SWORD_KIT = Kit(
    stand_arms=arms(-72, -5, 55, -100, -75, -70),
    run_arms=sword_run_arms,
    cheer_arms=lambda i: [arms(125, 105, 95, 110, 95, 95), arms(140, 120, 100, 130, 110, 110), arms(120, 100, 92, 100, 85, 85)][i],
    salute_arms=arms(-30, 62, 92, -90, -60),
    point_arms=arms(-10, 2, 8, -110, -80),
    lie_arms=arms(-8, -2, 25, 165, 172, 172),
    down_arms=arms(-178, -176, -165, -182, -178),
)


def sword_attacks():
    out = []
    R = STAND
    # 1: overhead chop
    a = new("Zurarozuvu-Attack1", 0.75)
    a.pose(0.0, "linear", R)
    a.pose(0.2, "smooth", merge(body(-0.03, -0.02, 90, 97, 94), arms(110, 150, 165, -120, -100), legs(0.13, GROUND, 0, -0.12, GROUND, 0)))
    a.pose(0.3, "in", merge(body(0.01, -0.04, 90, 86, 90), arms(45, 25, 40, -110, -100)))
    a.pose(0.38, "linear", merge(body(0.06, -0.08, 90, 70, 82), arms(-25, -40, -45, -140, -110), legs(0.24, GROUND, 0, -0.13, GROUND, 0)))
    a.pose(0.52, "out", merge(body(0.07, -0.09, 90, 68, 82), arms(-32, -50, -58, -135, -105)))
    a.pose(0.75, "smooth", R)
    swoosh(a, "swoosh-chop", 0.25, 0.48)
    a.event(0.24, "Sound", "Swing", 0.8)
    a.event(0.38, "Hit")
    out.append(a)
    # 2: rising slash from low behind
    a = new("Zurarozuvu-Attack2", 0.7)
    a.pose(0.0, "linear", R)
    a.pose(0.18, "smooth", merge(body(-0.04, -0.05, 90, 80, 84), arms(-140, -150, -160, -40, 10), legs(0.16, GROUND, 0, -0.16, GROUND, 0)))
    a.pose(0.3, "in", merge(body(0.05, -0.03, 90, 90, 92), arms(25, 45, 70, -120, -100)))
    a.pose(0.42, "out", merge(body(0.06, -0.02, 90, 94, 96), arms(60, 90, 112, -130, -105), legs(0.2, GROUND, 0, -0.14, GROUND, 0)))
    a.pose(0.7, "smooth", R)
    swoosh(a, "swoosh-rise", 0.2, 0.42)
    a.event(0.19, "Sound", "Swing", 0.8)
    a.event(0.3, "Hit")
    out.append(a)
    # 3: lunge and thrust
    a = new("Zurarozuvu-Attack3", 0.6)
    a.pose(0.0, "linear", R)
    a.pose(0.18, "smooth", merge(body(-0.05, -0.03, 90, 93, 92), arms(-130, -5, 2, -60, -20), legs(0.12, GROUND, 0, -0.14, GROUND, 0)))
    a.pose(0.3, "in", merge(body(0.13, -0.09, 90, 74, 84), arms(-8, 0, 0, -150, -130), legs(0.34, GROUND, 0, -0.13, GROUND, 0)))
    a.pose(0.42, "out", merge(body(0.14, -0.1, 90, 72, 84), arms(-10, -2, -2, -150, -130)))
    a.pose(0.6, "smooth", R)
    swoosh(a, "swoosh-thrust", 0.22, 0.4, 0.7)
    a.event(0.2, "Sound", "Swing", 0.6)
    a.event(0.3, "Hit")
    out.append(a)
    return out


def sword_second_line():
    a = new("Zurarozuvu-Attack-SecondLine", 0.8)
    a.pose(0.0, "linear", STAND)
    a.pose(0.25, "smooth", merge(body(-0.04, -0.02, 90, 95, 96), arms(130, 178, 12, -60, -20), legs(0.12, GROUND, 0, -0.14, GROUND, 0)))
    a.pose(0.42, "in", merge(body(0.16, -0.06, 90, 74, 86), arms(28, 14, 4, -140, -120), legs(0.36, GROUND, 0, -0.12, GROUND, 0)))
    a.pose(0.55, "out", merge(body(0.17, -0.07, 90, 72, 86), arms(24, 10, 0, -140, -120)))
    a.pose(0.8, "smooth", STAND)
    swoosh(a, "swoosh-high", 0.3, 0.52, 0.7)
    a.event(0.3, "Sound", "Swing", 0.7)
    a.event(0.42, "Hit")
    return a


def sword_block_attack():
    a = new("Zurarozuvu-Block-Attack", 0.5)
    braced = merge(body(0, -0.06, 90, 83, 88), legs(0.19, GROUND, 0, -0.19, GROUND, 0))
    a.pose(0.0, "linear", merge(braced, guard_arms()))
    a.pose(0.12, "smooth", merge(braced, body(-0.02, -0.06, 90, 92, 92), arms(25, 110, 150)))
    a.pose(0.22, "in", merge(body(0.06, -0.08, 90, 74, 84), arms(-30, -35, -30)))
    a.pose(0.32, "out", merge(body(0.06, -0.08, 90, 73, 84), arms(-34, -40, -38)))
    a.pose(0.5, "smooth", merge(braced, guard_arms()))
    swoosh(a, "swoosh-chop", 0.13, 0.3, 0.7)
    a.event(0.12, "Sound", "Swing", 0.6)
    a.event(0.22, "Hit")
    return a


def block_pose(name, arm_fn):
    """A guard held on the overlay track: only arm bones are keyed, so the legs keep what the body track does."""
    a = Anim(name, 1.0, STAND, True, 30)
    a.only = set(ARM_BONES)
    a.keep_all = True
    a.pose(0.0, "linear", arm_fn(0.0))
    a.pose(0.5, "smooth", arm_fn(2.0))
    a.pose(1.0, "smooth", arm_fn(0.0))
    return a


def block_release(name, from_arms, to_arms):
    a = Anim(name, 0.6, STAND, False, 30)
    a.only = set(ARM_BONES)
    a.keep_all = True
    a.pose(0.0, "linear", from_arms)
    a.pose(0.35, "smooth", to_arms)
    a.pose(0.6, "linear", to_arms)
    return a


def jump_attack():
    # The leap carries the fighter about as far as a second of running: the behaviour starts it when the target
    # is a second's run away, so the chop lands on landing, at 0.9 s, in reach of a target that stood still.
    a = new("Zurarozuvu-Jump-Attack", 1.25)
    a.pose(0.0, "linear", STAND)
    a.pose(0.14, "smooth", merge(body(-0.02, -0.16, 90, 76, 86), legs(0.15, GROUND, 0, -0.15, GROUND, 0), arms(100, 150, 168, -140, -110)))
    a.pose(0.45, "out", merge(body(0.02, 0.32, 90, 88, 92), legs(0.2, 0.58, -20, -0.12, 0.5, -40), arms(120, 162, 176, 30, 70)))
    a.pose(0.76, "in", merge(body(0.03, 0.14, 90, 84, 90), legs(0.22, 0.3, -5, -0.14, 0.26, -20), arms(80, 80, 100, 0, 40)))
    a.pose(0.9, "in", merge(body(0.05, -0.12, 90, 66, 80), legs(0.22, GROUND, 0, -0.17, GROUND, 0), arms(-30, -45, -52, -140, -110)))
    a.pose(1.02, "out", merge(body(0.05, -0.13, 90, 66, 80), arms(-34, -50, -60, -135, -105)))
    a.pose(1.25, "smooth", STAND)
    swoosh(a, "swoosh-chop", 0.76, 0.98)
    a.event(0.12, "Sound", "Jump", 0.8)
    a.event(0.76, "Sound", "Swing", 0.9)
    a.event(0.9, "Hit")
    return a


def sword_idles():
    a = new("Zurarozuvu-Idle1", 2.4)
    a.pose(0.0, "linear", STAND)
    # looks up at the sky, then lifts the blade before the eyes, turns it over and looks it up and down
    a.pose(0.5, "smooth", merge(body(-0.01, -0.01, 90, 91, 108), back(-110, -90)))
    look = merge(body(0.0, -0.02, 90, 86, 84), arms(-35, 75, 12, -70, 20, 30))
    a.pose(1.0, "smooth", look)
    a.pose(1.35, "smooth", merge(look, arms(-30, 80, 25, -70, 20, 30), {"head": 92}))
    a.pose(1.7, "smooth", merge(look, arms(-38, 72, 4, -70, 20, 30), {"head": 80}))
    a.pose(2.4, "smooth", STAND)
    b = new("Zurarozuvu-Idle2", 2.6)
    b.pose(0.0, "linear", STAND)
    # plants the sword point down in front and leans on it, both hands on the pommel, tapping a foot
    rest = merge(arms(-40, -82, -90), {"ik:arm-back-upper": grip(-0.06)})
    b.pose(0.5, "smooth", merge(body(0.02, -0.02, 90, 82, 88), rest))
    for i, t in enumerate((0.8, 1.0, 1.2, 1.4, 1.6)):
        up = i % 2 == 0
        b.pose(t, "smooth", merge(body(0.02, -0.02, 90, 82, 88), rest,
                                  legs(0.13 + (0.02 if up else 0), GROUND + (0.05 if up else 0), 18 if up else 0, -0.11, GROUND, 0)))
    b.pose(2.0, "smooth", merge(body(0.02, -0.025, 90, 81, 86), rest, legs(0.12, GROUND, 0, -0.11, GROUND, 0)))
    b.pose(2.6, "smooth", merge(STAND, {"ik:arm-back-upper": None}))
    return [a, b]


def stand_block():
    a = new("Zurarozuvu-Stand-Block", 1.0)
    braced = merge(body(0, -0.07, 90, 82, 88), legs(0.2, GROUND, 0, -0.2, GROUND, 0), guard_arms())
    a.pose(0.0, "linear", STAND)
    a.pose(0.25, "out", braced)
    a.pose(1.0, "smooth", merge(braced, body(0, -0.075, 90, 83, 88)))
    return a


def soldier_animations():
    k = SWORD_KIT
    out = []
    out.append(stand_anim("Zurarozuvu-Stand", k, 1.8))
    out.append(stand_anim("Zurarozuvu-Stand2", k, 2.2, sway=0.015,
                          arm_fn=lambda ph: arms(-45 + 3 * math.sin(ph), 5 + 2 * math.sin(ph), 22 + 3 * math.sin(ph), -105, -60, -50),
                          legs_=legs(0.17, GROUND, 0, -0.15, GROUND, 0), lean=84.0))
    out.append(run_anim("Zurarozuvu-Run", 0.7, sword_run_arms, lean=77.0, lift=0.2))
    out.append(run_anim("Zurarozuvu-Run2", 0.62, sword_charge_arms, stride=0.28, lift=0.19, lean=74.0, head=82.0))
    out.append(run_anim("Zurarozuvu-Run-Block", 0.7, lambda p: guard_arms(1.5 * math.sin(2 * math.pi * p)), stride=0.18, lift=0.11,
                        lean=84.0, drop=0.07, bob=0.02, head=88.0))
    out.append(stand_block())
    out.extend(sword_attacks())
    out.append(sword_second_line())
    out.append(sword_block_attack())
    out.append(block_pose("Zurarozuvu-Block1", guard_arms))
    out.append(block_pose("Zurarozuvu-Block2", high_guard_arms))
    out.append(block_release("Zurarozuvu-Block-Release", guard_arms(), SWORD_KIT.stand_arms))
    out.append(jump_attack())
    out.extend(sword_idles())
    out.extend(falls_deaths_and_cheers(k))
    out.extend(spear_bearer_animations())
    return out


def falls_deaths_and_cheers(k, stagger=True):
    """What every foot figure has: the two falls, the deaths (the staggering one unless left out), the head-shot
    deaths, the cheering and the taking under control."""
    out = [fall_anim("Fall", k, 1.0, 1.8), fall_anim("Fall-Long", k, 2.2, 3.0), death_back("Death1", k), death_forward("Death2", k)]
    if stagger:
        out.append(death_stagger("Death3", k))
    out.extend(headshots(k))
    out.append(cheering(k))
    out.append(control(k))
    return out


def headshots(k):
    return [
        headshot("Death-Headshot", k, forward=False),
        headshot("Death-Headshot-Forward", k, forward=True),
        headshot("Death-Headshot-Spear", k, forward=False, spear=True),
        headshot("Death-Headshot-Zezorovu-Spear", k, forward=False, stagger=True),
        headshot("Death-Headshot-Forward-Spear", k, forward=True, spear=True),
    ]


# ---------------------------------------------------------------- the miner


def grip(dist):
    """The back hand reaching for a point `dist` along the pickaxe handle (from the front fist)."""
    def target(world):
        x, y, a = world["minerarm4"]
        return (x + dist * math.cos(math.radians(a)), y + dist * math.sin(math.radians(a)), 180.0)
    return target


MINER_STAND = merge(STAND, arms(-72, -5, 62, -100, -75, -70))


def miner_run_arms(p):
    s = math.cos(2 * math.pi * p)
    return arms(-62 - 16 * s, 8 - 12 * s, 58 - 6 * s, -85 + 40 * s, -20 + 32 * s, -10 + 30 * s)


def miner_bag_arms(p):
    s = math.cos(2 * math.pi * p)
    return arms(-70 - 22 * s, -45 - 18 * s, -15 - 12 * s, 70 + 3 * s, 175 + 3 * s, 175)


MINER_KIT = Kit(
    stand_arms=arms(-72, -5, 62, -100, -75, -70),
    run_arms=miner_run_arms,
    cheer_arms=lambda i: [arms(125, 105, 100, 110, 95, 95), arms(140, 120, 110, 130, 110, 110), arms(120, 100, 95, 100, 85, 85)][i],
    salute_arms=arms(-20, 80, 100, -90, -60),
    point_arms=arms(0, 20, 30, -110, -80),
    lie_arms=arms(-8, -2, 25, 165, 172, 172),
    down_arms=arms(-178, -176, -165, -182, -178),
)


def hold_bag(world):
    """The back hand on the sack's neck."""
    x, y, _ = world["bag"]
    return (x + 0.02, y + 0.03, 180.0)


def miner_animations():
    k = MINER_KIT
    out = []

    def stand(name, duration, arm_fn=None, legs_=None, lean=87.0):
        return stand_anim(name, k, duration, arm_fn=arm_fn, legs_=legs_, lean=lean)

    out.append(stand("Miner-Stand", 1.8))
    # leaning on the pickaxe, its head on the ground, both hands on the top of the handle
    lean_arms = lambda ph: merge(arms(-55 + 2 * math.sin(ph), -20, -78), {"ik:arm-back-upper": grip(0.02)})
    out.append(stand("Miner-Stand2", 2.4, arm_fn=lean_arms, legs_=legs(0.1, GROUND, 0, -0.14, GROUND, 0), lean=84.0))
    out.append(run_anim("Miner-Run", 0.72, miner_run_arms, base=MINER_STAND))
    # carrying the sack over the shoulder: shorter, heavier steps, bent forward
    out.append(run_anim("Miner-Run-Bag", 0.8, miner_bag_arms, stride=0.2, lift=0.12, lean=74.0, drop=0.06, bob=0.025,
                        base=MINER_STAND, extra=lambda p: {"bag.t": (0.27 + 0.012 * math.cos(4 * math.pi * p), -0.03), "bag+": -28.0 + 4 * math.cos(4 * math.pi * p),
                                                        "ik:arm-back-upper": hold_bag}))
    out.append(miner_swing())
    out.append(miner_attack())
    out.extend(falls_deaths_and_cheers(k, stagger=False))
    return out


def miner_swing():
    """Two-handed swing at the rock in front; "Mine" at the strike, well before 85 % of the swing, so a
    swing queued behind this one never strikes the same bag twice."""
    a = new("Miner-Mine", 1.0, base=MINER_STAND)
    two = {"ik:arm-back-upper": grip(0.2)}
    ready = merge(body(0.0, -0.04, 90, 84, 86), legs(0.16, GROUND, 0, -0.15, GROUND, 0), arms(-45, -25, -30), two)
    a.pose(0.0, "linear", ready)
    a.pose(0.38, "smooth", merge(body(-0.03, -0.02, 90, 96, 96), arms(115, 150, 165), two))
    a.pose(0.5, "in", merge(body(0.02, -0.05, 90, 86, 88), arms(40, 20, 25), two))
    a.pose(0.56, "linear", merge(body(0.05, -0.08, 90, 72, 80), arms(-28, -22, -28), two))
    a.pose(0.66, "out", merge(body(0.04, -0.07, 90, 75, 82), arms(-22, -12, -16), two))
    a.pose(1.0, "smooth", ready)
    swoosh(a, "swoosh-chop", 0.42, 0.58, 0.6)
    a.event(0.4, "Sound", "Swing", 0.5)
    a.event(0.56, "Mine")
    return a


def miner_attack():
    a = new("Miner-Attack", 0.8, base=MINER_STAND)
    a.pose(0.0, "linear", MINER_STAND)
    a.pose(0.25, "smooth", merge(body(-0.03, -0.02, 90, 97, 94), arms(110, 150, 160, -120, -100), legs(0.13, GROUND, 0, -0.12, GROUND, 0)))
    a.pose(0.42, "in", merge(body(0.06, -0.08, 90, 70, 82), arms(-20, -35, -50, -140, -110), legs(0.24, GROUND, 0, -0.13, GROUND, 0)))
    a.pose(0.56, "out", merge(body(0.07, -0.09, 90, 68, 82), arms(-28, -45, -62, -135, -105)))
    a.pose(0.8, "smooth", MINER_STAND)
    swoosh(a, "swoosh-chop", 0.28, 0.5)
    a.event(0.27, "Sound", "Swing", 0.8)
    a.event(0.42, "Hit")
    return a


# ---------------------------------------------------------------- the archer (Duzuzadi)
#
# The bow plays on track 1 over the body and keys only the arm bones (and the nocked arrow's slot), so the
# archer can stand, walk or run under it; the aim turns "bone3", from which both arms hang, at run time.
# Every shot is one animation: the draw from 0 to 0.46 s (the game poses it from the draw power, 0.46 s at a
# full draw), the full draw held to 0.575 s, the release with its one "Hit" at 0.6 s (the arrow leaves), the
# follow-through and a new arrow nocked at 0.98 s (a cancelled draw resumes there), and back to the hold pose.

ARCHER_HOLD_ARMS = arms(-62, -18, 12, -78, -8, -28)
ARCHER_STAND = merge(STAND, ARCHER_HOLD_ARMS)
SHOT_LENGTH = 1.2
DRAW_END = 0.46
RELEASE_START = 0.575
RELEASE = 0.6
NOCK = 0.98


def archer_hold_arms(ph=0.0):
    s = math.sin(ph)
    return arms(-62 + 1.5 * s, -18 + 1.5 * s, 12, -78 - 1.5 * s, -8, -28)


ARCHER_KIT = Kit(
    stand_arms=ARCHER_HOLD_ARMS,
    run_arms=lambda p: ARCHER_HOLD_ARMS,
    cheer_arms=lambda i: [arms(125, 110, 100, 110, 95, 95), arms(140, 125, 110, 130, 110, 110), arms(120, 105, 95, 100, 85, 85)][i],
    salute_arms=arms(-20, 70, 95, -90, -60),
    point_arms=arms(-5, 5, 10, -110, -80),
    lie_arms=arms(-8, -2, 25, 165, 172, 172),
    down_arms=arms(-178, -176, -165, -182, -178),
)


def archer_run_arms(p):
    s = math.cos(2 * math.pi * p)
    return arms(-58 - 10 * s, -14 - 8 * s, 14, -80 + 30 * s, -15 + 25 * s, -25 + 20 * s)


def walk_anim(name, period, backward):
    """A slow careful walk for shooting on the move: short steps, the body upright; backward plays the same
    footwork the other way round."""
    a = run_anim(name, period, lambda p: ARCHER_HOLD_ARMS, stride=0.18, lift=0.08, lean=86.0, bob=0.012, drop=0.05,
                 head=89.0, stance=0.55, base=ARCHER_STAND)
    if backward:
        forward = a.func
        a.func = lambda t: forward(period - (t % period) if t % period else 0.0)
    return a


def arrow_hold(name):
    """The bow held at the side, an arrow ready in the drawing hand: track 1, arm bones only."""
    a = Anim(name, 1.6, ARCHER_STAND, True, 30)
    a.only = set(ARM_BONES)
    a.keep_all = True
    for i in range(5):
        a.pose(1.6 * i / 4, "linear" if i == 0 else "smooth", archer_hold_arms(math.pi * i / 2))
    a.attach("Arrow1", 0.0, "arrow1")
    return a


def bow_shot(name, raise_arms, anchor_arms, release_arms, follow_arms, hit=RELEASE):
    """One whole shot on track 1 (arm bones and the nocked arrow only)."""
    a = Anim(name, SHOT_LENGTH, ARCHER_STAND, False, 30)
    a.only = set(ARM_BONES)
    a.keep_all = True
    a.pose(0.0, "linear", ARCHER_HOLD_ARMS)
    a.pose(0.2, "smooth", raise_arms)
    # the string comes back with the elbow sweeping low and behind
    a.pose(0.33, "smooth", merge(raise_arms, back(-110, 60, 20)))
    a.pose(DRAW_END, "smooth", anchor_arms)
    a.pose(RELEASE_START, "linear", anchor_arms)
    a.pose(hit, "out", release_arms)
    a.pose(0.8, "smooth", follow_arms)
    a.pose(NOCK, "smooth", merge(follow_arms, back(-95, -20, -20)))
    a.pose(SHOT_LENGTH, "smooth", ARCHER_HOLD_ARMS)
    a.attach("Arrow1", 0.0, "arrow1")
    a.attach("Arrow1", hit, None)
    a.attach("Arrow1", NOCK, "arrow1")
    a.event(hit, "Hit")
    return a


def archer_shots():
    # 1: level draw to the jaw
    one = bow_shot("Duzuzadi-Shoot1",
                   raise_arms=arms(2, 4, 6, -25, 25, 0),
                   anchor_arms=arms(3, 2, 4, -185, 15, -5),
                   release_arms=arms(3, 2, 4, -192, -25, -30),
                   follow_arms=arms(-4, -6, 0, -170, -60, -70))
    # 2: a higher anchor by the ear, the bow hand canted
    two = bow_shot("Duzuzadi-Shoot2",
                   raise_arms=arms(6, 8, 14, -20, 28, 2),
                   anchor_arms=arms(7, 6, 12, -172, 2, -8),
                   release_arms=arms(7, 6, 12, -178, -40, -45),
                   follow_arms=arms(0, -2, 8, -160, -70, -80),
                   hit=0.62)
    return [one, two]


def archer_animations():
    k = ARCHER_KIT
    out = []
    out.append(stand_anim("Duzuzadi-Stand", k, 1.8))
    out.append(stand_anim("Duzuzadi-Stand2", k, 2.3, sway=0.012, legs_=legs(0.16, GROUND, 0, -0.15, GROUND, 0), lean=85.0))
    out.append(run_anim("Duzuzadi-Run", 0.68, archer_run_arms, lean=79.0, lift=0.19, base=ARCHER_STAND))
    out.append(walk_anim("Duzuzadi-Walk", 0.9, backward=False))
    out.append(walk_anim("Duzuzadi-Walk2", 0.9, backward=True))
    out.append(arrow_hold("Duzuzadi-Hold"))
    out.extend(archer_shots())
    out.extend(falls_deaths_and_cheers(k))
    return out


# ---------------------------------------------------------------- the spear bearer
#
# The spear in the front hand, the shield on the back hand held before the body (the back arm reaches
# forward, so the shield covers the chest and the spear arm is drawn over it). Falls, deaths, cheering and
# the control salute are the soldier's.

def zez_arms(fu, fl, fh, bu=-55.0, bl=10.0, bh=5.0):
    return arms(fu, fl, fh, bu, bl, bh)


ZEZ_STAND_ARMS = zez_arms(-75, 5, 55)
ZEZ_STAND = merge(STAND, ZEZ_STAND_ARMS)
# behind the raised shield, the spear levelled over its rim
ZEZ_GUARD = zez_arms(165, 15, -8, -25, 15, 10)
# the shield held overhead against arrows, the spear low and forward
ZEZ_HIGH_GUARD = zez_arms(-60, 0, -5, 40, 75, 85)
ZEZ_BRACED = merge(body(0, -0.08, 90, 80, 86), legs(0.22, GROUND, 0, -0.22, GROUND, 0))


def zez_guard(tremble=0.0):
    return zez_arms(165 + tremble, 15 + tremble, -8 + tremble * 0.5, -25 - tremble * 0.5, 15, 10)


def zez_high_guard(tremble=0.0):
    return zez_arms(-60 + tremble, 0, -5, 40 + tremble * 0.5, 75, 85)


def zez_run_arms(p):
    s = math.cos(2 * math.pi * p)
    return zez_arms(-75 + 8 * s, 5 + 6 * s, 55 + 4 * s, -55 - 3 * s, 10 + 2 * s, 5)


def zez_charge_arms(p):
    s = math.cos(2 * math.pi * p)
    return zez_arms(-60 + 4 * s, 2 + 3 * s, 2 + 3 * s, -45 - 2 * s, 12, 8)


def zez_stands():
    k = Kit(ZEZ_STAND_ARMS, zez_run_arms, None, None, None, None, None)
    a = stand_anim("Zezorovu-Stand", k, 1.9)
    b = stand_anim("Zezorovu-Stand2", k, 2.3, sway=0.012,
                   arm_fn=lambda ph: zez_arms(-80 + 3 * math.sin(ph), 40 + 2 * math.sin(ph), 86 + 2 * math.sin(ph), -60, 5, 0),
                   legs_=legs(0.16, GROUND, 0, -0.15, GROUND, 0), lean=85.0)
    return [a, b]


def zez_stand_block():
    a = new("Zezorovu-Stand-Block", 1.0, base=ZEZ_STAND)
    a.pose(0.0, "linear", ZEZ_STAND)
    a.pose(0.25, "out", merge(ZEZ_BRACED, ZEZ_GUARD))
    a.pose(1.0, "smooth", merge(ZEZ_BRACED, ZEZ_GUARD, body(0, -0.085, 90, 81, 86)))
    return a


def zez_strike(name, duration, start, keys, swing, hit):
    """A blow from `start` and back to it: key poses (time, ease, pose), a "Swing" sound (time, volume) and
    one "Hit"."""
    a = new(name, duration, base=ZEZ_STAND)
    a.pose(0.0, "linear", start)
    for t, ease, params in keys:
        a.pose(t, ease, params)
    a.pose(duration, "smooth", start)
    a.event(swing[0], "Sound", "Swing", swing[1])
    a.event(hit, "Hit")
    return a


def zez_attacks():
    R = ZEZ_STAND
    return [
        # 1: underhand thrust from the hip
        zez_strike("Zezorovu-Attack1", 0.65, R, [
            (0.18, "smooth", merge(body(-0.05, -0.04, 90, 92, 90), zez_arms(-110, -25, 8), legs(0.14, GROUND, 0, -0.15, GROUND, 0))),
            (0.3, "in", merge(body(0.12, -0.09, 90, 76, 86), zez_arms(-15, 5, 2, -40, 12, 8), legs(0.32, GROUND, 0, -0.14, GROUND, 0))),
            (0.42, "out", merge(body(0.13, -0.1, 90, 75, 86), zez_arms(-12, 6, 2, -40, 12, 8))),
        ], (0.2, 0.6), 0.3),
        # 2: overhand thrust, the spear raised over the shoulder and driven down and forward
        zez_strike("Zezorovu-Attack2", 0.7, R, [
            (0.2, "smooth", merge(body(-0.04, -0.02, 90, 94, 94), zez_arms(170, 25, -6), legs(0.13, GROUND, 0, -0.14, GROUND, 0))),
            (0.32, "in", merge(body(0.1, -0.08, 90, 76, 84), zez_arms(25, 0, -14, -45, 10, 6), legs(0.3, GROUND, 0, -0.14, GROUND, 0))),
            (0.45, "out", merge(body(0.11, -0.09, 90, 75, 84), zez_arms(20, -4, -16, -45, 10, 6))),
        ], (0.22, 0.7), 0.32),
    ]


def zez_second_line():
    """From the second rank, over the shoulders of the first: a high thrust with a long lunge."""
    return zez_strike("Zezorovu-Attack-SecondLine", 0.8, ZEZ_STAND, [
        (0.26, "smooth", merge(body(-0.05, -0.02, 90, 96, 96), zez_arms(175, 35, 4), legs(0.12, GROUND, 0, -0.15, GROUND, 0))),
        (0.42, "in", merge(body(0.16, -0.05, 90, 76, 88), zez_arms(45, 22, 6, -40, 15, 10), legs(0.36, GROUND, 0, -0.12, GROUND, 0))),
        (0.56, "out", merge(body(0.17, -0.06, 90, 74, 88), zez_arms(40, 18, 4, -40, 15, 10))),
    ], (0.3, 0.7), 0.42)


def zez_block_attacks():
    start = merge(ZEZ_BRACED, ZEZ_GUARD)
    return [
        # 1: a thrust over the shield's rim, the shield kept up
        zez_strike("Zezorovu-Block-Attack1", 0.5, start, [
            (0.12, "smooth", merge(start, zez_arms(178, 40, -4, -25, 15, 10))),
            (0.22, "in", merge(body(0.07, -0.1, 90, 74, 84), zez_arms(75, 8, -10, -20, 15, 10))),
            (0.32, "out", merge(body(0.07, -0.1, 90, 73, 84), zez_arms(70, 4, -11, -20, 15, 10))),
        ], (0.12, 0.6), 0.22),
        # 2: a shove with the shield (its blow rings on the shield)
        zez_strike("Zezorovu-Block-Attack2", 0.55, start, [
            (0.14, "smooth", merge(body(-0.05, -0.08, 90, 88, 88), zez_arms(165, 15, -8, -70, -15, -10))),
            (0.24, "in", merge(body(0.12, -0.1, 90, 72, 84), zez_arms(160, 10, -10, -5, 5, 5), legs(0.32, GROUND, 0, -0.2, GROUND, 0))),
            (0.34, "out", merge(body(0.12, -0.1, 90, 72, 84), zez_arms(160, 10, -10, -6, 4, 4))),
        ], (0.14, 0.5), 0.24),
    ]


def zez_throw():
    """The spear throw: a step, the arm drawn back with the spear level over the shoulder, the cast, and the
    follow-through with the empty hand (the spear leaves on "Hit", the sword comes a moment later)."""
    return zez_strike("Zezorovu-Throw", 0.9, ZEZ_STAND, [
        (0.24, "smooth", merge(body(-0.08, -0.05, 90, 100, 94), zez_arms(165, 120, 10, -30, 0, 0), legs(0.22, GROUND, 0, -0.16, GROUND, 0))),
        (0.38, "in", merge(body(0.08, -0.06, 90, 78, 88), zez_arms(55, 40, 18, -50, -10, -10), legs(0.28, GROUND, 0, -0.18, GROUND + 0.04, -20))),
        (0.52, "out", merge(body(0.12, -0.1, 90, 70, 84), zez_arms(-40, -30, -20, -60, -5, -5))),
    ], (0.24, 0.9), 0.38)


def spear_bearer_animations():
    out = []
    out.extend(zez_stands())
    out.append(run_anim("Zezorovu-Run", 0.72, zez_run_arms, lean=80.0, lift=0.18, base=ZEZ_STAND))
    out.append(run_anim("Zezorovu-Run2", 0.64, zez_charge_arms, stride=0.27, lift=0.18, lean=76.0, head=84.0, base=ZEZ_STAND))
    out.append(run_anim("Zezorovu-Run-Block", 0.74, lambda p: zez_guard(1.5 * math.sin(2 * math.pi * p)), stride=0.17, lift=0.1,
                        lean=84.0, drop=0.08, bob=0.02, head=88.0, base=ZEZ_STAND))
    out.append(zez_stand_block())
    out.extend(zez_attacks())
    out.append(zez_second_line())
    out.extend(zez_block_attacks())
    out.append(block_pose("Zezorovu-Block1", zez_guard))
    out.append(block_pose("Zezorovu-Block2", zez_high_guard))
    out.append(block_release("Zezorovu-Block-Release", zez_guard(), ZEZ_STAND_ARMS))
    out.append(zez_throw())
    return out
