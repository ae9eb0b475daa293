#!/usr/bin/env python3
"""Writes the soldiers' figure files, content/Figures/Soldier.json and content/Figures/Miner.json, and the
thrown spear's models drawn like the spears in the hand, content/Sprites/Battle/Spear1.json to Spear4.json.

    python3 tools/figures/make_figures.py            # from the repository root (or anywhere)

Only the standard library is used. The files are committed; nothing needs Python to build or test.
"""

import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import anims  # noqa: E402
import body  # noqa: E402
from figlib import build_animation, write_figure  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "content", "Figures"))
SPRITES = os.path.normpath(os.path.join(HERE, "..", "..", "content", "Sprites", "Battle"))


def figure(kind, stand, animations, header):
    skel = body.make_skeleton(stand)
    drawer = body.Drawer(skel)
    built = {}
    for a in animations:
        if a.name in built:
            raise ValueError("animation %s twice" % a.name)
        built[a.name] = build_animation(skel, a)
    return header, body.bones_json(skel), body.slots(kind), body.skins(drawer, kind), built


def main():
    os.makedirs(OUT, exist_ok=True)
    gen = "Made by tools/figures/make_figures.py; change the generator and run it again rather than editing here."
    soldier = figure("soldier", anims.SWORD_KIT.stand, anims.soldier_animations(),
                     ["Soldier: the foot soldiers' figure, side view facing right, feet on y = 0, about 1.6 units tall.", gen])
    miner = figure("miner", anims.MINER_KIT.stand, anims.miner_animations(),
                   ["Miner: pickaxe and sack, same bones as the soldier, side view facing right, feet on y = 0.", gen])
    for name, parts in (("Soldier", soldier), ("Miner", miner)):
        path = os.path.join(OUT, name + ".json")
        write_figure(path, *parts)
        print("wrote", os.path.relpath(path), os.path.getsize(path), "bytes,", len(parts[4]), "animations")
    os.makedirs(SPRITES, exist_ok=True)
    for name, sprite in body.spear_sprites().items():
        path = os.path.join(SPRITES, name + ".json")
        with open(path, "w", encoding="utf-8") as f:
            f.write("{\n  // " + gen + "\n")
            f.write("\n".join("  %s: %s," % (json.dumps(k), json.dumps(v)) for k, v in sprite.items())[:-1] + "\n}\n")
        print("wrote", os.path.relpath(path))


if __name__ == "__main__":
    main()
