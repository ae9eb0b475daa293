#!/usr/bin/env python3
"""Writes the achievement pictures: content/Sprites/Achievements/<TYPE>.json, one per achievement.

    python3 tools/pictures/make_achievement_pictures.py      # from anywhere

Every picture is a medal drawn from simple shapes: a disc in the colour of the achievement's kind, a ring
in the colour of its difficulty, and a motif shared by related achievements (a statue for finishing the
campaign, a sword, a bow, a spear and shield, a staff, a fist, gold, a crown, a moon, a skull, ...). Only
the standard library is used; the files are committed, so nothing needs Python to build or test.
"""

import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "content", "Sprites", "Achievements"))

BRONZE, SILVER, RUBY, GOLD = "#B87333", "#C8CDD2", "#C23B30", "#E8C04A"
DISC = {
    "campaign": "#3E5A7A", "kill": "#6E2A22", "move": "#4E3A6A", "economy": "#6A5320", "army": "#2F5E3A",
    "upgrade": "#355A66", "crown": "#5A2E5E", "night": "#1E2A4A", "dead": "#3A3A34", "percent": "#24514A",
}


def rect(cx, cy, w, h, color, rotation=0.0):
    s = {"kind": "Rectangle", "center": [cx, cy], "size": [w, h], "color": color}
    if rotation:
        s["rotation"] = rotation
    return s


def circle(cx, cy, r, color):
    return {"kind": "Circle", "center": [cx, cy], "radius": r, "color": color}


def ring(cx, cy, inner, outer, color):
    return {"kind": "Ring", "center": [cx, cy], "innerRadius": inner, "radius": outer, "color": color}


def poly(points, color):
    return {"kind": "Polygon", "points": [list(p) for p in points], "color": color}


def line(points, width, color):
    return {"kind": "Line", "points": [list(p) for p in points], "width": width, "color": color}


# ---- motifs, drawn inside a disc of radius 0.4 about the centre ----

def statue():
    return [rect(0, -0.25, 0.36, 0.08, "#9A8F7A"), rect(0, -0.19, 0.26, 0.06, "#B3A88F"),
            rect(0, -0.02, 0.12, 0.28, "#D8D0BC"), circle(0, 0.18, 0.08, "#D8D0BC"),
            line([(-0.06, 0.04), (-0.18, 0.16)], 0.05, "#D8D0BC"), line([(0.06, 0.04), (0.18, 0.16)], 0.05, "#D8D0BC")]


def sword(angle=45.0):
    a = math.radians(angle)
    dx, dy = math.cos(a), math.sin(a)
    tip, hilt = (0.27 * dx, 0.27 * dy), (-0.14 * dx, -0.14 * dy)
    guard = [(-0.14 * dx - 0.1 * dy, -0.14 * dy + 0.1 * dx), (-0.14 * dx + 0.1 * dy, -0.14 * dy - 0.1 * dx)]
    pommel = (-0.25 * dx, -0.25 * dy)
    return [line([hilt, tip], 0.07, "#E4E8EC"), line(guard, 0.05, "#C9A54A"),
            line([hilt, pommel], 0.05, "#6B4226"), circle(pommel[0], pommel[1], 0.035, "#C9A54A")]


def bow():
    arc = [(0.08 + 0.2 * math.cos(math.radians(t)), 0.28 * math.sin(math.radians(t))) for t in range(100, 261, 20)]
    return [line(arc, 0.05, "#8A5A2B"), line([arc[0], arc[-1]], 0.015, "#EDE3C8"),
            line([(-0.2, 0.0), (0.26, 0.0)], 0.03, "#D8D0BC"), poly([(0.3, 0.0), (0.22, 0.05), (0.22, -0.05)], "#C8CDD2")]


def spear_and_shield():
    return [line([(-0.22, -0.26), (0.24, 0.26)], 0.04, "#8A5A2B"), poly([(0.3, 0.33), (0.2, 0.27), (0.27, 0.2)], "#C8CDD2"),
            circle(-0.04, -0.04, 0.2, "#8E3A2E"), ring(-0.04, -0.04, 0.15, 0.2, "#C9A54A"), circle(-0.04, -0.04, 0.05, "#C9A54A")]


def staff():
    return [line([(-0.14, -0.28), (0.1, 0.2)], 0.05, "#6B4226"), circle(0.12, 0.24, 0.08, "#7EC8E3"),
            ring(0.12, 0.24, 0.09, 0.12, "#B9E6F2")]


def fist():
    return [rect(0, -0.02, 0.34, 0.26, "#C79A6E"), rect(-0.12, 0.13, 0.08, 0.1, "#C79A6E"), rect(-0.03, 0.14, 0.08, 0.12, "#C79A6E"),
            rect(0.06, 0.14, 0.08, 0.12, "#C79A6E"), rect(0.15, 0.12, 0.07, 0.1, "#C79A6E"), rect(0, -0.2, 0.22, 0.12, "#8A6448")]


def gold():
    return [circle(-0.1, -0.1, 0.13, "#E8C04A"), circle(0.1, -0.08, 0.13, "#D9A520"), circle(0.0, 0.1, 0.13, "#F2D36B"),
            ring(0.0, 0.1, 0.09, 0.13, "#B8861E")]


def pickaxe():
    head = [(-0.26, 0.14), (-0.05, 0.26), (0.16, 0.24), (0.3, 0.12), (0.12, 0.18), (-0.05, 0.19)]
    return [line([(-0.18, -0.28), (0.06, 0.22)], 0.05, "#8A5A2B"), poly(head, "#C8CDD2")]


def people():
    shapes = []
    for i, x in enumerate((-0.2, 0.0, 0.2)):
        y = 0.04 if i == 1 else -0.02
        shapes += [circle(x, y + 0.12, 0.07, "#EDE3C8"), poly([(x - 0.09, y - 0.2), (x + 0.09, y - 0.2), (x + 0.06, y + 0.04), (x - 0.06, y + 0.04)], "#EDE3C8")]
    return shapes


def arrows_up():
    return [poly([(0, 0.3), (0.2, 0.08), (0.08, 0.08), (0.08, -0.26), (-0.08, -0.26), (-0.08, 0.08), (-0.2, 0.08)], "#9BE07A")]


def crown():
    return [poly([(-0.26, -0.14), (0.26, -0.14), (0.3, 0.18), (0.14, 0.02), (0.0, 0.24), (-0.14, 0.02), (-0.3, 0.18)], "#F2C230"),
            rect(0, -0.18, 0.52, 0.08, "#D9A520"), circle(0.0, 0.26, 0.04, "#C23B30"), circle(-0.3, 0.2, 0.035, "#7EC8E3"), circle(0.3, 0.2, 0.035, "#7EC8E3")]


def moon():
    return [circle(0.0, 0.0, 0.24, "#F4EBD8"), circle(0.1, 0.06, 0.21, None), circle(-0.2, 0.24, 0.02, "#F4EBD8"), circle(0.22, -0.2, 0.025, "#F4EBD8")]


def skull():
    return [circle(0, 0.06, 0.2, "#E8E2D0"), rect(0, -0.14, 0.2, 0.12, "#E8E2D0"), circle(-0.08, 0.06, 0.055, "#2A2622"),
            circle(0.08, 0.06, 0.055, "#2A2622"), poly([(0, 0.0), (0.03, -0.06), (-0.03, -0.06)], "#2A2622"),
            rect(-0.05, -0.17, 0.02, 0.06, "#2A2622"), rect(0.0, -0.17, 0.02, 0.06, "#2A2622"), rect(0.05, -0.17, 0.02, 0.06, "#2A2622")]


def barricade():
    return [rect(0, -0.08, 0.5, 0.08, "#8A5A2B", 12), rect(0, 0.06, 0.5, 0.08, "#8A5A2B", -12),
            rect(-0.16, -0.04, 0.07, 0.4, "#6B4226"), rect(0.16, -0.04, 0.07, 0.4, "#6B4226")]


def percent():
    return [ring(-0.13, 0.13, 0.04, 0.09, "#F4EBD8"), ring(0.13, -0.13, 0.04, 0.09, "#F4EBD8"), line([(-0.18, -0.22), (0.18, 0.22)], 0.06, "#F4EBD8")]


def hand_sword():
    return sword(60.0) + [circle(-0.2, -0.2, 0.07, "#C79A6E")]


def back_strike():
    return sword(135.0) + [poly([(-0.3, -0.05), (-0.12, -0.2), (-0.12, 0.1)], "#F2C230")]


def jump():
    return sword(30.0) + [line([(-0.28, -0.28), (-0.16, -0.1), (-0.02, -0.24)], 0.04, "#EDE3C8")]


def no_upgrades():
    return arrows_up() + [ring(0, 0, 0.26, 0.31, "#C23B30"), line([(-0.22, -0.22), (0.22, 0.22)], 0.06, "#C23B30")]


def kai():
    return skull() + [poly([(-0.22, 0.22), (-0.12, 0.34), (-0.04, 0.24), (0.04, 0.34), (0.12, 0.24), (0.22, 0.34), (0.22, 0.2), (-0.22, 0.2)], "#C23B30")]


def veraror():
    return spear_and_shield() + [circle(0.24, -0.24, 0.08, "#F4EBD8"), circle(0.28, -0.21, 0.07, None)]


# type name: (kind of disc, ring colour, motif, pips shown under the motif)
TABLE = {
    "FINISH_NORMAL": ("campaign", BRONZE, statue, 1), "FINISH_HARD": ("campaign", SILVER, statue, 2), "FINISH_INSANE": ("campaign", RUBY, statue, 3),
    "FIRST_KILL_AS_ZURAROZUVU": ("kill", GOLD, hand_sword, 0), "FIRST_KILL_AS_ARCHER": ("kill", GOLD, bow, 0),
    "FIRST_KILL_AS_ZEZOROVU": ("kill", GOLD, spear_and_shield, 0), "FIRST_KILL_AS_REVIVURI": ("kill", GOLD, staff, 0),
    "FIRST_KILL_AS_GIANT": ("kill", GOLD, fist, 0), "DAMAGE_FROM_BEHIND": ("move", GOLD, back_strike, 0),
    "THROW_A_SPEAR": ("move", GOLD, spear_and_shield, 0), "SWORD_JUMP": ("move", GOLD, jump, 0),
    "DROP_OFF_GOLD": ("economy", GOLD, gold, 0), "MAX_POPULATION": ("army", GOLD, people, 0), "EIGHT_MINERS": ("economy", GOLD, pickaxe, 0),
    "PHALANX": ("army", GOLD, spear_and_shield, 0), "ARCHER_CLAN": ("army", GOLD, bow, 0),
    "FULL_MINER": ("upgrade", GOLD, pickaxe, 3), "FULL_DUZUZADI": ("upgrade", GOLD, bow, 3), "FULL_ZURAROZUVU": ("upgrade", GOLD, sword, 3),
    "FULL_ZEZOROVU": ("upgrade", GOLD, spear_and_shield, 3), "FULL_REVIVURI": ("upgrade", GOLD, staff, 3),
    "FULL_STATUE": ("upgrade", GOLD, statue, 3), "FULL_GIANT": ("upgrade", GOLD, fist, 3), "DONT_NEED_NO_UPGRADES": ("campaign", GOLD, no_upgrades, 0),
    "WIN_NORMAL_CROWN": ("crown", BRONZE, crown, 1), "WIN_HARD_CROWN": ("crown", SILVER, crown, 2), "WIN_INSANE_CROWN": ("crown", RUBY, crown, 3),
    "UNLOCK_ALL_AVATARS": ("crown", GOLD, people, 0), "UNLOCK_DUZUZADI_AVATAR": ("crown", GOLD, bow, 0),
    "UNLOCK_ZEZOROVU_AVATAR": ("crown", GOLD, spear_and_shield, 0), "UNLOCK_REVIVURI_AVATAR": ("crown", GOLD, staff, 0),
    "UNLOCK_GIANT_AVATAR": ("crown", GOLD, fist, 0),
    "ENDLESS_DEAD_1_DAY": ("night", BRONZE, moon, 1), "ENDLESS_DEAD_5_DAY": ("night", SILVER, moon, 2),
    "ENDLESS_DEAD_10_DAY": ("night", GOLD, moon, 3), "ENDLESS_DEAD_20_DAY": ("night", RUBY, moon, 4),
    "ENDLESS_DEAD_KILL_100": ("dead", SILVER, skull, 1), "ENDLESS_DEAD_KILL_1000": ("dead", GOLD, skull, 3),
    "ENDLESS_DEAD_KILL_KAI_WITH_USER": ("dead", RUBY, kai, 0), "ENDLESS_DEAD_BARRICADE": ("night", GOLD, barricade, 0),
    "ENDLESS_DEAD_VERAROR_LIVES": ("night", GOLD, veraror, 0),
    "FINISH_NORMAL_100": ("percent", BRONZE, percent, 1), "FINISH_HARD_100": ("percent", SILVER, percent, 2), "FINISH_INSANE_100": ("percent", RUBY, percent, 3),
}


def picture(name):
    kind, edge, motif, pips = TABLE[name]
    disc = DISC[kind]
    shapes = [circle(0, 0, 0.5, "#1A120C"), circle(0, 0, 0.46, edge), circle(0, 0, 0.4, disc)]
    for s in motif():
        if s.get("color") is None:
            s["color"] = disc  # a cut-out in the disc's colour (the moon's shadow)
        shapes.append(s)
    for i in range(pips):
        x = (i - (pips - 1) / 2.0) * 0.09
        shapes.append(circle(x, -0.43, 0.03, "#FFF4C8"))
    return {"name": "Achievements/" + name, "size": [1, 1], "shapes": shapes}


def rounded(value):
    if isinstance(value, float):
        r = round(value, 3)
        return 0 if r == 0 else r
    if isinstance(value, list):
        return [rounded(v) for v in value]
    if isinstance(value, dict):
        return {k: rounded(v) for k, v in value.items()}
    return value


def text(data, generator="make_achievement_pictures.py"):
    shapes = ",\n".join("    " + json.dumps(rounded(s)) for s in data["shapes"])
    return ('{\n  // Made by tools/pictures/%s; change the generator and run it again rather than editing here.\n'
            '  "name": %s,\n  "size": [1, 1],\n  "shapes": [\n%s\n  ]\n}\n') % (generator, json.dumps(data["name"]), shapes)


def main():
    os.makedirs(OUT, exist_ok=True)
    for name in TABLE:
        with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8") as f:
            f.write(text(picture(name)))
    print("wrote %d pictures to %s" % (len(TABLE), OUT))


if __name__ == "__main__":
    main()
