"""Shape helpers for the figures beyond the soldiers': convex hulls, tapered staffs with a knob, and the
building of a figure's slots and skins from per-figure parts on the soldiers' skeleton."""

import math

from anims import Kit, arms
from body import body_attachments, shared_attachments, slots as soldier_slots
from figlib import polygon, shape


def kit(stand_arms, run_arms, cheer_arms, salute_arms, point_arms):
    """A kit of arm poses for a figure on the soldiers' bones; lying down every figure puts its arms as the soldier does."""
    return Kit(stand_arms=stand_arms, run_arms=run_arms, cheer_arms=lambda i: cheer_arms[i], salute_arms=salute_arms,
               point_arms=point_arms, lie_arms=arms(-8, -2, 25, 165, 172, 172), down_arms=arms(-178, -176, -165, -182, -178))


def hull(points):
    """The convex hull of a set of points (counter-clockwise), so any outline fills as a fan."""
    pts = sorted(set((round(x, 5), round(y, 5)) for x, y in points))
    if len(pts) <= 2:
        return pts

    def cross(o, a, b):
        return (a[0] - o[0]) * (b[1] - o[1]) - (a[1] - o[1]) * (b[0] - o[0])

    lower, upper = [], []
    for p in pts:
        while len(lower) >= 2 and cross(lower[-2], lower[-1], p) <= 0:
            lower.pop()
        lower.append(p)
    for p in reversed(pts):
        while len(upper) >= 2 and cross(upper[-2], upper[-1], p) <= 0:
            upper.pop()
        upper.append(p)
    return lower[:-1] + upper[:-1]


def circle_points(cx, cy, r, n=16, a0=0.0, a1=360.0):
    return [(cx + r * math.cos(math.radians(a0 + (a1 - a0) * i / n)), cy + r * math.sin(math.radians(a0 + (a1 - a0) * i / n)))
            for i in range(n + 1)]


def staff(bottom, top, knob, fill, line, knob_at=None, width=0.03):
    """A staff along +x in the hand's space, the fist at the origin: a shaft from `bottom` (negative) to `top`
    that widens into a round knob of radius `knob` at its top (one convex outline)."""
    cx = top if knob_at is None else knob_at
    pts = [(bottom, -width * 0.6), (bottom, width * 0.6)]
    pts += circle_points(cx, 0.0, knob, 18)
    return polygon(hull(pts), fill, line, 0.025)


def team_slots(setup, extra=()):
    """The soldiers' slots in their draw order with other set-up attachments ({slot: attachment or None}), and
    extra slots (after slot, name, bone, set-up attachment) drawn right after the slot they name."""
    out = []
    for s in soldier_slots("soldier"):
        s = dict(s)
        if s["name"] in setup:
            if setup[s["name"]] is None:
                s.pop("attachment", None)
            else:
                s["attachment"] = setup[s["name"]]
        out.append(s)
        for after, name, bone, attachment in extra:
            if after == s["name"]:
                out.append({"name": name, "bone": bone, "attachment": attachment})
    return out


def build_skins(d, per_team, shared, slot_order):
    """Skins "default", "Player" and "Enemy": the soldiers' body in the team's colours, then the figure's own
    parts on top: per_team(d, team) -> {slot: {name: shape}} for each team (the default skin gets the
    neutral colours), shared(d) -> {slot: {name: shape}} only in the default skin."""
    result = {}
    for team in ("default", "Player", "Enemy"):
        sk = {}
        if team == "default":
            sk.update({k: dict(v) for k, v in shared_attachments(d, "soldier").items()})
        for slot, atts in body_attachments(d, team, "soldier").items():
            sk.setdefault(slot, {}).update(atts)
        for slot, atts in per_team(d, team).items():
            sk.setdefault(slot, {}).update(atts)
        if team == "default":
            for slot, atts in shared(d).items():
                sk.setdefault(slot, {}).update(atts)
        result[team] = sk
    return {k: {slot: v[slot] for slot in slot_order if slot in v} for k, v in result.items()}


def circle(x, y, r, fill, line=None, width=0.035):
    return shape("circle", fill, line, width if line else None, x=round(x, 3), y=round(y, 3), radius=round(r, 3))
