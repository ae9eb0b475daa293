#!/usr/bin/env python3
"""Poses a figure file at times of its animations and writes an SVG (a contact sheet of frames).

    python3 tools/figures/preview.py content/Figures/Soldier.json -o /tmp/sheet.svg
    python3 tools/figures/preview.py content/Figures/Soldier.json -a Zurarozuvu-Run,Zurarozuvu-Attack1 -n 10 -s Enemy -o /tmp/s.svg
    python3 tools/figures/preview.py content/Figures/Soldier.json -a Zurarozuvu-Attack1 -t 0.38 -o /tmp/one.svg
    python3 tools/figures/preview.py content/Figures/Soldier.json -a 'Zezorovu-.*' -w weapon=spear1,helm=zHelm1,Arrow1=shield1 -o /tmp/z.svg
    convert /tmp/sheet.svg /tmp/sheet.png

The bone math follows the game's figure runtime: each bone's local transform (rotation plus shear, scale)
times its parent's; timelines add to the set-up pose (rotation, translation, shear) or multiply it (scale),
keys blend linearly unless stepped; attachment keys are stepped; a timeline leaves its property alone before
its first key and holds the last key after it. Only the standard library is used.
"""

import argparse
import math
import re
import json
import sys


def load(path):
    text = open(path, encoding="utf-8").read()
    text = re.sub(r"/\*.*?\*/", "", text, flags=re.S)
    text = "\n".join(line for line in text.split("\n") if not line.lstrip().startswith("//"))
    return json.loads(text)


def color(text):
    t = text.lstrip("#")
    r, g, b = int(t[0:2], 16), int(t[2:4], 16), int(t[4:6], 16)
    a = int(t[6:8], 16) if len(t) == 8 else 255
    return [r / 255, g / 255, b / 255, a / 255]


class Pose:
    def __init__(self, fig, skin):
        self.fig = fig
        self.skin = skin
        self.bones = fig["bones"]
        self.index = {b["name"]: i for i, b in enumerate(self.bones)}
        self.slots = fig.get("slots", [])

    def setup(self):
        self.local = []
        for b in self.bones:
            self.local.append({
                "x": b.get("x", 0.0), "y": b.get("y", 0.0), "rotation": b.get("rotation", 0.0),
                "scaleX": b.get("scaleX", 1.0), "scaleY": b.get("scaleY", 1.0),
                "shearX": b.get("shearX", 0.0), "shearY": b.get("shearY", 0.0)})
        self.slot_att = {s["name"]: s.get("attachment") for s in self.slots}
        self.slot_col = {s["name"]: color(s.get("color", "#FFFFFFFF")) for s in self.slots}

    @staticmethod
    def find(keys, t):
        if t < keys[0]["time"]:
            return -1, 0.0
        for i in range(len(keys) - 1, -1, -1):
            if keys[i]["time"] <= t:
                if i == len(keys) - 1 or keys[i].get("curve") == "stepped":
                    return i, 0.0
                t0, t1 = keys[i]["time"], keys[i + 1]["time"]
                return i, (t - t0) / (t1 - t0)
        return -1, 0.0

    def apply(self, anim, t):
        for name, tls in anim.get("bones", {}).items():
            bd = self.bones[self.index[name]]
            lc = self.local[self.index[name]]
            for kind, keys in tls.items():
                i, f = self.find(keys, t)
                if i < 0:
                    continue
                k0 = keys[i]
                k1 = keys[i + 1] if f > 0 else k0
                if kind == "rotate":
                    v = k0.get("value", 0.0) + (k1.get("value", 0.0) - k0.get("value", 0.0)) * f
                    lc["rotation"] = bd.get("rotation", 0.0) + v
                else:
                    d = 1.0 if kind == "scale" else 0.0
                    x = k0.get("x", d) + (k1.get("x", d) - k0.get("x", d)) * f
                    y = k0.get("y", d) + (k1.get("y", d) - k0.get("y", d)) * f
                    if kind == "translate":
                        lc["x"], lc["y"] = bd.get("x", 0.0) + x, bd.get("y", 0.0) + y
                    elif kind == "scale":
                        lc["scaleX"], lc["scaleY"] = bd.get("scaleX", 1.0) * x, bd.get("scaleY", 1.0) * y
                    else:
                        lc["shearX"], lc["shearY"] = bd.get("shearX", 0.0) + x, bd.get("shearY", 0.0) + y
        for name, tls in anim.get("slots", {}).items():
            if "attachment" in tls:
                i, _ = self.find(tls["attachment"], t)
                if i >= 0:
                    self.slot_att[name] = tls["attachment"][i]["name"]
            if "color" in tls:
                keys = tls["color"]
                i, f = self.find(keys, t)
                if i >= 0:
                    c0 = color(keys[i]["color"])
                    c1 = color(keys[i + 1]["color"]) if f > 0 else c0
                    self.slot_col[name] = [a + (b - a) * f for a, b in zip(c0, c1)]

    def world(self, flip=False):
        sx = -1.0 if flip else 1.0
        w = []
        for i, b in enumerate(self.bones):
            lc = self.local[i]
            rx = math.radians(lc["rotation"] + lc["shearX"])
            ry = math.radians(lc["rotation"] + 90 + lc["shearY"])
            la, lc_ = math.cos(rx) * lc["scaleX"], math.sin(rx) * lc["scaleX"]
            lb, ld = math.cos(ry) * lc["scaleY"], math.sin(ry) * lc["scaleY"]
            if "parent" not in b:
                w.append((sx * la, sx * lb, lc_, ld, sx * lc["x"], lc["y"]))
            else:
                pa, pb, pc, pd, px, py = w[self.index[b["parent"]]]
                w.append((pa * la + pb * lc_, pa * lb + pb * ld, pc * la + pd * lc_, pc * lb + pd * ld,
                          pa * lc["x"] + pb * lc["y"] + px, pc * lc["x"] + pd * lc["y"] + py))
        return w

    def attachment(self, slot, name):
        skins = self.fig.get("skins", {})
        for skin_name in (self.skin, "default"):
            s = skins.get(skin_name, {}) if skin_name else {}
            if slot in s and name in s[slot]:
                return s[slot][name]
        return None


def hexcol(c):
    return "#%02X%02X%02X" % tuple(int(round(max(0, min(1, v)) * 255)) for v in c[:3])


def svg_shape(att, mat, tint):
    a, b, c, d, tx, ty = mat
    fill = color(att.get("fill", "#FFFFFFFF"))
    fill = [x * y for x, y in zip(fill, tint)]
    style = 'fill="%s" fill-opacity="%.3f"' % (hexcol(fill), fill[3])
    if "outline" in att:
        oc = color(att["outline"])
        oc = [oc[0], oc[1], oc[2], oc[3] * tint[3]]
        style += ' stroke="%s" stroke-opacity="%.3f" stroke-width="%.4f" stroke-linejoin="round"' % (hexcol(oc), oc[3], att["outlineWidth"])
    tr = 'transform="matrix(%.5f %.5f %.5f %.5f %.5f %.5f)"' % (a, c, b, d, tx, ty)
    kind = att["type"]
    if kind == "circle":
        return '<circle cx="%.4f" cy="%.4f" r="%.4f" %s %s/>' % (att.get("x", 0), att.get("y", 0), att["radius"], style, tr)
    if kind == "polygon":
        p = att["points"]
        pts = " ".join("%.4f,%.4f" % (p[i], p[i + 1]) for i in range(0, len(p), 2))
        return '<polygon points="%s" %s %s/>' % (pts, style, tr)
    if kind == "line":
        x1, y1, x2, y2 = att.get("x1", 0), att.get("y1", 0), att.get("x2", 0), att.get("y2", 0)
        length = math.hypot(x2 - x1, y2 - y1)
        ang = math.degrees(math.atan2(y2 - y1, x2 - x1))
        w = att["width"]
        return '<g %s><rect x="0" y="%.4f" width="%.4f" height="%.4f" transform="translate(%.4f %.4f) rotate(%.3f)" %s/></g>' % (
            tr, -w / 2, length, w, x1, y1, ang, style)
    if kind in ("rectangle", "sprite"):
        w, h = att["width"], att["height"]
        return '<g %s><rect x="%.4f" y="%.4f" width="%.4f" height="%.4f" transform="translate(%.4f %.4f) rotate(%.3f)" %s/></g>' % (
            tr, -w / 2, -h / 2, w, h, att.get("x", 0), att.get("y", 0), att.get("rotation", 0), style)
    return ""


def draw(pose, flip=False):
    w = pose.world(flip)
    out = []
    for s in pose.slots:
        name = pose.slot_att.get(s["name"])
        if name is None:
            continue
        att = pose.attachment(s["name"], name)
        if att is None:
            continue
        out.append(svg_shape(att, w[pose.index[s["bone"]]], pose.slot_col[s["name"]]))
    return out


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("figure")
    ap.add_argument("-a", "--animations", help="comma-separated names (default: all); a name may be a regular expression")
    ap.add_argument("-n", "--frames", type=int, default=8, help="frames per animation")
    ap.add_argument("-t", "--time", type=float, help="one pose at this time (with one animation)")
    ap.add_argument("-s", "--skin", default="Player")
    ap.add_argument("-p", "--pixels", type=float, default=70.0, help="pixels per figure unit")
    ap.add_argument("--flip", action="store_true", help="mirrored, as when facing left")
    ap.add_argument("--setup", action="store_true", help="only the set-up pose")
    ap.add_argument("--bones", action="store_true", help="draw the bones over the shapes")
    ap.add_argument("-c", "--columns", type=int, default=8, help="frames per line of the sheet")
    ap.add_argument("-w", "--wear", help="attachments put on slots first, as the game does: slot=name,slot=name")
    ap.add_argument("-o", "--output", required=True)
    args = ap.parse_args()

    fig = load(args.figure)
    anims = fig.get("animations", {})
    if args.setup:
        rows = [("(set-up)", None, [0.0])]
    else:
        names = list(anims)
        if args.animations:
            wanted = [w for w in args.animations.split(",") if w]
            names = [n for n in names if any(n == w or re.fullmatch(w, n) for w in wanted)]
            if not names:
                sys.exit("no animation matches " + args.animations)
        rows = []
        for n in names:
            dur = anims[n].get("duration", 0.0)
            if args.time is not None:
                times = [args.time]
            elif args.frames <= 1 or dur == 0:
                times = [0.0]
            else:
                times = [dur * i / (args.frames - 1) for i in range(args.frames)]
            rows.append((n, anims[n], times))

    cell_w, cell_h = 3.0, 2.5
    x0, y0 = -1.3, -0.25
    label_h = 0.28
    cols = min(args.columns, max(len(r[2]) for r in rows))
    px = args.pixels
    lines = [(len(r[2]) + cols - 1) // cols for r in rows]
    width = cols * cell_w * px
    height = sum(n * cell_h + label_h for n in lines) * px
    parts = ['<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">' % (width, height, width, height),
             '<rect width="100%" height="100%" fill="#C9D6A3"/>']
    pose = Pose(fig, args.skin)
    worn = dict(w.split("=", 1) for w in args.wear.split(",") if w) if args.wear else {}
    top = 0.0
    for r, (name, anim, times) in enumerate(rows):
        if r:
            top += (lines[r - 1] * cell_h + label_h) * px
        events = anim.get("events", []) if anim else []
        ev = ", ".join("%s%s@%.2f" % (e["name"], ("(" + e["text"] + ")") if e.get("text") else "", e["time"]) for e in events)
        parts.append('<text x="4" y="%.1f" font-family="sans-serif" font-size="%.1f" fill="#1A1A1A">%s  (%.2f s)  %s</text>' % (
            top + label_h * px * 0.75, label_h * px * 0.6, name, anim.get("duration", 0) if anim else 0, ev))
        for c, t in enumerate(times):
            pose.setup()
            pose.slot_att.update(worn)
            if anim is not None:
                pose.apply(anim, t)
            left = (c % cols) * cell_w * px
            ctop = top + label_h * px + (c // cols) * cell_h * px
            parts.append('<g transform="translate(%.2f %.2f) scale(%.3f %.3f) translate(%.3f %.3f)">' % (
                left, ctop + cell_h * px, px, -px, -x0, -y0))
            parts.append('<rect x="%.2f" y="%.2f" width="%.2f" height="%.2f" fill="none" stroke="#8A9A6A" stroke-width="0.01"/>' % (
                x0, y0, cell_w, cell_h))
            parts.append('<line x1="%.2f" y1="0" x2="%.2f" y2="0" stroke="#6B7B4B" stroke-width="0.015"/>' % (x0, x0 + cell_w))
            parts.append('<line x1="0" y1="-0.05" x2="0" y2="0.05" stroke="#6B7B4B" stroke-width="0.015"/>')
            parts.append('<line x1="%.2f" y1="1.6" x2="%.2f" y2="1.6" stroke="#A0B080" stroke-width="0.006" stroke-dasharray="0.05 0.05"/>' % (x0, x0 + cell_w))
            parts.extend(draw(pose, args.flip))
            if args.bones:
                w = pose.world(args.flip)
                for i, b in enumerate(pose.bones):
                    a, bb, cc, d, tx, ty = w[i]
                    L = b.get("length", 0.0)
                    parts.append('<line x1="%.3f" y1="%.3f" x2="%.3f" y2="%.3f" stroke="#FF00FF" stroke-width="0.012"/>' % (
                        tx, ty, tx + a * L, ty + cc * L))
            parts.append('</g>')
            hot = any(abs(e["time"] - t) < 0.02 for e in events)
            parts.append('<text x="%.1f" y="%.1f" font-family="sans-serif" font-size="%.1f" fill="%s">%.2f</text>' % (
                left + 4, ctop + 14, 12, "#B00000" if hot else "#333333", t))
    parts.append('</svg>')
    with open(args.output, "w", encoding="utf-8") as f:
        f.write("\n".join(parts))


if __name__ == "__main__":
    main()
