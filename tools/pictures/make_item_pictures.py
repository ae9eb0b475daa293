#!/usr/bin/env python3
"""Writes the pictures of the store's items: content/Sprites/Items/<ITEM>.json, one per item.

    python3 tools/pictures/make_item_pictures.py      # from anywhere

Every picture is a rounded tile drawn from simple shapes: a backdrop in the colour of the item's kind (the
army's spells warm, the summons green, the field's spells blue, the chest brown) and a motif of what the item
does (a pickaxe on gold, a blazing sword, arrows falling from a cloud, a spear in a whirl, a healer's staff,
the statue's crystal tower, a golden helmet, spear and bow crossed under a star, a giant's club under a stone
crown, a chest). Only the standard library is used; the files are committed, so nothing needs Python to build
or test.
"""

import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_achievement_pictures import circle, line, poly, rect, ring, text  # noqa: E402  (the same shapes and file layout)

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "content", "Sprites", "Items"))

EDGE = "#1A120C"
BACK = {"army": "#7A3426", "summon": "#2F5E3A", "field": "#2E4F78", "chest": "#5A4024"}
RIM = {"army": "#E0A05A", "summon": "#9FD08A", "field": "#8FC0E8", "chest": "#C9A54A"}


def tile(kind):
    """A rounded square tile: a dark edge, a rim in the kind's light colour and the backdrop."""
    shapes = []
    for size, color in ((0.98, EDGE), (0.9, RIM[kind]), (0.82, BACK[kind])):
        r = 0.12 * size
        shapes += [rect(0, 0, size, size - 2 * r, color), rect(0, 0, size - 2 * r, size, color)]
        for sx in (-1, 1):
            for sy in (-1, 1):
                shapes.append(circle(sx * (size / 2 - r), sy * (size / 2 - r), r, color))
    return shapes


def star(cx, cy, outer, inner, color, points=5):
    corners = []
    for i in range(points * 2):
        a = math.pi / 2 + i * math.pi / points
        r = outer if i % 2 == 0 else inner
        corners.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return poly(corners, color)


# ---- motifs, inside the tile's backdrop (about ±0.38) ----

def gold_rush():
    nuggets = [circle(-0.18, -0.24, 0.09, "#D9A520"), circle(0.0, -0.26, 0.1, "#F2C230"), circle(0.18, -0.23, 0.08, "#D9A520"),
               circle(-0.08, -0.14, 0.08, "#F2C230"), circle(0.1, -0.13, 0.07, "#FFE07A")]
    pick = [line([(-0.2, -0.05), (0.2, 0.3)], 0.06, "#8A5A2B"),
            poly([(0.02, 0.34), (0.2, 0.3), (0.34, 0.12), (0.3, 0.1), (0.18, 0.24), (0.04, 0.28)], "#C8CDD2")]
    streaks = [line([(-0.34, 0.1), (-0.16, 0.1)], 0.03, "#FFE07A"), line([(-0.34, 0.2), (-0.2, 0.2)], 0.03, "#FFE07A"),
               line([(-0.3, 0.3), (-0.22, 0.3)], 0.03, "#FFE07A")]
    return nuggets + pick + streaks


def rage():
    flames = [poly([(-0.26, -0.3), (-0.3, 0.0), (-0.16, 0.14), (-0.2, 0.3), (0.0, 0.16), (0.08, 0.36), (0.2, 0.12),
                    (0.3, 0.22), (0.3, -0.1), (0.2, -0.3)], "#E0572E"),
              poly([(-0.16, -0.3), (-0.18, -0.06), (-0.06, 0.04), (0.02, 0.2), (0.1, 0.0), (0.2, 0.06), (0.18, -0.3)], "#F2A23A")]
    a = math.radians(60)
    dx, dy = math.cos(a), math.sin(a)
    sword = [line([(-0.12 * dx, -0.12 * dy - 0.04), (0.34 * dx, 0.34 * dy - 0.04)], 0.07, "#E4E8EC"),
             line([(-0.12 * dx - 0.1 * dy, -0.12 * dy + 0.1 * dx - 0.04), (-0.12 * dx + 0.1 * dy, -0.12 * dy - 0.1 * dx - 0.04)], 0.05, "#C9A54A"),
             line([(-0.12 * dx, -0.12 * dy - 0.04), (-0.24 * dx, -0.24 * dy - 0.04)], 0.05, "#6B4226")]
    return flames + sword


def arrow(x, y, length=0.26):
    a = math.radians(-60)
    dx, dy = math.cos(a), math.sin(a)
    tip = (x + length * dx, y + length * dy)
    return [line([(x, y), tip], 0.025, "#D8C8A0"),
            poly([(tip[0] + 0.07 * dx, tip[1] + 0.07 * dy), (tip[0] - 0.035 * dy, tip[1] + 0.035 * dx),
                  (tip[0] + 0.035 * dy, tip[1] - 0.035 * dx)], "#C8CDD2"),
            line([(x, y), (x - 0.05 * dx + 0.03 * dy, y - 0.05 * dy - 0.03 * dx)], 0.02, "#E05A4A")]


def arrow_rain():
    cloud = [circle(-0.16, 0.24, 0.1, "#D6DEE6"), circle(0.0, 0.28, 0.13, "#E8EEF2"), circle(0.16, 0.24, 0.1, "#D6DEE6"),
             rect(0, 0.19, 0.36, 0.08, "#D6DEE6")]
    arrows = []
    for x, y in ((-0.26, 0.08), (-0.06, 0.1), (0.14, 0.08), (-0.18, -0.12), (0.04, -0.1)):
        arrows += arrow(x, y, 0.2)
    return cloud + arrows


def madness():
    swirl = [ring(0, 0, 0.26, 0.32, "#9A5AC8"), ring(0, 0, 0.14, 0.18, "#B98AE0")]
    spear = [line([(-0.28, -0.3), (0.26, 0.28)], 0.045, "#8A5A2B"), poly([(0.33, 0.35), (0.2, 0.29), (0.28, 0.2)], "#C8CDD2")]
    shield = [circle(-0.06, -0.06, 0.17, "#8E3A2E"), ring(-0.06, -0.06, 0.13, 0.17, "#C9A54A"), circle(-0.06, -0.06, 0.04, "#C9A54A")]
    return swirl + spear + shield


def healer():
    staff = [line([(-0.16, -0.32), (0.08, 0.18)], 0.05, "#6B4226"), circle(0.1, 0.22, 0.09, "#5FCB5A"),
             ring(0.1, 0.22, 0.1, 0.13, "#B8F0A8")]
    plus = [rect(-0.18, 0.18, 0.2, 0.06, "#FFFFFF"), rect(-0.18, 0.18, 0.06, 0.2, "#FFFFFF")]
    leaves = [poly([(0.1, 0.3), (0.2, 0.38), (0.26, 0.3), (0.16, 0.28)], "#8FE07A"),
              poly([(0.02, 0.26), (-0.06, 0.36), (0.0, 0.4), (0.06, 0.3)], "#8FE07A")]
    drops = [circle(0.24, -0.06, 0.035, "#B8F0A8"), circle(0.3, -0.18, 0.025, "#B8F0A8"), circle(0.16, -0.2, 0.03, "#B8F0A8")]
    return staff + leaves + plus + drops


def turret():
    plinth = [rect(0, -0.3, 0.44, 0.08, "#6E6B64"), rect(0, -0.18, 0.3, 0.18, "#8C897F")]
    cradle = [poly([(-0.12, -0.09), (0.12, -0.09), (0.08, 0.02), (-0.08, 0.02)], "#A3A097"),
              poly([(-0.08, 0.02), (-0.22, 0.14), (-0.17, 0.28), (-0.05, 0.14)], "#A3A097"),
              poly([(0.08, 0.02), (0.22, 0.14), (0.17, 0.28), (0.05, 0.14)], "#97938A")]
    crystal = [circle(0, 0.14, 0.14, "#7FD8FF55"), poly([(0, 0.25), (0.07, 0.14), (0, 0.03), (-0.07, 0.14)], "#7FD8FF")]
    beam = [line([(0.04, 0.14), (0.36, -0.06)], 0.05, "#FFF1B8"), line([(0.04, 0.14), (0.36, -0.02)], 0.02, "#FFFFFF"),
            circle(0.34, -0.05, 0.05, "#FFE08A")]
    return plinth + cradle + crystal + beam


def golden_spear_bearer():
    spear = [line([(0.22, -0.34), (0.22, 0.28)], 0.045, "#8A5A2B"), poly([(0.22, 0.4), (0.27, 0.28), (0.17, 0.28)], "#F2D27A")]
    helm = [circle(-0.07, 0.04, 0.2, "#E8C04A"), rect(-0.07, -0.1, 0.4, 0.28, "#E8C04A"),
            poly([(-0.27, -0.24), (-0.15, -0.24), (-0.15, -0.1), (-0.27, -0.02)], "#D4AC3A"),
            poly([(0.13, -0.24), (0.01, -0.24), (0.01, -0.1), (0.13, -0.02)], "#D4AC3A"),
            rect(-0.07, -0.02, 0.3, 0.05, "#3A2A10"), rect(-0.07, -0.12, 0.06, 0.2, "#3A2A10"),
            line([(-0.07, 0.24), (-0.07, 0.02)], 0.03, "#B8902A"),
            poly([(-0.07, 0.24), (-0.02, 0.38), (-0.2, 0.34)], "#C23B30")]
    sparkle = [star(-0.3, 0.3, 0.07, 0.025, "#FFF4C0", 4), star(0.32, 0.02, 0.05, 0.02, "#FFF4C0", 4)]
    return spear + helm + sparkle


def elite():
    crossed = [line([(-0.28, -0.3), (0.26, 0.22)], 0.045, "#8A5A2B"), poly([(0.32, 0.28), (0.2, 0.24), (0.27, 0.15)], "#C8CDD2")]
    arc = [(0.1 + 0.24 * math.cos(math.radians(t)), -0.04 + 0.24 * math.sin(math.radians(t))) for t in range(110, 251, 20)]
    arc = [(-x, y) for x, y in arc]
    bow = [line([(x + 0.06, y) for x, y in arc], 0.05, "#8A5A2B"), line([(arc[0][0] + 0.06, arc[0][1]), (arc[-1][0] + 0.06, arc[-1][1])], 0.015, "#EDE3C8")]
    return crossed + bow + [star(0, 0.24, 0.12, 0.05, "#F2C230")]


def ancient_giant():
    club = [line([(-0.24, -0.32), (-0.08, -0.12)], 0.07, "#5C4028"),
            poly([(-0.1, -0.16), (-0.02, -0.22), (0.3, 0.06), (0.3, 0.2), (0.18, 0.22)], "#7A5A3A"),
            circle(0.12, 0.04, 0.03, "#5C4028"), circle(0.22, 0.14, 0.025, "#5C4028"), circle(0.02, -0.08, 0.02, "#5C4028")]
    crown = [poly([(-0.3, 0.16), (-0.02, 0.16), (0.0, 0.34), (-0.08, 0.26), (-0.16, 0.38), (-0.24, 0.26), (-0.32, 0.34)], "#9A968C"),
             rect(-0.16, 0.15, 0.3, 0.05, "#7B776F"), circle(-0.16, 0.24, 0.03, "#7FD08A")]
    return club + crown


def chest():
    return [rect(0, -0.1, 0.56, 0.34, "#8A5A2B"), poly([(-0.28, 0.07), (0.28, 0.07), (0.24, 0.22), (-0.24, 0.22)], "#A0683A"),
            rect(0, 0.07, 0.58, 0.05, "#C9A54A"), rect(-0.2, -0.05, 0.05, 0.44, "#C9A54A"), rect(0.2, -0.05, 0.05, 0.44, "#C9A54A"),
            rect(0, -0.04, 0.1, 0.12, "#E8C04A"), circle(0, -0.04, 0.02, EDGE)]


ITEMS = [
    ("MINER_GOLD_RUSH", "army", gold_rush),
    ("ZURAROZUVU_RAGE", "army", rage),
    ("DUZUZADI_RAIN", "field", arrow_rain),
    ("ZEZOROVU_MADNESS", "army", madness),
    ("SPAWN_VAVUD", "summon", healer),
    ("STATUE_TURRET", "field", turret),
    ("GOLDEN_ZEZOROVU", "summon", golden_spear_bearer),
    ("THE_ELITE", "summon", elite),
    ("THE_ANCIENT_GIANT", "summon", ancient_giant),
    ("BASIC_LOOT_BOX", "chest", chest),
]


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, kind, motif in ITEMS:
        drawing = {"name": "Items/" + name, "size": [1, 1], "shapes": tile(kind) + motif()}
        with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8") as f:
            f.write(text(drawing, "make_item_pictures.py"))
    print(f"wrote {len(ITEMS)} pictures to {OUT}")


if __name__ == "__main__":
    main()
