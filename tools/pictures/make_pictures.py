#!/usr/bin/env python3
"""Writes the campaign's pictures as shape sprites under content/Sprites: the intro's eight comic panels,
the campaign map, the twelve level pictures of the save-slot cards, the menu and victory backgrounds, the
armory's backgrounds and icons, and the small signs of the menus.

    python3 tools/pictures/make_pictures.py                  # writes the JSON files
    python3 tools/pictures/make_pictures.py --preview /tmp/p # also an SVG of each

Python 3, standard library only. Change this generator and run it again rather than editing the JSON.
"""

import argparse
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from piclib import Picture, mix, shade, alpha, wave  # noqa: E402
import scenery as sc  # noqa: E402
from scenery import BLUE, BLUE_DARK, RED, RED_DARK, GOLD, INK  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SPRITES = os.path.join(ROOT, "content", "Sprites")

def registry(into):
    """A decorator that adds a drawing function to a list of pictures under its name, size and comment."""
    def picture(name, width, height, comment):
        def register(draw):
            into.append((name, width, height, comment, draw))
            return draw
        return register
    return picture


PICTURES = []
picture = registry(PICTURES)


PARCHMENT = "#EAD9B0"
SKY_DAY_TOP, SKY_DAY_BOTTOM = "#6FA8DC", "#CFE6F5"
GRASS, GRASS_FAR = "#6FA04A", "#8DB96A"


def valley(p, ground_y, far="#9CC08A", mid="#7DAE5C", near=GRASS, sky=(SKY_DAY_TOP, SKY_DAY_BOTTOM), sun_at=None, clouds=2):
    sc.sky(p, sky[0], sky[1], ground_y - 0.3)
    if sun_at:
        sc.sun(p, sun_at[0], sun_at[1], 0.09 * p.height)
    for i in range(clouds):
        sc.cloud(p, p.rng.uniform(p.left + 0.6, p.right - 0.6), p.rng.uniform(ground_y + p.height * 0.32, p.top - 0.25), 0.11 * p.height + 0.2, alpha("#FFFFFF", 0.85))
    sc.hills(p, ground_y + p.height * 0.16, p.height * 0.05, 3, far)
    sc.hills(p, ground_y + p.height * 0.07, p.height * 0.04, 2.2, mid)
    sc.hills(p, ground_y, p.height * 0.02, 1.6, near)


# ---- the intro ----

@picture("Intro/Scene1", 15.04, 3.84, "Intro panel 1: the valley in the old days, one statue keeping one people.")
def scene1(p):
    g = p.bottom + 0.9
    valley(p, g, sun_at=(p.left + 2.0, p.top - 0.9), clouds=3)
    for x in (-6.2, -5.3, 4.6, 5.6, 6.5):
        sc.hut(p, x, g - 0.05, 0.9)
    for x in (-4.2, -3.6, 3.7, 6.9):
        sc.tree(p, x, g - 0.1, 0.9)
    sc.statue(p, 0.0, g - 0.2, 0.5, team=GOLD, team_dark="#8A6A1A")
    colours = ["#7C6347", "#5C7A9A", "#9A5C5C", "#6B8A4A", "#8A6A9A", "#9A8A5C"]
    for i, x in enumerate((-2.7, -2.1, -1.5, 1.4, 2.0, 2.6, 3.1)):
        sc.person(p, x, g - 0.35 - (i % 2) * 0.15, 0.8, colours[i % len(colours)], 1 if x < 0 else -1, "up" if i % 3 == 0 else "stand")
    sc.grass(p, p.left, p.right, g - 0.6, shade(GRASS, 0.8), 40)


@picture("Intro/Scene2", 7.34, 3.84, "Intro panel 2: gold under the mountain, and the miners who dig it.")
def scene2(p):
    sc.sky(p, "#7FB2DE", "#D8ECF6")
    sc.mountain(p, 0.6, p.bottom + 0.4, 6.4, 3.2, "#8A7A68", snow="#F4F4F4")
    sc.mountain(p, -2.6, p.bottom + 0.4, 3.6, 2.0, "#7A6C5C")
    # the mine's mouth with its beams
    p.ellipse(0.4, p.bottom + 0.95, 0.75, 0.85, "#2A1E14")
    p.line([(-0.35, p.bottom + 0.4), (-0.35, p.bottom + 1.55), (1.15, p.bottom + 1.55), (1.15, p.bottom + 0.4)], 0.14, "#6B4226")
    sc.gold_pile(p, 0.4, p.bottom + 0.45, 0.9)
    sc.hills(p, p.bottom + 0.45, 0.05, 2, "#8A9A5A")
    sc.miner(p, -1.6, p.bottom + 0.3, 1.1, 1)
    sc.miner(p, 2.3, p.bottom + 0.25, 1.1, -1)
    sc.person(p, 3.0, p.bottom + 0.2, 1.0, "#7C6347", -1, "carry", hat="#C9962A")
    sc.gold_pile(p, 3.35, p.bottom + 0.85, 0.35)
    for x, y in ((0.1, -0.2), (0.7, 0.1), (-0.2, 0.4), (1.0, -0.5)):
        sc.sparkle(p, x, y, 0.1)


@picture("Intro/Scene3", 7.34, 3.84, "Intro panel 3: two chiefs quarrel over the gold.")
def scene3(p):
    sc.sky(p, "#5E6E8A", "#C9A88A")
    sc.hills(p, p.bottom + 0.7, 0.08, 2, "#6E8A4E")
    sc.gold_pile(p, 0.0, p.bottom + 0.45, 1.4)
    sc.person(p, -1.9, p.bottom + 0.25, 1.8, BLUE, 1, "point", beard="#6B4226", crown=GOLD)
    sc.person(p, 1.9, p.bottom + 0.25, 1.8, RED, -1, "fist", beard="#3A2A1A", crown=GOLD)
    for x, f in ((-3.0, 1), (-2.7, 1), (3.0, -1), (2.75, -1)):
        sc.person(p, x, p.bottom + 0.18, 1.1, BLUE if x < 0 else RED, f, "stand")
    # the anger between them
    for dx in (-0.35, 0.35):
        p.line([(dx - 0.15, 0.35), (dx, 0.6), (dx + 0.15, 0.35)], 0.06, "#D33A2A")
    p.line([(-0.75, 0.05), (-0.45, 0.3)], 0.05, INK)
    p.line([(0.75, 0.05), (0.45, 0.3)], 0.05, INK)


@picture("Intro/Scene4", 5.04, 8.14, "Intro panel 4: in the storm of their quarrel the statue splits in two.")
def scene4(p):
    sc.sky(p, "#2A2F45", "#6A5F7A")
    for x, y, s in ((-1.5, 3.2, 0.9), (1.2, 3.4, 1.1), (0.0, 2.8, 0.8)):
        sc.cloud(p, x, y, s, "#3C3F55")
    sc.lightning(p, [(0.5, p.top - 0.2), (0.1, 2.6), (0.45, 2.3), (-0.05, 1.2), (0.15, 1.0), (0.0, 0.2)], 0.07)
    sc.hills(p, p.bottom + 1.3, 0.1, 1.5, "#3E4F36")
    g = p.bottom + 1.1
    sc.statue(p, -0.12, g, 0.62, team=GOLD, team_dark="#8A6A1A", part="left", tilt=7, pivot=(-0.9, g))
    sc.statue(p, 0.12, g, 0.62, team=GOLD, team_dark="#8A6A1A", part="right", tilt=-7, pivot=(0.9, g))
    for x, y, r in ((-0.5, 1.0, 0.12), (0.6, 0.4, 0.09), (0.1, -0.6, 0.1), (-0.9, -1.8, 0.14), (1.1, -1.6, 0.11)):
        p.poly([(x - r, y), (x, y + r * 1.2), (x + r, y + r * 0.2), (x + r * 0.4, y - r)], "#8C897F")
    sc.person(p, -1.7, p.bottom + 0.35, 1.2, BLUE, 1, "up")
    sc.person(p, 1.7, p.bottom + 0.35, 1.2, RED, -1, "up")


@picture("Intro/Scene5", 9.64, 3.84, "Intro panel 5: each clan hauls its half of the stone to its own end of the valley.")
def scene5(p):
    sc.sky(p, "#E3B27A", "#F4DDB0")
    sc.sun(p, 0.0, 0.9, 0.4, "#FFE3A0")
    sc.hills(p, p.bottom + 1.1, 0.12, 2.5, "#B79A6A")
    sc.hills(p, p.bottom + 0.6, 0.05, 1.5, "#A38450")
    g = p.bottom + 0.35
    for side, team in ((-1, BLUE), (1, RED)):
        base = side * 0.75
        for i in range(4):
            lx = base + side * (0.2 + i * 0.55)
            p.circle(lx, g + 0.12, 0.13, "#6B4226")
            p.circle(lx, g + 0.12, 0.05, "#3A2414")
        # the half lies on the logs, its head towards the haulers
        sc.statue(p, base, g + 0.6, 0.34, team=GOLD, team_dark="#8A6A1A", part="left" if side < 0 else "right",
                  facing=1, tilt=-90 * side, pivot=(base, g + 0.6))
        hands = []
        for i in range(3):
            hx = side * (3.2 + i * 0.72)
            hands.append(sc.person(p, hx, g - 0.1, 1.05, team, side, "haul"))
        p.line([(base + side * 1.9, g + 0.55)] + hands, 0.04, "#C9A878")
    for x in (-4.5, 4.5):
        p.circle(x, g - 0.05, 0.15, alpha("#C9A878", 0.6))


@picture("Intro/Scene6", 9.64, 3.84, "Intro panel 6: from the broken stone two statues are carved, one for each people.")
def scene6(p):
    valley(p, p.bottom + 0.7, sky=("#7FB2DE", "#E6F0F4"), clouds=1)
    g = p.bottom + 0.35
    for side, team, dark in ((-1, BLUE, BLUE_DARK), (1, RED, RED_DARK)):
        x = side * 2.9
        sc.statue(p, x, g, 0.4, team=team, team_dark=dark, facing=-side)
        # scaffold
        for dx in (-0.75, 0.75):
            p.line([(x + dx, g), (x + dx, g + 1.75)], 0.06, "#8A6A44")
        for yy in (0.8, 1.5):
            p.line([(x - 0.8, g + yy), (x + 0.8, g + yy)], 0.06, "#8A6A44")
        sc.person(p, x + 0.5 * side, g + 1.5, 0.6, team, -side, "point", item="chisel")
        sc.person(p, x - 1.4 * side, g - 0.15, 0.9, team, side, "up")
        sc.person(p, x - 1.0 * side, g - 0.25, 0.85, team, side, "cheer")
        sc.banner(p, x - 1.9 * side, g - 0.2, 1.1, team, side)
    p.line([(-0.05, p.bottom + 0.1), (0.05, p.top - 0.8)], 0.04, alpha(INK, 0.0))


@picture("Intro/Scene7", 29.84, 8.44, "Intro panel 7: the two statues face each other across the valley (a wide view panned by the intro's camera).")
def scene7(p):
    g = p.bottom + 2.2
    sc.sky(p, "#F0A060", "#FCE2B0", g - 0.3)
    sc.sky(p, "#5A7FB5", "#F0A060", g + 3.2)
    sc.sun(p, 2.0, g + 3.6, 0.7, "#FFD88A")
    for i in range(6):
        sc.cloud(p, -13 + i * 5.2 + p.rng.uniform(-1, 1), p.top - 0.9 - p.rng.uniform(0, 1.2), 0.9, alpha("#FFE8D0", 0.8))
    for x in range(-14, 15, 4):
        sc.mountain(p, x + p.rng.uniform(-1, 1), g + 0.6, 5.5, 2.4 + p.rng.uniform(0, 1.2), "#8A7A9A", snow="#F2E6EE")
    sc.hills(p, g + 0.55, 0.25, 6, "#7E9A5E")
    sc.hills(p, g + 0.15, 0.15, 4, "#6E9A4C")
    # the river down the middle of the valley
    p.poly([(-1.0, g + 0.5), (0.6, g + 0.5), (1.6, p.bottom), (-2.4, p.bottom)], "#5E9AC8")
    p.poly([(-0.4, g + 0.5), (0.1, g + 0.5), (0.5, p.bottom), (-1.2, p.bottom)], "#7FB8E0")
    for x in (-9.5, -6.0, 5.5, 9.0):
        sc.mountain(p, x, g - 0.1, 2.0, 0.9, "#8A7A68", shadow=True)
        sc.gold_pile(p, x, g - 0.1, 0.6)
    for x in range(-12, 13, 2):
        if abs(x) > 2:
            sc.tree(p, x + p.rng.uniform(-0.5, 0.5), g - 0.2 - p.rng.uniform(0, 0.8), 0.9, "#4E8A3E")
    sc.wall(p, -11.0, p.bottom + 0.9, 0.8, 2.0)
    sc.wall(p, 11.0, p.bottom + 0.9, 0.8, 2.0, "#857F75")
    sc.statue(p, -13.2, p.bottom + 0.7, 0.95, BLUE, BLUE_DARK, facing=1)
    sc.statue(p, 13.2, p.bottom + 0.7, 0.95, RED, RED_DARK, facing=-1)
    sc.banner(p, -12.0, p.bottom + 0.8, 1.6, BLUE, 1)
    sc.banner(p, 12.0, p.bottom + 0.8, 1.6, RED, -1)
    sc.grass(p, p.left, p.right, p.bottom + 0.3, "#4E7A34", 120, 0.12)


@picture("Intro/Scene8", 16.84, 8.44, "Intro panel 8: the armies gather, and only one statue may stand.")
def scene8(p):
    g = p.bottom + 2.0
    sc.sky(p, "#3A2A4A", "#E0704A", g)
    sc.sun(p, 0.0, g + 0.5, 1.2, "#FFB060")
    sc.hills(p, g + 0.4, 0.3, 3, "#5A4A5A")
    sc.hills(p, g, 0.1, 2, "#6A5A3A", floor=p.bottom)
    sc.statue(p, -7.2, g - 0.2, 0.8, BLUE, BLUE_DARK, facing=1)
    sc.statue(p, 7.2, g - 0.2, 0.8, RED, RED_DARK, facing=-1)
    for row in range(3):
        y = g - 0.7 - row * 0.55
        h = 1.0 + row * 0.25
        for i in range(5):
            x = -1.6 - i * 1.0 - row * 0.3
            sc.soldier(p, x, y, h, BLUE, 1, "sword" if (i + row) % 2 == 0 else "stand", "sword")
            sc.soldier(p, -x, y, h, RED, -1, "sword" if (i + row) % 2 == 1 else "stand", "sword")
    sc.banner(p, -5.4, g - 0.4, 1.8, BLUE, 1)
    sc.banner(p, 5.4, g - 0.4, 1.8, RED, -1)
    p.line([(0, p.bottom + 0.1), (0, g + 0.1)], 0.03, alpha("#FFE0A0", 0.5))


# ---- the campaign menu ----

@picture("Campaign/MenuBackground", 16, 9, "The campaign menu's backdrop: the valley at dusk with a statue at each end.")
def menu_background(p):
    g = p.bottom + 2.4
    sc.sky(p, "#22304A", "#C07A50", g)
    sc.stars(p, 40, g + 4.5)
    sc.sun(p, 0.0, g + 0.9, 0.7, "#FFC070")
    for x in range(-8, 9, 3):
        sc.mountain(p, x + p.rng.uniform(-0.6, 0.6), g + 0.3, 4.2, 2.0 + p.rng.uniform(0, 1), "#4A4260", snow="#C9B8D0")
    sc.hills(p, g + 0.25, 0.2, 4, "#3E4A3A")
    sc.hills(p, g - 0.3, 0.12, 3, "#2E3A2A")
    sc.statue(p, -6.6, p.bottom + 0.6, 0.62, BLUE, BLUE_DARK, 1, tint=("#1A1E2A", 0.35))
    sc.statue(p, 6.6, p.bottom + 0.6, 0.62, RED, RED_DARK, -1, tint=("#1A1E2A", 0.35))
    p.box(p.left, p.bottom, p.right, p.bottom + 0.7, "#1E261C")


@picture("Campaign/EmptySlot", 3, 1.7, "An empty save slot: a blank plate with a plus.")
def empty_slot(p):
    p.box(p.left, p.bottom, p.right, p.top, "#3A2C20")
    p.box(p.left + 0.06, p.bottom + 0.06, p.right - 0.06, p.top - 0.06, "#4A3828")
    p.rect(0, 0, 0.5, 0.12, "#C9A54A")
    p.rect(0, 0, 0.12, 0.5, "#C9A54A")


LEVELS = {
    1: dict(sky=("#6FA8DC", "#CFE6F5"), land=("#9CC08A", "#7DAE5C", "#6FA04A"), trees="tree", extra="sun", comment="the grassland stand"),
    2: dict(sky=("#7FB0C8", "#DCEBD8"), land=("#6E9A6A", "#4E7E4A", "#3E6E3A"), trees="pine", extra="forest", comment="the forest road"),
    3: dict(sky=("#8AB8E0", "#E0F0F8"), land=("#9CC08A", "#86B06A", "#6FA04A"), trees="tree", extra="river", comment="the river crossing"),
    4: dict(sky=("#E08A5A", "#F8D8A8"), land=("#A89A6A", "#8A8A5A", "#6A7A4A"), trees="tree", extra="sunset", comment="the hills at dusk"),
    5: dict(sky=("#C8A878", "#F4E0B8"), land=("#B8865A", "#A0704A", "#8A5E3A"), trees=None, extra="canyon", comment="the red canyon"),
    6: dict(sky=("#A8C0D8", "#EEF4FA"), land=("#DDE6EE", "#C8D4E0", "#F4F8FC"), trees="pine_snow", extra="snow", comment="the snowfields"),
    7: dict(sky=("#E8C070", "#FBEFC8"), land=("#E8C890", "#D8B070", "#C89A58"), trees=None, extra="desert", comment="the dry sands"),
    8: dict(sky=("#141C34", "#3A4A6A"), land=("#2E3A4A", "#24303E", "#1C2632"), trees="pine_dark", extra="night", comment="the night march"),
    9: dict(sky=("#8AA8C8", "#D8E4EC"), land=("#8A9AA8", "#7A8A98", "#6A8A5A"), trees="pine", extra="peaks", comment="the high passes"),
    10: dict(sky=("#7A98B8", "#C8D8E0"), land=("#8C897F", "#7A776F", "#6A7A4A"), trees=None, extra="fort", comment="the old fort"),
    11: dict(sky=("#6A7A6A", "#B8C0A0"), land=("#5A6A4A", "#4A5A3A", "#3E4E30"), trees="dead", extra="swamp", comment="the grey marsh"),
    12: dict(sky=("#3A1A1A", "#C8502A"), land=("#4A3A32", "#3A2C26", "#2E221E"), trees=None, extra="volcano", comment="the enemy's gate"),
}


def level_picture(level):
    plan = LEVELS[level]

    def draw(p):
        g = p.bottom + 0.45
        sc.sky(p, plan["sky"][0], plan["sky"][1], g - 0.1, bands=10)
        extra = plan["extra"]
        if extra in ("sun", "river", "desert"):
            sc.sun(p, p.left + 0.5, p.top - 0.35, 0.16)
        if extra == "sunset":
            sc.sun(p, 0.2, g + 0.35, 0.3, "#FFD080")
        if extra == "night":
            sc.stars(p, 18, g + 0.5)
            sc.moon(p, p.right - 0.5, p.top - 0.35, 0.17, plan["sky"][0])
        if extra in ("peaks", "snow"):
            for x in (-1.0, 0.1, 1.1):
                sc.mountain(p, x, g + 0.2, 1.4, 0.9, "#8A98A8", snow="#FFFFFF")
        if extra == "volcano":
            sc.mountain(p, 0.3, g + 0.1, 2.2, 1.0, "#3A2A26")
            p.poly([(0.22, g + 1.08), (0.42, g + 1.08), (0.55, g + 0.7), (0.1, g + 0.7)], "#FF7030")
            p.circle(0.32, p.top - 0.1, 0.16, alpha("#5A4A4A", 0.7))
        if extra == "canyon":
            p.poly([(p.left, g), (p.left, p.top - 0.2), (-0.9, p.top - 0.35), (-0.6, g)], "#A0583A")
            p.poly([(p.right, g), (p.right, p.top - 0.3), (0.9, p.top - 0.45), (0.6, g)], "#A0583A")
        far, mid, near = plan["land"]
        sc.hills(p, g + 0.3, 0.06, 2.5, far)
        sc.hills(p, g + 0.12, 0.05, 2, mid)
        if extra == "river":
            p.poly([(-0.3, g + 0.15), (0.1, g + 0.15), (0.5, p.bottom), (-0.6, p.bottom)], "#5E9AC8")
        sc.hills(p, g - 0.05, 0.03, 1.5, near)
        if extra == "river":
            p.poly([(-0.25, g - 0.05), (0.08, g - 0.05), (0.45, p.bottom), (-0.55, p.bottom)], "#6EAAD8")
        if extra == "swamp":
            for x in (-0.9, 0.2, 1.0):
                p.ellipse(x, g - 0.2, 0.35, 0.06, "#4A6A5A")
        if extra == "fort":
            sc.wall(p, 0.0, g - 0.05, 1.2, 0.45)
            p.box(-0.15, g - 0.05, 0.15, g + 0.25, "#3A2A1A")
        if extra == "desert":
            for x in (-0.8, 0.6):
                p.line([(x, g - 0.1), (x, g + 0.3)], 0.06, "#4E7A3A")
                p.line([(x - 0.1, g + 0.1), (x - 0.1, g + 0.22)], 0.05, "#4E7A3A")
                p.line([(x + 0.1, g + 0.05), (x + 0.1, g + 0.2)], 0.05, "#4E7A3A")
        kind = plan["trees"]
        for x in (-1.1, -0.7, 0.75):
            if kind == "tree":
                sc.tree(p, x, g - 0.15, 0.45)
            elif kind == "pine":
                sc.pine(p, x, g - 0.15, 0.5)
            elif kind == "pine_snow":
                sc.pine(p, x, g - 0.15, 0.5, "#5A7A6A")
                p.circle(x, g + 0.3, 0.05, "#FFFFFF")
            elif kind == "pine_dark":
                sc.pine(p, x, g - 0.15, 0.5, "#1E3A2E")
            elif kind == "dead":
                p.line([(x, g - 0.15), (x, g + 0.3), (x + 0.12, g + 0.45)], 0.04, "#3A3020")
                p.line([(x, g + 0.18), (x - 0.12, g + 0.3)], 0.03, "#3A3020")
        sc.statue(p, -1.15, g - 0.2, 0.1, BLUE, BLUE_DARK, 1)
        sc.statue(p, 1.15, g - 0.2, 0.1, RED, RED_DARK, -1)
        # the level's number on a little plaque
        p.circle(p.right - 0.22, p.bottom + 0.22, 0.17, "#2E2118")
        p.circle(p.right - 0.22, p.bottom + 0.22, 0.14, "#C9A54A")
        digits(p, p.right - 0.22, p.bottom + 0.22, 0.13, level, "#2E2118")
    return draw


for _level in range(1, 13):
    picture("Campaign/Level%d" % _level, 3, 1.7, "The picture of story level %d on the save-slot cards: %s." % (_level, LEVELS[_level]["comment"]))(level_picture(_level))


SEGMENTS = {
    "0": "abcdef", "1": "bc", "2": "abged", "3": "abgcd", "4": "fgbc", "5": "afgcd", "6": "afgedc", "7": "abc", "8": "abcdefg", "9": "abcfgd",
}


def digits(p, cx, cy, h, number, color):
    """A number drawn with seven-segment strokes, centred on (cx, cy), h high."""
    text = str(number)
    w = h * 0.5
    gap = w * 0.45
    total = len(text) * w + (len(text) - 1) * gap
    x = cx - total / 2
    t = h * 0.16
    for ch in text:
        if ch == "1":
            # the one stands in the middle of its cell
            p.line([(x + w * 0.55, cy + h / 2), (x + w * 0.55, cy - h / 2)], t, color)
            p.line([(x + w * 0.55, cy + h / 2), (x + w * 0.2, cy + h * 0.3)], t, color)
            x += w + gap
            continue
        a, b, c_, d = (x, cy + h / 2), (x + w, cy + h / 2), (x + w, cy), (x + w, cy - h / 2)
        e, f, g0 = (x, cy - h / 2), (x, cy), (x, cy)
        segs = {
            "a": (a, b), "b": (b, c_), "c": (c_, d), "d": (d, e), "e": (e, f), "f": (f, a), "g": (g0, c_),
        }
        for s in SEGMENTS[ch]:
            p.line(list(segs[s]), t, color)
        x += w + gap


@picture("Campaign/BadgeNormal", 1, 1, "The difficulty badge: normal, a green shield with one star.")
def badge_normal(p):
    badge(p, "#4E8A3A", 1)


@picture("Campaign/BadgeHard", 1, 1, "The difficulty badge: hard, an amber shield with two stars.")
def badge_hard(p):
    badge(p, "#B7792A", 2)


@picture("Campaign/BadgeInsane", 1, 1, "The difficulty badge: insane, a red shield with a skull.")
def badge_insane(p):
    badge(p, "#A8322D", 0)


def badge(p, color, stars):
    shield = [(-0.42, 0.42), (0.42, 0.42), (0.4, -0.05), (0.0, -0.46), (-0.4, -0.05)]
    p.poly([(x * 1.1, y * 1.08) for x, y in shield], "#1A120C")
    p.poly([(x * 1.02, y * 1.0) for x, y in shield], "#C9A54A")
    p.poly([(x * 0.88, y * 0.88) for x, y in shield], color)
    if stars == 0:
        p.circle(0, 0.06, 0.2, "#F4EBD8")
        p.rect(0, -0.14, 0.22, 0.12, "#F4EBD8")
        p.circle(-0.08, 0.06, 0.06, "#1A120C")
        p.circle(0.08, 0.06, 0.06, "#1A120C")
    for i in range(stars):
        x = 0 if stars == 1 else (-0.15 + 0.3 * i)
        star(p, x, 0.05, 0.16, "#F2C230")


def star(p, x, y, r, color):
    pts = []
    for i in range(10):
        a = math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append((x + rr * math.cos(a), y + rr * math.sin(a)))
    p.poly(pts, color)


@picture("Campaign/Victory", 16, 9, "The end of the campaign: the player's statue stands in the sunrise, the enemy's lies broken.")
def victory(p):
    g = p.bottom + 2.2
    sc.sky(p, "#4A7FC8", "#FCE0A0", g)
    cx, cy = -2.5, g + 1.2
    for i in range(14):
        a = i * math.pi / 7
        p.poly([(cx, cy), (cx + 12 * math.cos(a), cy + 12 * math.sin(a)), (cx + 12 * math.cos(a + 0.16), cy + 12 * math.sin(a + 0.16))], alpha("#FFF4C0", 0.22))
    sc.sun(p, cx, cy, 0.9, "#FFE9A0")
    sc.hills(p, g + 0.4, 0.2, 3, "#8DB96A")
    sc.hills(p, g, 0.1, 2, "#6FA04A")
    sc.statue(p, -5.5, p.bottom + 0.6, 0.85, BLUE, BLUE_DARK, 1)
    # the enemy's statue in pieces
    sc.statue(p, 6.2, p.bottom + 0.35, 0.4, RED, RED_DARK, -1, part="left", tilt=-80, pivot=(6.2, p.bottom + 0.35))
    for x, r in ((5.2, 0.22), (7.3, 0.26), (7.7, 0.18), (5.7, 0.16)):
        p.poly([(x - r, p.bottom + 0.4), (x, p.bottom + 0.4 + r * 1.3), (x + r, p.bottom + 0.45), (x + r * 0.3, p.bottom + 0.35)], "#8C897F")
    for i, x in enumerate((-3.9, -3.2, -2.5, -1.8)):
        sc.soldier(p, x, p.bottom + 0.45 - (i % 2) * 0.12, 1.3, BLUE, 1, "cheer" if i % 2 else "sword")
    sc.banner(p, -7.2, p.bottom + 0.5, 2.2, BLUE, 1)
    p.box(p.left, p.bottom, p.right, p.bottom + 0.5, "#4E7A34")


# ---- the map ----

MAP_POINTS = [
    (-6.7, -2.9),
    (-5.6, -2.0), (-4.5, -2.75), (-3.3, -2.15), (-2.6, -1.0),
    (-1.45, -0.35), (-0.25, -1.05), (0.95, -1.9), (2.15, -1.4),
    (2.85, -0.25), (3.95, 0.45), (5.05, -0.3), (6.1, -1.15),
    (0.15, 1.35), (1.65, 2.45), (4.55, 2.1),
    (-5.55, 0.95), (-3.55, 2.25), (6.55, 2.55),
]

INK_MAP = "#5A4228"


@picture("Map/Valley", 16, 9, "The campaign map: the valley drawn on old paper, from the player's statue (left) to the enemy's (right).")
def map_valley(p):
    p.box(p.left, p.bottom, p.right, p.top, "#C9B283")
    p.box(p.left + 0.12, p.bottom + 0.12, p.right - 0.12, p.top - 0.12, "#E6D3A4")
    p.box(p.left + 0.3, p.bottom + 0.3, p.right - 0.3, p.top - 0.3, "#EEDDB2")
    # stains and wear
    for _ in range(14):
        p.circle(p.rng.uniform(-7, 7), p.rng.uniform(-4, 4), p.rng.uniform(0.3, 1.0), alpha("#C9A870", 0.12))
    # the northern mountains
    for i in range(11):
        x = -7.0 + i * 1.4 + p.rng.uniform(-0.2, 0.2)
        h = 1.0 + p.rng.uniform(0, 0.7)
        base = 2.9 + p.rng.uniform(-0.2, 0.2)
        p.poly([(x - 0.8, base), (x, base + h), (x + 0.8, base)], "#B59A6E")
        p.poly([(x, base + h), (x + 0.8, base), (x + 0.15, base)], "#9E845A")
        p.poly([(x - 0.22, base + h * 0.72), (x, base + h), (x + 0.22, base + h * 0.72), (x, base + h * 0.8)], "#F6EEDC")
    # the river from the mountains down through the valley
    river = [(-0.9, 3.0), (-0.7, 2.2), (-1.2, 1.3), (-0.6, 0.5), (0.4, 0.0), (1.4, -0.6), (1.2, -1.3), (1.7, -2.3), (1.4, -3.4), (1.6, -4.2)]
    p.line(river, 0.34, "#7FA8BE")
    p.line(river, 0.2, "#9CC2D4")
    # bridge where the road crosses the river
    p.rect(1.5, -1.6, 0.9, 0.2, "#8A6A44", 10)
    # forests
    for cx, cy, n in ((-4.2, -0.6, 7), (-6.2, 2.1, 5), (3.2, -2.9, 6), (5.6, 1.0, 5), (-1.6, 2.4, 4), (2.6, 1.4, 4)):
        for _ in range(n):
            x = cx + p.rng.uniform(-0.9, 0.9)
            y = cy + p.rng.uniform(-0.45, 0.45)
            p.poly([(x - 0.18, y), (x + 0.18, y), (x, y + 0.42)], "#6E8A52")
            p.poly([(x, y + 0.42), (x + 0.18, y), (x + 0.04, y)], "#5A7442")
    # hills
    for cx, cy in ((-2.2, -3.1), (0.0, -3.3), (4.6, -2.6), (-0.6, 1.9), (3.8, 1.6), (-6.6, -0.8)):
        p.poly(wave(cx - 0.8, cx + 0.8, cy, 0.12, 1, p.rng, 10) + [(cx + 0.8, cy - 0.05), (cx - 0.8, cy - 0.05)], "#CDB58A")
    # a lake
    p.ellipse(-3.0, 0.9, 0.8, 0.38, "#9CC2D4")
    p.ellipse(-3.0, 0.9, 0.6, 0.26, "#AFD0DE")
    # the two statues and their walls
    sc.statue(p, -7.25, -3.65, 0.2, BLUE, BLUE_DARK, 1)
    sc.wall(p, -6.45, -3.65, 0.3, 0.5, "#A39B8A")
    sc.statue(p, 7.05, -2.2, 0.2, RED, RED_DARK, -1)
    sc.wall(p, 6.55, -2.2, 0.3, 0.5, "#A39B8A")
    # a compass rose
    cx, cy = 6.8, -3.6
    p.circle(cx, cy, 0.48, alpha(INK_MAP, 0.15))
    for i in range(4):
        a = i * math.pi / 2
        p.poly([(cx + 0.5 * math.cos(a), cy + 0.5 * math.sin(a)), (cx + 0.1 * math.cos(a + 1.57), cy + 0.1 * math.sin(a + 1.57)),
                (cx, cy), (cx + 0.1 * math.cos(a - 1.57), cy + 0.1 * math.sin(a - 1.57))], INK_MAP if i % 2 == 0 else "#A8865A")
    # the faint road the trail follows between the story points
    road = MAP_POINTS[:13]
    p.line(road, 0.12, alpha("#B89868", 0.55))
    # paths out to the bonus places
    for a, b in ((5, 13), (13, 14), (10, 15), (4, 16), (16, 17), (15, 18)):
        dashed(p, MAP_POINTS[a], MAP_POINTS[b], alpha("#A8865A", 0.6))
    # the border
    p.line([(p.left + 0.2, p.bottom + 0.2), (p.right - 0.2, p.bottom + 0.2), (p.right - 0.2, p.top - 0.2), (p.left + 0.2, p.top - 0.2), (p.left + 0.2, p.bottom + 0.2)], 0.05, INK_MAP)


def dashed(p, a, b, color, dash=0.18, width=0.06):
    dx, dy = b[0] - a[0], b[1] - a[1]
    d = math.hypot(dx, dy)
    n = max(1, int(d / (dash * 2)))
    for i in range(n):
        t0, t1 = (2 * i) * dash / d, min(1.0, (2 * i + 1) * dash / d)
        p.line([(a[0] + dx * t0, a[1] + dy * t0), (a[0] + dx * t1, a[1] + dy * t1)], width, color)


@picture("Map/Dot", 1, 1, "A dot of the marching trail on the map.")
def map_dot(p):
    p.circle(0, 0, 0.5, "#5A2A1A")
    p.circle(0, 0, 0.36, "#B8402E")


@picture("Map/Point", 1, 1, "A place on the map: a round stone with room for the level's number.")
def map_point(p):
    p.circle(0, -0.04, 0.48, alpha("#000000", 0.25))
    p.circle(0, 0, 0.48, "#5A4228")
    p.circle(0, 0, 0.4, "#F4EBD8")
    p.circle(0, 0, 0.33, "#EAD9B0")


@picture("Map/Banner", 1, 1.2, "The marker of a won story level: a small blue pennant.")
def map_banner(p):
    p.line([(-0.35, -0.55), (-0.35, 0.55)], 0.08, "#5A3A22")
    p.poly([(-0.33, 0.55), (0.45, 0.38), (0.25, 0.22), (0.45, 0.06), (-0.33, 0.02)], BLUE)
    p.line([(-0.33, 0.55), (0.45, 0.38), (0.25, 0.22), (0.45, 0.06), (-0.33, 0.02)], 0.04, BLUE_DARK)


@picture("Map/BonusMarker", 1, 1, "The marker of an unlocked bonus level: a ring of stars (tinted by whether it is completed).")
def map_bonus(p):
    p.ring(0, 0, 0.38, 0.48, "#FFFFFF")
    for i in range(5):
        a = math.pi / 2 + i * 2 * math.pi / 5
        star(p, 0.43 * math.cos(a), 0.43 * math.sin(a), 0.1, "#FFFFFF")


@picture("Map/Flag", 0.95, 1.25, "The flag on the map that stands on the level to play: a pole with a blue flag.")
def map_flag(p):
    foot = (-0.3, p.bottom + 0.02)
    p.ellipse(foot[0], foot[1] + 0.02, 0.2, 0.05, alpha("#000000", 0.3))
    p.line([(foot[0], foot[1]), (foot[0], p.top - 0.05)], 0.07, "#3A2414")
    p.circle(foot[0], p.top - 0.06, 0.05, GOLD)
    pts = [(foot[0] + 0.03, p.top - 0.1), (p.right - 0.02, p.top - 0.22), (p.right - 0.18, p.top - 0.42), (p.right - 0.02, p.top - 0.62), (foot[0] + 0.03, p.top - 0.56)]
    p.poly(pts, BLUE)
    p.line(pts + [pts[0]], 0.035, BLUE_DARK)
    star(p, foot[0] + 0.26, p.top - 0.34, 0.09, GOLD)


@picture("Map/Trumpeter", 1.1, 1.5, "The trumpeter who stands on the map once the campaign is finished.")
def trumpeter(p):
    hand = sc.person(p, -0.15, p.bottom + 0.05, 1.25, BLUE, 1, "point", hat="#8C929C")
    x, y = hand
    p.poly([(x - 0.1, y + 0.02), (x + 0.35, y + 0.05), (x + 0.5, y + 0.16), (x + 0.5, y - 0.12), (x + 0.35, y - 0.03), (x - 0.1, y - 0.03)], GOLD)
    for i in range(3):
        p.line([(x + 0.56, y + 0.12 - i * 0.1), (x + 0.56 + 0.06, y + 0.18 - i * 0.12)], 0.02, INK)


@picture("Map/ComingSoon", 1, 1, "A signpost on the map's edge: more lands lie beyond.")
def coming_soon(p):
    p.line([(0, -0.5), (0, 0.35)], 0.08, "#5A3A22")
    p.poly([(-0.4, 0.38), (0.3, 0.38), (0.45, 0.22), (0.3, 0.06), (-0.4, 0.06)], "#A8865A")
    p.line([(-0.3, 0.22), (0.2, 0.22)], 0.04, INK_MAP)


# ---- the armory ----

def courtyard_ground(p, ground, color, edge):
    p.box(p.left, p.bottom, p.right, ground, color)
    for row in range(5):
        y = ground - 0.35 - row * 0.55
        off = 0.4 if row % 2 else 0.0
        for i in range(22):
            x = p.left + off + i * 0.8
            p.line([(x, y), (x, y + 0.5)], 0.03, edge)
        p.line([(p.left, y), (p.right, y)], 0.03, edge)


@picture("Armory/Courtyard", 16, 9, "The armory of the campaign: a castle courtyard with weapon racks and banners.")
def courtyard(p):
    sc.sky(p, "#8AB8E0", "#E0EEF6")
    sc.cloud(p, -5.5, 3.4, 1.0, alpha("#FFFFFF", 0.9))
    sc.cloud(p, 2.5, 3.0, 0.8, alpha("#FFFFFF", 0.9))
    # the castle wall behind
    p.box(p.left, -1.6, p.right, 1.8, "#9A968C")
    for i in range(17):
        x = p.left + 0.25 + i * 1.0
        p.box(x, 1.8, x + 0.5, 2.3, "#9A968C")
    for row in range(6):
        y = -1.6 + row * 0.57
        off = 0.45 if row % 2 else 0.0
        p.line([(p.left, y), (p.right, y)], 0.025, "#7E7A72")
        for i in range(18):
            x = p.left + off + i * 0.9
            p.line([(x, y), (x, y + 0.57)], 0.025, "#7E7A72")
    # the rampart the castle archer stands on
    p.box(-7.4, -1.6, -4.7, 0.55, "#8A867C")
    p.box(-7.4, 0.45, -4.7, 0.6, "#6E6B64")
    for i in range(4):
        p.box(-7.3 + i * 0.72, 0.6, -6.95 + i * 0.72, 0.95, "#8A867C")
    # banners on the wall
    for x in (-3.4, 0.6, 4.6):
        p.box(x - 0.4, -0.2, x + 0.4, 1.7, BLUE)
        p.poly([(x - 0.4, -0.2), (x, -0.55), (x + 0.4, -0.2)], BLUE)
        p.line([(x - 0.5, 1.7), (x + 0.5, 1.7)], 0.08, "#5A3A22")
        star(p, x, 0.9, 0.25, GOLD)
    # weapon racks
    for x in (-1.8, 2.8):
        p.box(x - 0.7, -1.5, x + 0.7, -1.35, "#6B4226")
        p.box(x - 0.7, -0.1, x + 0.7, 0.05, "#6B4226")
        for i in range(5):
            sx = x - 0.56 + i * 0.28
            p.line([(sx, -1.4), (sx, 0.35)], 0.05, "#AEB6C0")
            p.line([(sx - 0.09, -1.0), (sx + 0.09, -1.0)], 0.05, "#7A4E2C")
    courtyard_ground(p, -1.6, "#B8A88A", "#9A8A6E")
    # an anvil and a barrel
    p.poly([(0.6, -3.9), (1.3, -3.9), (1.2, -3.6), (1.5, -3.35), (0.3, -3.35), (0.5, -3.6)], "#4A4A52")
    p.ellipse(-7.3, -3.6, 0.45, 0.6, "#7A4E2C")
    p.line([(-7.72, -3.4), (-6.88, -3.4)], 0.05, "#3A2414")
    p.line([(-7.72, -3.85), (-6.88, -3.85)], 0.05, "#3A2414")


@picture("Armory/Arena", 16, 9, "The armory of the tournament: the sand of the arena under the crowd's stands.")
def arena(p):
    sc.sky(p, "#6A98C8", "#D8E8F4")
    p.box(p.left, -1.2, p.right, 2.6, "#8A6A4A")
    for row in range(5):
        y = -1.0 + row * 0.7
        p.box(p.left, y, p.right, y + 0.12, "#6B4E34")
        for i in range(34):
            x = p.left + 0.25 + i * 0.48 + (0.24 if row % 2 else 0)
            c = ["#C8382B", "#2F62D0", "#E8C040", "#4E8A3A", "#E8E0D0"][(i * 7 + row * 3) % 5]
            p.circle(x, y + 0.32, 0.13, mix(c, "#3A2A1A", 0.3))
            p.circle(x, y + 0.5, 0.08, "#D8B090")
    for i in range(9):
        x = p.left + 0.9 + i * 1.8
        p.line([(x, 2.6), (x, 3.6)], 0.05, "#5A3A22")
        p.poly([(x, 3.58), (x + 0.5, 3.4), (x, 3.22)], ["#C8382B", "#2F62D0", "#E8C040"][i % 3])
    p.box(p.left, -1.6, p.right, -1.2, "#5A4028")
    p.box(p.left, p.bottom, p.right, -1.6, "#E0C890")
    for _ in range(60):
        p.circle(p.rng.uniform(-8, 8), p.rng.uniform(-4.4, -1.8), 0.03, "#C8A870")


@picture("Armory/Night", 16, 9, "The armory of the endless nights: the camp by moonlight, torches burning.")
def night(p):
    sc.sky(p, "#0E1226", "#2E2A4E")
    sc.stars(p, 80, -0.5)
    sc.moon(p, 4.6, 3.0, 0.7, "#141A32")
    p.box(p.left, -1.6, p.right, 1.4, "#2E2C3A")
    for i in range(17):
        x = p.left + 0.25 + i * 1.0
        p.box(x, 1.4, x + 0.5, 1.85, "#2E2C3A")
    p.box(-7.4, -1.6, -4.7, 0.55, "#3A3846")
    p.box(-7.4, 0.45, -4.7, 0.6, "#26242E")
    for x in (-3.8, 0.2, 4.2):
        p.line([(x, -0.8), (x, 0.6)], 0.08, "#4A3020")
        p.circle(x, 0.75, 0.3, alpha("#FF9A30", 0.25))
        p.circle(x, 0.72, 0.14, "#FF9A30")
        p.circle(x, 0.76, 0.07, "#FFE080")
    courtyard_ground(p, -1.6, "#3A3A42", "#2A2A32")
    for x in (-2.6, 2.2):
        p.line([(x - 0.6, -1.7), (x + 0.6, -0.9)], 0.12, "#5A4030")
        p.line([(x + 0.6, -1.7), (x - 0.6, -0.9)], 0.12, "#5A4030")


@picture("Armory/StandShadow", 1.2, 0.3, "The shadow under a preview figure in the armory.")
def stand_shadow(p):
    p.ellipse(0, 0, 0.55, 0.12, alpha("#000000", 0.35))


@picture("Armory/BarEmpty", 4.2, 1, "An upgrade's progress bar, empty: three dark segments.")
def bar_empty(p):
    for i in range(3):
        x = -1.4 + i * 1.4
        p.rect(x, 0, 1.3, 0.9, "#1A120C")
        p.rect(x, 0, 1.14, 0.7, "#3A2C20")


@picture("Armory/BarFull", 4.2, 1, "An upgrade's progress bar, filled: three gold segments (drawn cut to the share bought).")
def bar_full(p):
    for i in range(3):
        x = -1.4 + i * 1.4
        p.rect(x, 0, 1.3, 0.9, "#1A120C")
        p.rect(x, 0, 1.14, 0.7, "#E8B830")
        p.rect(x, 0.15, 1.14, 0.2, "#FFE27A")


@picture("Armory/FullStamp", 1, 1, "The stamp on a fully upgraded box: a gold star in a ring.")
def full_stamp(p):
    p.circle(0, 0, 0.48, "#1A120C")
    p.circle(0, 0, 0.42, "#4E8A3A")
    star(p, 0, 0.02, 0.32, GOLD)


def icon_frame(p):
    p.circle(0, 0, 0.48, alpha("#000000", 0.0))


def upgrade_icon(name, comment):
    def register(draw):
        picture("Armory/" + name, 1, 1, "Upgrade icon: " + comment)(draw)
        return draw
    return register


@upgrade_icon("UpgradePickaxe", "the miner's pick axe.")
def icon_pickaxe(p):
    p.line([(-0.3, -0.4), (0.25, 0.3)], 0.1, "#7A4E2C")
    p.poly([(-0.1, 0.42), (0.1, 0.25), (0.45, 0.05), (0.2, 0.32), (0.38, 0.45), (0.05, 0.35)], "#AEB6C0")
    p.line([(-0.05, 0.45), (0.2, 0.3), (0.46, 0.02)], 0.05, "#4A525C")


@upgrade_icon("UpgradeBag", "the miner's bag of gold.")
def icon_bag(p):
    p.ellipse(0, -0.12, 0.36, 0.32, "#8A6A44")
    p.poly([(-0.15, 0.18), (0.15, 0.18), (0.2, 0.34), (-0.2, 0.34)], "#7A5A34")
    p.line([(-0.18, 0.2), (0.18, 0.2)], 0.06, "#4A3018")
    sc.gold_pile(p, 0.0, 0.22, 0.45)


@upgrade_icon("UpgradeCrown", "the statue's crown.")
def icon_crown(p):
    p.poly([(-0.4, -0.25), (0.4, -0.25), (0.45, 0.25), (0.22, 0.0), (0.0, 0.35), (-0.22, 0.0), (-0.45, 0.25)], GOLD)
    p.rect(0, -0.3, 0.82, 0.12, "#B8860B")
    for x in (-0.22, 0.0, 0.22):
        p.circle(x, -0.3, 0.04, "#C8382B")


@upgrade_icon("UpgradeStatue", "the statue grown taller.")
def icon_statue(p):
    sc.statue(p, 0.0, -0.45, 0.15, BLUE, BLUE_DARK, 1)
    p.poly([(0.32, 0.1), (0.46, 0.1), (0.39, 0.3)], "#4E8A3A")
    p.line([(0.39, -0.2), (0.39, 0.12)], 0.05, "#4E8A3A")


@upgrade_icon("UpgradeHelmet", "the sword fighter's helmet.")
def icon_helmet(p):
    p.poly([(-0.38, -0.2), (-0.4, 0.05), (-0.3, 0.28), (0.0, 0.4), (0.3, 0.28), (0.4, 0.05), (0.38, -0.2)], "#9AA3AE")
    p.rect(0, -0.22, 0.84, 0.1, "#6A707A")
    p.rect(0.05, -0.05, 0.1, 0.4, "#6A707A")
    p.poly([(0.0, 0.4), (-0.3, 0.5), (-0.2, 0.32)], "#C8382B")


@upgrade_icon("UpgradeSword", "the sword fighter's sword.")
def icon_sword(p):
    p.poly([(-0.32, -0.28), (0.3, 0.34), (0.4, 0.42), (0.34, 0.3), (-0.28, -0.32)], "#D5DCE4")
    p.line([(-0.32, -0.28), (0.35, 0.36)], 0.03, "#8A929C")
    p.line([(-0.4, -0.2), (-0.2, -0.4)], 0.08, "#C9962A")
    p.line([(-0.32, -0.32), (-0.44, -0.44)], 0.08, "#7A4E2C")


@upgrade_icon("UpgradeTower", "the archers on the castle wall.")
def icon_tower(p):
    sc.wall(p, 0.0, -0.45, 0.7, 0.55, "#9A968C")
    p.line([(0.1, 0.22), (0.1, 0.42)], 0.04, "#6B4220")
    p.circle(-0.05, 0.28, 0.1, "#F0C08E")
    p.line([(0.12, 0.05), (0.12, 0.5)], 0.02, "#6B4220")


@upgrade_icon("UpgradeQuiver", "the archer's quiver.")
def icon_quiver(p):
    p.rect(0.0, -0.08, 0.3, 0.7, "#7A4E2C", -20)
    for dx in (-0.08, 0.02, 0.12):
        p.line([(dx + 0.02, 0.2), (dx + 0.16, 0.48)], 0.03, "#8A6A44")
        p.poly([(dx + 0.1, 0.42), (dx + 0.22, 0.48), (dx + 0.16, 0.36)], "#F4EBD8")


@upgrade_icon("UpgradeSpearHelmet", "the spear bearer's crested helmet.")
def icon_spear_helmet(p):
    p.poly([(-0.36, -0.3), (-0.38, 0.05), (-0.25, 0.25), (0.0, 0.32), (0.25, 0.25), (0.38, 0.05), (0.36, -0.3), (0.18, -0.3), (0.18, -0.05), (-0.18, -0.05), (-0.18, -0.3)], "#C9962A")
    p.poly([(-0.3, 0.25), (-0.1, 0.5), (0.3, 0.48), (0.38, 0.3), (0.0, 0.3)], "#C8382B")


@upgrade_icon("UpgradeSpear", "the spear bearer's spear.")
def icon_spear(p):
    p.line([(-0.4, -0.4), (0.3, 0.3)], 0.07, "#8A6A44")
    p.poly([(0.22, 0.3), (0.45, 0.45), (0.3, 0.22)], "#CFCFCF")


@upgrade_icon("UpgradeShield", "the spear bearer's shield.")
def icon_shield(p):
    p.circle(0, 0, 0.42, "#6A4A2A")
    p.circle(0, 0, 0.34, "#C9962A")
    p.circle(0, 0, 0.12, "#F4EBD8")


@upgrade_icon("UpgradeHat", "the caster's tall hat.")
def icon_hat(p):
    p.poly([(-0.4, -0.3), (0.4, -0.3), (0.1, 0.45), (-0.05, 0.38)], "#5A3A8A")
    p.rect(0, -0.3, 0.9, 0.1, "#3A2260")
    star(p, 0.02, 0.0, 0.1, GOLD)


@upgrade_icon("UpgradeStaff", "the caster's staff.")
def icon_staff(p):
    p.line([(-0.3, -0.45), (0.15, 0.25)], 0.07, "#6B4226")
    p.circle(0.2, 0.32, 0.14, "#7FE3F5")
    p.circle(0.2, 0.32, 0.07, "#FFFFFF")


@upgrade_icon("UpgradeGiant", "the giant's growth.")
def icon_giant(p):
    p.circle(0, 0.15, 0.22, "#D39F70")
    p.poly([(-0.38, -0.45), (0.38, -0.45), (0.28, -0.05), (-0.28, -0.05)], "#6B5440")
    p.line([(-0.42, 0.3), (-0.42, 0.48)], 0.05, "#4E8A3A")
    p.poly([(-0.5, 0.45), (-0.34, 0.45), (-0.42, 0.55)], "#4E8A3A")


@upgrade_icon("UpgradeBarricade", "the barricade for the night.")
def icon_barricade(p):
    for x in (-0.25, 0.0, 0.25):
        p.poly([(x - 0.07, -0.4), (x + 0.07, -0.4), (x + 0.07, 0.3), (x, 0.42), (x - 0.07, 0.3)], "#8A6A44")
    p.line([(-0.42, -0.1), (0.42, 0.12)], 0.07, "#5A3A22")


# ---- small signs ----

@picture("NoticeSign", 1, 1, "The sign on the notice of something not in the game yet: a wooden sign with a hammer.")
def notice_sign(p):
    p.line([(0, -0.48), (0, 0.0)], 0.1, "#5A3A22")
    p.rect(0, 0.15, 0.9, 0.5, "#A8865A")
    p.rect(0, 0.15, 0.8, 0.4, "#C9A878")
    p.line([(-0.25, 0.02), (0.18, 0.3)], 0.07, "#6B4226")
    p.rect(0.22, 0.32, 0.22, 0.12, "#6A707A", 33)


@picture("IconUpgradePoint", 1, 1, "The upgrade point: a gold star on an anvil.")
def upgrade_point(p):
    p.poly([(-0.36, -0.32), (0.36, -0.32), (0.28, -0.12), (0.44, 0.0), (-0.44, 0.0), (-0.26, -0.12)], "#4A4A52")
    star(p, 0, 0.2, 0.3, GOLD)
    star(p, 0, 0.2, 0.16, "#FFE58A")


# ---- output ----

SVG_HEAD = '<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="%s %s %s %s">'


def svg(p, shapes, scale=80):
    out = [SVG_HEAD % (p.width * scale, p.height * scale, p.left, -p.top, p.width, p.height)]
    for s in shapes:
        c = s["color"]
        rgb, op = c[:7], (int(c[7:9], 16) / 255 if len(c) > 7 else 1)
        k = s["kind"]
        if k == "Rectangle":
            cx, cy = s["center"]
            w, h = s["size"]
            out.append('<rect x="%f" y="%f" width="%f" height="%f" fill="%s" fill-opacity="%f" transform="rotate(%f %f %f)"/>'
                       % (cx - w / 2, -cy - h / 2, w, h, rgb, op, -s.get("rotation", 0), cx, -cy))
        elif k == "Circle":
            out.append('<circle cx="%f" cy="%f" r="%f" fill="%s" fill-opacity="%f"/>' % (s["center"][0], -s["center"][1], s["radius"], rgb, op))
        elif k == "Ring":
            r = (s["radius"] + s["innerRadius"]) / 2
            out.append('<circle cx="%f" cy="%f" r="%f" fill="none" stroke="%s" stroke-opacity="%f" stroke-width="%f"/>'
                       % (s["center"][0], -s["center"][1], r, rgb, op, s["radius"] - s["innerRadius"]))
        elif k == "Polygon":
            pts = " ".join("%f,%f" % (x, -y) for x, y in s["points"])
            out.append('<polygon points="%s" fill="%s" fill-opacity="%f"/>' % (pts, rgb, op))
        elif k == "Line":
            pts = " ".join("%f,%f" % (x, -y) for x, y in s["points"])
            out.append('<polyline points="%s" fill="none" stroke="%s" stroke-opacity="%f" stroke-width="%f" stroke-linecap="round" stroke-linejoin="round"/>'
                       % (pts, rgb, op, s["width"]))
    out.append("</svg>")
    return "\n".join(out)


def main(pictures=None, maker="make_pictures.py", doc=__doc__):
    """Writes the pictures (this generator's, or another generator's list) and, when asked, an SVG of each."""
    parser = argparse.ArgumentParser(description=doc, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--preview", help="also write an SVG of every picture into this folder")
    parser.add_argument("--only", help="only the pictures whose name contains this")
    args = parser.parse_args()
    total = 0
    for name, width, height, comment, draw in (PICTURES if pictures is None else pictures):
        if args.only and args.only not in name:
            continue
        p = Picture(name, width, height, comment)
        p.maker = maker
        draw(p)
        path = os.path.join(SPRITES, name + ".json")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        count = p.write(path)
        total += count
        if args.preview:
            os.makedirs(args.preview, exist_ok=True)
            out = os.path.join(args.preview, name.replace("/", "_"))
            with open(out + ".svg", "w") as f:
                f.write(svg(p, p.clipped(), scale=max(20, int(1200 / max(width, height)))))
        print("%-28s %4d shapes" % (name, count))
    print("%d shapes in all" % total)


if __name__ == "__main__":
    main()
