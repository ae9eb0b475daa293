#!/usr/bin/env python3
"""Writes the main menu's, the guide's and the credits' pictures as shape sprites under content/Sprites/MainMenu:
the menu's backdrop and title cover, the three cards of the play panel, and the icons of the menu's buttons.

    python3 tools/pictures/make_menu_pictures.py                  # writes the JSON files
    python3 tools/pictures/make_menu_pictures.py --preview /tmp/p # also an SVG of each

Python 3, standard library only. Change this generator and run it again rather than editing the JSON.
"""

import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from piclib import shade, alpha  # noqa: E402
import scenery as sc  # noqa: E402
from scenery import BLUE, BLUE_DARK, RED, RED_DARK, GOLD, INK  # noqa: E402
import make_pictures as mp  # noqa: E402

PICTURES = []
picture = mp.registry(PICTURES)


# ---- the backdrop and the cover ----

@picture("MainMenu/Backdrop", 22, 12.4, "The main menu's backdrop: the valley at sunrise, the blue statue on the left and the red one far off on the right; wide and tall enough for any window.")
def backdrop(p):
    g = -2.6
    sc.sky(p, "#3C6AA8", "#F6C98A", g - 0.2, p.top)
    sc.sky(p, "#F6C98A", "#FBE3B4", g - 0.2, g + 1.6, bands=8)
    cx, cy = 1.2, g + 1.3
    for i in range(16):
        a = i * math.pi / 8 + 0.1
        p.poly([(cx, cy), (cx + 16 * math.cos(a), cy + 16 * math.sin(a)), (cx + 16 * math.cos(a + 0.12), cy + 16 * math.sin(a + 0.12))], alpha("#FFF2C8", 0.12))
    sc.sun(p, cx, cy, 0.75, "#FFE7A0")
    for x, y, s in ((-7.5, 3.4, 1.0), (-2.5, 4.3, 0.8), (4.5, 3.8, 1.1), (8.6, 4.6, 0.7)):
        sc.cloud(p, x, y, s, alpha("#FFF4E4", 0.85))
    for x in range(-11, 12, 3):
        sc.mountain(p, x + p.rng.uniform(-0.7, 0.7), g + 0.9, 4.6, 2.2 + p.rng.uniform(0, 1.3), "#8E86A8", snow="#F4EAF0")
    sc.hills(p, g + 0.85, 0.3, 5, "#93A878")
    sc.hills(p, g + 0.35, 0.2, 4, "#7FA35C")
    # the enemy's camp far off on the right
    sc.wall(p, 4.7, g + 0.25, 0.6, 0.9, "#8F877C")
    sc.statue(p, 6.1, g + 0.2, 0.34, RED, RED_DARK, -1, tint=("#C8B8C8", 0.3))
    sc.banner(p, 5.3, g + 0.25, 0.85, RED, -1)
    sc.banner(p, 7.2, g + 0.25, 0.8, RED, -1)
    # the gold between the two camps
    sc.mountain(p, 1.7, g - 0.05, 2.2, 0.95, "#8A7A68")
    sc.gold_pile(p, 1.7, g - 0.05, 0.7)
    for x in (-3.0, -2.3, 3.3, 8.4, 9.6, -9.2):
        sc.tree(p, x + p.rng.uniform(-0.2, 0.2), g - 0.3 - p.rng.uniform(0, 0.3), 1.0, "#4E8A3E")
    # the near ground where the player's camp stands
    near = g - 1.05
    sc.hills(p, g - 0.35, 0.12, 3, "#6FA04A", floor=p.bottom)
    sc.grass(p, p.left, p.right, near - 0.2, shade("#6FA04A", 0.8), 90, 0.12)
    p.box(p.left, p.bottom, p.right, near - 0.55, "#5E8E3E")
    sc.grass(p, p.left, p.right, near - 0.6, shade("#5E8E3E", 0.8), 90, 0.14)
    p.poly([(-0.8, g - 0.2), (0.6, g - 0.2), (3.2, p.bottom), (-3.4, p.bottom)], "#B89A68")
    p.poly([(-0.3, g - 0.2), (0.2, g - 0.2), (1.2, p.bottom), (-1.5, p.bottom)], "#CBAE7C")
    sc.wall(p, -4.6, near + 0.3, 0.8, 2.0)
    sc.statue(p, -6.5, near, 0.72, BLUE, BLUE_DARK, 1)
    sc.banner(p, -5.3, near + 0.2, 1.5, BLUE, 1)
    sc.banner(p, -8.4, near + 0.2, 1.4, BLUE, 1)


@picture("MainMenu/Cover", 22, 12.4, "The title cover that shows for the first moments: a great statue against the dawn.")
def cover(p):
    sc.sky(p, "#141A2E", "#B4563A", p.bottom, p.top, bands=40)
    sc.stars(p, 70, 1.0)
    cx, cy = 0.0, -2.2
    for i in range(22):
        a = i * math.pi / 11
        p.poly([(cx, cy), (cx + 18 * math.cos(a), cy + 18 * math.sin(a)), (cx + 18 * math.cos(a + 0.09), cy + 18 * math.sin(a + 0.09))], alpha("#FFD9A0", 0.08))
    p.circle(cx, cy, 3.2, alpha("#FFCF90", 0.12))
    p.circle(cx, cy, 2.2, alpha("#FFCF90", 0.18))
    sc.hills(p, -3.2, 0.25, 4, "#2A2030")
    sc.statue(p, 0.0, -3.6, 0.72, BLUE, BLUE_DARK, 1, tint=("#0E0C18", 0.55))
    p.box(p.left, p.bottom, p.right, -3.55, "#1A1420")


# ---- the play panel's cards ----

@picture("MainMenu/CardCampaign", 3.2, 2.0, "The campaign card: the flag planted on the road to the enemy's statue.")
def card_campaign(p):
    g = p.bottom + 0.55
    sc.sky(p, "#6FA8DC", "#D8ECF8", g - 0.1, bands=10)
    sc.sun(p, p.left + 0.6, p.top - 0.45, 0.2)
    sc.hills(p, g + 0.35, 0.08, 3, "#9CC08A")
    sc.hills(p, g, 0.05, 2, "#6FA04A", floor=p.bottom)
    sc.statue(p, 1.2, g - 0.05, 0.16, RED, RED_DARK, -1)
    mp.dashed(p, (-1.2, p.bottom + 0.2), (0.9, g - 0.05), "#5A4228")
    p.line([(-1.0, p.bottom + 0.15), (-1.0, p.bottom + 1.05)], 0.05, "#5A3A22")
    p.poly([(-1.0, p.bottom + 1.05), (-0.45, p.bottom + 0.92), (-1.0, p.bottom + 0.76)], BLUE)


@picture("MainMenu/CardEndless", 3.2, 2.0, "The endless card: the dead rise from the graves under the moon.")
def card_endless(p):
    g = p.bottom + 0.5
    sc.sky(p, "#0E1428", "#34406A", g, bands=10)
    sc.stars(p, 18, g + 0.6)
    sc.moon(p, 0.95, p.top - 0.5, 0.26, "#1A2240")
    sc.hills(p, g + 0.1, 0.06, 2, "#1E2A22", floor=p.bottom)
    for x in (-1.1, -0.3, 0.6):
        p.box(x - 0.1, g - 0.05, x + 0.1, g + 0.3, "#6A6E74")
        p.circle(x, g + 0.3, 0.1, "#6A6E74")
    for x, h in ((-0.7, 0.75), (0.15, 0.9), (1.05, 0.7)):
        sc.person(p, x, p.bottom + 0.1, h, "#5A6A4A", -1, "point", skin="#9DB08A")


@picture("MainMenu/CardTournament", 3.2, 2.0, "The tournament card: the crown above the arena's banners.")
def card_tournament(p):
    g = p.bottom + 0.45
    sc.sky(p, "#7A5AA8", "#F0C8A0", g, bands=10)
    p.box(p.left, p.bottom, p.right, g + 0.3, "#A88A60")
    for i in range(8):
        x = p.left + 0.2 + i * 0.4
        p.box(x - 0.14, g + 0.3, x + 0.14, g + 0.42, "#A88A60")
    p.box(p.left, p.bottom, p.right, g, "#C8A878")
    for x, c in ((-1.1, BLUE), (-0.4, RED), (0.4, "#3A8A4A"), (1.1, "#C8A030")):
        sc.banner(p, x, g + 0.35, 0.55, c, 1)
    cx, cy, r = 0.0, p.top - 0.55, 0.34
    p.poly([(cx - r, cy - r * 0.5), (cx + r, cy - r * 0.5), (cx + r * 1.1, cy + r * 0.6), (cx + r * 0.5, cy + r * 0.05), (cx, cy + r * 0.8),
            (cx - r * 0.5, cy + r * 0.05), (cx - r * 1.1, cy + r * 0.6)], GOLD)
    p.box(cx - r, cy - r * 0.62, cx + r, cy - r * 0.42, "#C8962A")
    for dx in (-0.5, 0.0, 0.5):
        p.circle(cx + dx * r, cy - r * 0.52, 0.04, "#C8382B")


# ---- icons of the menu's buttons (1 x 1, drawn about the centre) ----

def icon(name, comment):
    return picture("MainMenu/" + name, 1, 1, comment)


@icon("IconTournament", "The tournament: two crossed swords under a crown.")
def icon_tournament(p):
    for a in (40, 140):
        t = math.radians(a)
        dx, dy = math.cos(t), math.sin(t)
        p.line([(-0.32 * dx, -0.32 * dy - 0.06), (0.32 * dx, 0.32 * dy - 0.06)], 0.09, INK)
        p.line([(-0.32 * dx, -0.32 * dy - 0.06), (0.32 * dx, 0.32 * dy - 0.06)], 0.06, "#D5DCE4")
        p.line([(-0.28 * dx - 0.08 * dy, -0.28 * dy + 0.08 * dx - 0.06), (-0.28 * dx + 0.08 * dy, -0.28 * dy - 0.08 * dx - 0.06)], 0.07, "#8A5A2E")
    p.poly([(-0.2, 0.22), (0.2, 0.22), (0.24, 0.42), (0.1, 0.32), (0.0, 0.44), (-0.1, 0.32), (-0.24, 0.42)], GOLD)


@icon("IconGuide", "The guide: an open book.")
def icon_guide(p):
    p.poly([(-0.42, 0.28), (0.0, 0.2), (0.42, 0.28), (0.42, -0.3), (0.0, -0.38), (-0.42, -0.3)], "#6B4226")
    p.poly([(-0.38, 0.25), (-0.02, 0.18), (-0.02, -0.32), (-0.38, -0.25)], "#F4EBD8")
    p.poly([(0.38, 0.25), (0.02, 0.18), (0.02, -0.32), (0.38, -0.25)], "#EAD9B0")
    for i in range(4):
        y = 0.1 - i * 0.1
        p.line([(-0.32, y + 0.02), (-0.08, y - 0.02)], 0.025, "#8A7A60")
        p.line([(0.08, y - 0.02), (0.32, y + 0.02)], 0.025, "#8A7A60")


@icon("IconAchievements", "The achievements: a medal on its ribbon.")
def icon_achievements(p):
    p.poly([(-0.2, 0.42), (-0.04, 0.42), (0.06, 0.05), (-0.1, 0.05)], "#2F62D0")
    p.poly([(0.2, 0.42), (0.04, 0.42), (-0.06, 0.05), (0.1, 0.05)], "#C8382B")
    p.circle(0, -0.12, 0.27, "#B8860B")
    p.circle(0, -0.12, 0.21, GOLD)
    mp.star(p, 0, -0.12, 0.13, "#FFF2B0")


@icon("IconLeaderboard", "The leaderboards: a podium of three.")
def icon_leaderboard(p):
    p.box(-0.42, -0.38, -0.14, 0.0, "#B8B8C0")
    p.box(-0.14, -0.38, 0.14, 0.22, GOLD)
    p.box(0.14, -0.38, 0.42, -0.12, "#C87A3A")
    mp.star(p, 0, 0.36, 0.1, "#FFF2B0")


@icon("IconStore", "The store: a merchant's tent.")
def icon_store(p):
    p.poly([(-0.44, 0.05), (0.0, 0.42), (0.44, 0.05)], "#C8382B")
    for i in range(4):
        x0 = -0.44 + i * 0.22
        p.poly([(x0, 0.05), (x0 + 0.22, 0.05), (x0 + 0.18, -0.06), (x0 + 0.04, -0.06)], "#F4EBD8" if i % 2 else "#C8382B")
    p.box(-0.36, -0.4, 0.36, -0.06, "#8A5A32")
    p.box(-0.12, -0.4, 0.12, -0.14, "#3A2616")
    sc.gold_pile(p, 0.26, -0.4, 0.35)


@icon("IconGems", "The gems: a cut jewel.")
def icon_gems(p):
    p.poly([(-0.36, 0.12), (-0.18, 0.34), (0.18, 0.34), (0.36, 0.12), (0.0, -0.38)], "#2E9AD0")
    p.poly([(-0.36, 0.12), (0.36, 0.12), (0.0, -0.38)], "#1E6EA8")
    p.poly([(-0.18, 0.34), (0.0, 0.12), (0.18, 0.34)], "#7FD0F0")
    p.poly([(-0.36, 0.12), (-0.18, 0.34), (-0.1, 0.12)], "#5AB8E8")


@icon("IconSkins", "The skins: a round helmet with a plume.")
def icon_skins(p):
    p.ellipse(0, -0.02, 0.32, 0.3, "#9AA3AE", n=32)
    p.box(-0.32, -0.3, 0.32, -0.02, "#9AA3AE")
    p.box(-0.36, -0.32, 0.36, -0.22, "#7A838E")
    p.box(-0.2, -0.2, 0.2, -0.08, "#2A2A30")
    p.box(-0.03, -0.2, 0.03, 0.0, "#9AA3AE")
    p.poly([(-0.04, 0.26), (0.06, 0.26), (0.34, 0.46), (0.1, 0.44)], "#C8382B")
    p.poly([(-0.04, 0.26), (0.1, 0.44), (-0.14, 0.46)], "#E8584A")


@icon("IconChest", "The chests: a bound wooden chest.")
def icon_chest(p):
    p.box(-0.4, -0.34, 0.4, 0.06, "#8A5A32")
    p.poly([(-0.4, 0.06), (0.4, 0.06), (0.36, 0.26), (0.2, 0.34), (-0.2, 0.34), (-0.36, 0.26)], "#A8703C")
    for x in (-0.26, 0.26):
        p.box(x - 0.05, -0.34, x + 0.05, 0.33, "#C9A54A")
    p.box(-0.4, 0.03, 0.4, 0.09, "#C9A54A")
    p.box(-0.07, -0.08, 0.07, 0.1, "#F2C230")


@icon("IconCredits", "The credits: a quill over a scroll.")
def icon_credits(p):
    p.box(-0.34, -0.3, 0.3, 0.26, "#EAD9B0")
    p.circle(-0.34, -0.02, 0.06, "#C8B088")
    for i in range(4):
        y = 0.14 - i * 0.12
        p.line([(-0.22, y), (0.18, y)], 0.025, "#8A7A60")
    p.poly([(0.38, 0.42), (0.44, 0.34), (0.04, -0.22), (0.0, -0.18)], "#F4F4F0")
    p.line([(0.03, -0.2), (-0.04, -0.32)], 0.03, INK)


@icon("IconLanguage", "The language: a globe.")
def icon_language(p):
    p.circle(0, 0, 0.4, "#1E6EA8")
    p.circle(0, 0, 0.36, "#4AA0D8")
    for pts in ([(-0.3, 0.1), (-0.1, 0.26), (0.02, 0.12), (-0.1, -0.04), (-0.24, -0.1)],
                [(0.06, -0.06), (0.26, 0.02), (0.3, -0.2), (0.12, -0.3)],
                [(0.1, 0.3), (0.24, 0.24), (0.16, 0.16)]):
        p.poly(pts, "#6FB04A")
    p.ring(0, 0, 0.36, 0.4, "#1A3A5A")
    p.line([(-0.36, 0.0), (0.36, 0.0)], 0.02, alpha("#FFFFFF", 0.5))
    p.line([(0.0, -0.36), (0.0, 0.36)], 0.02, alpha("#FFFFFF", 0.5))


@icon("IconPlay", "Play: a sword pointing up.")
def icon_play(p):
    p.poly([(-0.07, -0.1), (0.07, -0.1), (0.07, 0.3), (0.0, 0.44), (-0.07, 0.3)], "#D5DCE4")
    p.box(-0.24, -0.16, 0.24, -0.08, "#C9A54A")
    p.box(-0.05, -0.4, 0.05, -0.16, "#7A4E2C")
    p.circle(0, -0.42, 0.06, "#C9A54A")


# ---- the guide ----

@picture("MainMenu/GuideStand", 3, 0.6, "The ground a unit of the guide stands on: a patch of grass with its shadow.")
def guide_stand(p):
    p.ellipse(0, 0, 1.45, 0.26, "#5E8E3E")
    p.ellipse(0, 0.03, 1.3, 0.2, "#6FA04A")
    p.ellipse(0, 0.04, 0.7, 0.1, alpha("#000000", 0.3))
    sc.grass(p, -1.2, 1.2, 0.0, shade("#6FA04A", 0.8), 24, 0.1)


@icon("IconHealth", "Health: a red heart.")
def icon_health(p):
    p.circle(-0.17, 0.1, 0.2, "#C8382B")
    p.circle(0.17, 0.1, 0.2, "#C8382B")
    p.poly([(-0.36, 0.04), (0.36, 0.04), (0.0, -0.38)], "#C8382B")
    p.circle(-0.2, 0.16, 0.06, "#F07A6A")


@icon("IconDamage", "Damage: a sword striking.")
def icon_damage(p):
    t = math.radians(45)
    dx, dy = math.cos(t), math.sin(t)
    p.line([(-0.3 * dx, -0.3 * dy), (0.38 * dx, 0.38 * dy)], 0.12, INK)
    p.line([(-0.3 * dx, -0.3 * dy), (0.38 * dx, 0.38 * dy)], 0.08, "#D5DCE4")
    p.line([(-0.22 * dx - 0.12 * dy, -0.22 * dy + 0.12 * dx), (-0.22 * dx + 0.12 * dy, -0.22 * dy - 0.12 * dx)], 0.08, "#C9A54A")
    p.line([(-0.3 * dx, -0.3 * dy), (-0.42 * dx, -0.42 * dy)], 0.08, "#7A4E2C")


if __name__ == "__main__":
    mp.main(PICTURES, "make_menu_pictures.py", __doc__)
