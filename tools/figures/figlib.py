"""Building blocks for the figure generator: skeleton set-up, posing with two-bone reach, sampling of
animations into keys, key reduction, shape helpers and the compact JSON writer.

Coordinates: figure units, y up, angles in degrees counter-clockwise. Poses are written in "world" terms
(the direction a limb points in the figure's space) and turned into the rotation offsets the format keys.
"""

import json
import math

# ---------------------------------------------------------------- numbers


def rnd(v, places=3):
    """A number rounded for the file; whole numbers come out without a fraction."""
    r = round(float(v), places)
    if r == 0:
        return 0
    if r == int(r):
        return int(r)
    return r


def lerp(a, b, f):
    return a + (b - a) * f


def smooth(f):
    """Ease in and out (smoothstep)."""
    return f * f * (3 - 2 * f)


def ease_out(f):
    return 1 - (1 - f) * (1 - f)


def ease_in(f):
    return f * f


EASES = {"smooth": smooth, "linear": lambda f: f, "out": ease_out, "in": ease_in, "hold": lambda f: 0.0}


def rot(x, y, deg):
    c, s = math.cos(math.radians(deg)), math.sin(math.radians(deg))
    return (c * x - s * y, s * x + c * y)


def unwrap(prev, value):
    while value - prev > 180:
        value -= 360
    while value - prev < -180:
        value += 360
    return value


# ---------------------------------------------------------------- skeleton


class Bone:
    def __init__(self, name, parent, lx, ly, lrot, length):
        self.name = name
        self.parent = parent
        self.lx = lx
        self.ly = ly
        self.lrot = lrot
        self.length = length


class Skeleton:
    """Bones in order (parents first). Bones are placed in a reference pose given in world terms."""

    def __init__(self):
        self.bones = []
        self.by = {}
        self._ref = {}  # name -> (x, y, angle) in the reference pose

    def add(self, name, parent=None, at=None, angle=0.0, length=0.0):
        """`at`: world point of the bone's origin in the reference pose, or None for the parent's tip."""
        if parent is None:
            px, py, pa = 0.0, 0.0, 0.0
        else:
            px, py, pa = self._ref[parent]
        if at is None and parent is None:
            at = (0.0, 0.0)
        if at is None:
            pb = self.by[parent]
            lx, ly = pb.length, 0.0
            wx, wy = px + math.cos(math.radians(pa)) * pb.length, py + math.sin(math.radians(pa)) * pb.length
        else:
            wx, wy = at
            lx, ly = rot(wx - px, wy - py, -pa)
        b = Bone(name, parent, lx, ly, angle - pa, length)
        self.bones.append(b)
        self.by[name] = b
        self._ref[name] = (wx, wy, angle)
        return b

    def set_setup(self, params):
        """Makes the pose of `params` the set-up pose (every local rotation taken from it)."""
        local, _ = solve(self, params, absolute=True)
        for b in self.bones:
            b.lrot = local[b.name][0]

    def world(self, name):
        return self._ref[name]


def two_bone(ox, oy, tx, ty, l1, l2, bend_dir):
    """Angles (upper, lower) for a two-bone chain from (ox, oy) reaching for (tx, ty). The middle joint goes
    to the side of the line that `bend_dir` (an angle) points to."""
    dx, dy = tx - ox, ty - oy
    d = math.hypot(dx, dy)
    d = max(abs(l1 - l2) + 1e-4, min(l1 + l2 - 1e-4, d))
    a = math.degrees(math.atan2(dy, dx))
    cos_alpha = (l1 * l1 + d * d - l2 * l2) / (2 * l1 * d)
    alpha = math.degrees(math.acos(max(-1.0, min(1.0, cos_alpha))))
    bx, by = math.cos(math.radians(bend_dir)), math.sin(math.radians(bend_dir))
    best = None
    for sign in (1, -1):
        ua = a + sign * alpha
        kx, ky = ox + l1 * math.cos(math.radians(ua)), oy + l1 * math.sin(math.radians(ua))
        # side of the knee relative to the reach line, measured along the bend direction
        side = (kx - ox) * bx + (ky - oy) * by - ((dx * bx + dy * by) / (d * d)) * ((kx - ox) * dx + (ky - oy) * dy)
        if best is None or side > best[0]:
            la = math.degrees(math.atan2(ty - ky, tx - kx))
            best = (side, ua, la)
    return best[1], best[2]


def solve(skel, params, absolute=False):
    """Poses the skeleton.

    params (all optional):
      "<bone>": world angle of the bone
      "<bone>+": rotation offset from the set-up (local)
      "<bone>.t": (dx, dy) translation added to the set-up position (parent space)
      "ik:<upper>": (x, y, bend) world point the tip of <upper>'s child reaches for; bend is the side
                    (an angle relative to the parent's direction minus 90) the joint goes to: 0 = the
                    figure's forward when upright. A callable(world) -> (x, y, bend) is allowed.
    Returns ({bone: (local rotation or offset, tx, ty)}, world {bone: (x, y, angle)}).
    """
    world = {}
    out = {}
    pending = {}
    for b in skel.bones:
        if b.parent is None:
            px, py, pa = 0.0, 0.0, 0.0
        else:
            px, py, pa = world[b.parent]
        tx, ty = params.get(b.name + ".t", (0.0, 0.0))
        lx, ly = b.lx + tx, b.ly + ty
        ox, oy = rot(lx, ly, pa)
        x, y = px + ox, py + oy
        ik = params.get("ik:" + b.name)
        if ik is not None:
            if callable(ik):
                ik = ik(world)
            child = next(c for c in skel.bones if c.parent == b.name)
            ua, la = two_bone(x, y, ik[0], ik[1], b.length, child.length, pa - 90 + ik[2])
            pending[b.name] = ua
            pending[child.name] = la
        if b.name in pending:
            a = pending[b.name]
        elif b.name in params:
            a = params[b.name]
        elif (b.name + "+") in params:
            a = pa + b.lrot + params[b.name + "+"]
        else:
            a = pa + b.lrot
        world[b.name] = (x, y, a)
        local = a - pa
        out[b.name] = ((local if absolute else local - b.lrot), tx, ty)
    return out, world


# ---------------------------------------------------------------- animations


def blend(p0, p1, f):
    """Blends two parameter sets (numbers and tuples of numbers; callables and texts switch at the end)."""
    out = dict(p0)
    for k, v1 in p1.items():
        v0 = p0.get(k)
        if v1 is None or v0 is None or callable(v1) or callable(v0) or isinstance(v1, str):
            out[k] = v1 if f >= 1.0 or v0 is None else v0
        elif isinstance(v1, tuple):
            out[k] = tuple(lerp(a, b, f) for a, b in zip(v0, v1))
        else:
            out[k] = lerp(v0, v1, f)
    return out


class Anim:
    """One animation: either key poses (`key`) eased between, or a pose function of time (`func`)."""

    def __init__(self, name, duration, base, loop=False, fps=30):
        self.name = name
        self.duration = duration
        self.base = dict(base)
        self.loop = loop
        self.fps = fps
        self.keys = []  # (time, params, ease into this key)
        self.func = None
        self.events = []
        self.slot_keys = {}  # slot -> {"attachment": [...], "color": [...]}
        self.only = None  # restrict output to these bones (overlay animations)
        self.keep_all = False  # emit timelines even for bones that never leave the set-up

    def pose(self, t, ease="smooth", params=None):
        prev = self.keys[-1][1] if self.keys else self.base
        merged = dict(prev)
        merged.update(params or {})
        self.keys.append((t, merged, ease))
        return self

    def event(self, t, name, text="", volume=None):
        e = {"time": t, "name": name}
        if text:
            e["text"] = text
        if volume is not None:
            e["float"] = volume
        self.events.append(e)
        return self

    def attach(self, slot, t, name):
        self.slot_keys.setdefault(slot, {}).setdefault("attachment", []).append((t, name))
        return self

    def color(self, slot, t, color, curve=None):
        self.slot_keys.setdefault(slot, {}).setdefault("color", []).append((t, color, curve))
        return self

    def params_at(self, t, skel=None):
        if self.func is not None:
            p = dict(self.base)
            p.update(self.func(t))
            return p
        ks = self.keys
        if not ks:
            return dict(self.base)
        if t <= ks[0][0]:
            return ks[0][1]
        for i in range(1, len(ks)):
            t0, p0, _ = ks[i - 1]
            t1, p1, ease = ks[i]
            if t <= t1:
                f = (t - t0) / (t1 - t0) if t1 > t0 else 1.0
                return blend_solved(skel, p0, p1, EASES[ease](f))
        return ks[-1][1]

    def sample_times(self):
        n = max(2, int(round(self.duration * self.fps)))
        ts = {round(self.duration * i / n, 5) for i in range(n + 1)}
        for k in self.keys:
            if k[0] <= self.duration:
                ts.add(round(k[0], 5))
        return sorted(ts)


def blend_solved(skel, p0, p1, f):
    """Like blend, but a reach ("ik:") that starts or ends between the two keys blends the chain's angles
    (solved from the key that has the reach) instead of jumping at the end."""
    out = blend(p0, p1, f)
    if skel is None:
        return out
    for k in set(p0) | set(p1):
        if not k.startswith("ik:"):
            continue
        v0, v1 = p0.get(k), p1.get(k)
        if (v0 is None) == (v1 is None):
            continue
        upper = k[3:]
        lower = next(b.name for b in skel.bones if b.parent == upper)
        _, w0 = solve(skel, p0)
        _, w1 = solve(skel, p1)
        for bone in (upper, lower):
            a0, a1 = w0[bone][2], w1[bone][2]
            out[bone] = a0 + (unwrap(a0, a1) - a0) * f
        out[k] = None
    return out


def simplify(samples, tol):
    """Drops keys that linear blending between the kept neighbours reproduces within `tol`.
    samples: [(time, (values...))]."""
    if len(samples) <= 2:
        return samples
    kept = [samples[0]]
    i = 0
    n = len(samples)
    while i < n - 1:
        j = i + 1
        while j + 1 < n:
            t0, v0 = samples[i]
            t2, v2 = samples[j + 1]
            ok = True
            for m in range(i + 1, j + 1):
                tm, vm = samples[m]
                f = (tm - t0) / (t2 - t0)
                for a, b, c in zip(v0, v2, vm):
                    if abs(lerp(a, b, f) - c) > tol:
                        ok = False
                        break
                if not ok:
                    break
            if not ok:
                break
            j += 1
        kept.append(samples[j])
        i = j
    return kept


def build_animation(skel, anim, rot_tol=1.0, pos_tol=0.004):
    times = anim.sample_times()
    rots = {b.name: [] for b in skel.bones}
    trans = {b.name: [] for b in skel.bones}
    for t in times:
        out, _ = solve(skel, anim.params_at(t, skel))
        for name, (r, tx, ty) in out.items():
            lst = rots[name]
            if lst:
                r = unwrap(lst[-1][1][0], r)
            lst.append((t, (r,)))
            trans[name].append((t, (tx, ty)))
    bones = {}
    for b in skel.bones:
        if anim.only is not None and b.name not in anim.only:
            continue
        entry = {}
        rs = rots[b.name]
        moving = any(abs(v[0]) > 0.05 for _, v in rs)
        if moving or (anim.only is not None and anim.keep_all):
            keys = simplify(rs, rot_tol)
            if len(keys) >= 2 and all(abs(v[0] - keys[0][1][0]) < 1e-6 for _, v in keys):
                keys = keys[:1]
            entry["rotate"] = [{"time": rnd(t), "value": rnd(v[0], 1)} for t, v in keys]
        ts = trans[b.name]
        if any(abs(v[0]) > 1e-4 or abs(v[1]) > 1e-4 for _, v in ts):
            keys = simplify(ts, pos_tol)
            entry["translate"] = [{"time": rnd(t), "x": rnd(v[0]), "y": rnd(v[1])} for t, v in keys]
        if entry:
            bones[b.name] = entry
    result = {"duration": rnd(anim.duration)}
    if bones:
        result["bones"] = bones
    if anim.slot_keys:
        slots = {}
        for slot, kinds in anim.slot_keys.items():
            s = {}
            if "attachment" in kinds:
                s["attachment"] = [{"time": rnd(t), "name": n} for t, n in sorted(kinds["attachment"], key=lambda k: k[0])]
            if "color" in kinds:
                keys = []
                for t, c, curve in sorted(kinds["color"], key=lambda k: k[0]):
                    k = {"time": rnd(t), "color": c}
                    if curve:
                        k["curve"] = curve
                    keys.append(k)
                s["color"] = keys
            slots[slot] = s
        result["slots"] = slots
    if anim.events:
        result["events"] = [dict(e, time=rnd(e["time"])) | ({"float": rnd(e["float"])} if "float" in e else {})
                            for e in sorted(anim.events, key=lambda e: e["time"])]
    return result


# ---------------------------------------------------------------- shapes


def fan_safe(points):
    """Rotates a simple polygon's points so that a fan from the first point fills it exactly (every fan
    triangle turns the same way); raises when no starting point works. Convex polygons always pass."""
    n = len(points)
    area = 0.0
    for i in range(n):
        x0, y0 = points[i]
        x1, y1 = points[(i + 1) % n]
        area += x0 * y1 - x1 * y0
    if area < 0:
        points = list(reversed(points))
    for s in range(n):
        p = points[s:] + points[:s]
        x0, y0 = p[0]
        ok = True
        for i in range(1, n - 1):
            ax, ay = p[i][0] - x0, p[i][1] - y0
            bx, by = p[i + 1][0] - x0, p[i + 1][1] - y0
            if ax * by - ay * bx < -1e-7:
                ok = False
                break
        if ok:
            return p
    raise ValueError("polygon cannot be filled as a fan from any of its points: %r" % (points,))


def flat(points):
    out = []
    for x, y in points:
        out.append(rnd(x))
        out.append(rnd(y))
    return out


def to_local(points, origin, angle):
    """World offsets (in the set-up pose) to a bone's local space."""
    ox, oy = origin
    return [rot(x - ox, y - oy, -angle) for x, y in points]


def ellipse(cx, cy, rx, ry, n=16, a0=0.0, a1=360.0, closed=True):
    pts = []
    count = n if closed else n + 1
    for i in range(count):
        a = math.radians(a0 + (a1 - a0) * i / n)
        pts.append((cx + rx * math.cos(a), cy + ry * math.sin(a)))
    return pts


def capsule(length, r0, r1=None, n=5, start=0.0):
    """A rounded limb along +x from `start` to `length` with end radii r0 and r1 (convex)."""
    r1 = r0 if r1 is None else r1
    pts = []
    for i in range(n + 1):
        a = math.radians(-90 + 180 * i / n)
        pts.append((length + r1 * math.cos(a), r1 * math.sin(a)))
    for i in range(n + 1):
        a = math.radians(90 + 180 * i / n)
        pts.append((start + r0 * math.cos(a), r0 * math.sin(a)))
    return pts


def star(cx, cy, r_out, r_in, points=5, turn=90.0):
    pts = []
    for i in range(points * 2):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(turn + 180.0 * i / points)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def shape(kind, fill, outline=None, outline_width=None, **fields):
    d = {"type": kind}
    d.update(fields)
    d["fill"] = fill
    if outline is not None:
        d["outline"] = outline
        d["outlineWidth"] = outline_width
    return d


def polygon(points, fill, outline=None, width=None):
    rounded = [(rnd(x), rnd(y)) for x, y in points]
    return shape("polygon", fill, outline, width, points=flat(fan_safe(rounded)))


# ---------------------------------------------------------------- writing


def dumps(v):
    return json.dumps(v, separators=(", ", ": "), ensure_ascii=False)


def dumps_tight(v):
    return json.dumps(v, separators=(",", ":"), ensure_ascii=False)


def write_figure(path, header, bones, slots, skins, animations):
    """One object per line where it keeps the file readable: a bone, a slot, a slot's attachments in a skin,
    a bone's or slot's timelines in an animation."""
    lines = ["{"]
    if header:
        for h in header:
            lines.append("  // " + h)
    lines.append('  "bones": [')
    lines.append(",\n".join("    " + dumps(b) for b in bones))
    lines.append("  ],")
    lines.append('  "slots": [')
    lines.append(",\n".join("    " + dumps(s) for s in slots))
    lines.append("  ],")
    lines.append('  "skins": {')
    skin_parts = []
    for skin_name, skin in skins.items():
        part = ["    " + dumps(skin_name) + ": {"]
        part.append(",\n".join("      " + dumps(slot) + ": " + dumps(atts) for slot, atts in skin.items()))
        part.append("    }")
        skin_parts.append("\n".join(part))
    lines.append(",\n".join(skin_parts))
    lines.append("  },")
    lines.append('  "animations": {')
    anim_parts = []
    for name, a in animations.items():
        part = ["    " + dumps(name) + ": {"]
        inner = ['      "duration": ' + dumps(a["duration"])]
        if "bones" in a:
            bl = ['      "bones": {']
            bl.append(",\n".join("        " + dumps(bn) + ": " + dumps_tight(tl) for bn, tl in a["bones"].items()))
            bl.append("      }")
            inner.append("\n".join(bl))
        if "slots" in a:
            sl = ['      "slots": {']
            sl.append(",\n".join("        " + dumps(sn) + ": " + dumps_tight(tl) for sn, tl in a["slots"].items()))
            sl.append("      }")
            inner.append("\n".join(sl))
        if "events" in a:
            inner.append('      "events": ' + dumps(a["events"]))
        part.append(",\n".join(inner))
        part.append("    }")
        anim_parts.append("\n".join(part))
    lines.append(",\n".join(anim_parts))
    lines.append("  }")
    lines.append("}")
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
