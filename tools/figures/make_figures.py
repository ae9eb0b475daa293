#!/usr/bin/env python3
"""Writes the figure files: content/Figures/Soldier.json, Miner.json and Archer.json (the soldiers),
Revivuri.json, Vavud.json and Minion.json (casters.py), Giant.json (giant.py), Zombie.json and KaiGiant.json
(the dead, dead.py); and the thrown spear's models drawn like the spears in the hand,
content/Sprites/Battle/Spear1.json to Spear4.json.

    python3 tools/figures/make_figures.py            # from the repository root (or anywhere)

Only the standard library is used. The files are committed; nothing needs Python to build or test.
"""

import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import anims  # noqa: E402
import body  # noqa: E402
import casters  # noqa: E402
import dead  # noqa: E402
import giant  # noqa: E402
from figlib import build_animation, write_figure  # noqa: E402
from shapes import build_skins  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "content", "Figures"))
SPRITES = os.path.normpath(os.path.join(HERE, "..", "..", "content", "Sprites", "Battle"))


def built_animations(skel, animations):
    built = {}
    for a in animations:
        if a.name in built:
            raise ValueError("animation %s twice" % a.name)
        built[a.name] = build_animation(skel, a)
    return built


def figure(kind, stand, animations, header):
    skel = body.make_skeleton(stand)
    drawer = body.Drawer(skel)
    return header, body.bones_json(skel), body.slots(kind), body.skins(drawer, kind), built_animations(skel, animations)


def dressed(made, header):
    """A figure on the soldiers' bones with its own slots, parts and animations: (stand, slots, per-team
    parts, shared parts, animations) from casters.py or giant.py."""
    stand, slots, per_team, shared, animations = made
    skel = body.make_skeleton(stand)
    skins = build_skins(body.Drawer(skel), per_team, shared, [s["name"] for s in slots])
    return header, body.bones_json(skel), slots, skins, built_animations(skel, animations)


def main():
    os.makedirs(OUT, exist_ok=True)
    gen = "Made by tools/figures/make_figures.py; change the generator and run it again rather than editing here."
    soldier = figure("soldier", anims.SWORD_KIT.stand, anims.soldier_animations(),
                     ["Soldier: the foot soldiers' figure, side view facing right, feet on y = 0, about 1.6 units tall.", gen])
    miner = figure("miner", anims.MINER_KIT.stand, anims.miner_animations(),
                   ["Miner: pickaxe and sack, same bones as the soldier, side view facing right, feet on y = 0.", gen])
    archer = figure("archer", anims.ARCHER_STAND, anims.archer_animations(),
                    ["Archer: bow, quiver and hood, same bones as the soldier, side view facing right, feet on y = 0.", gen])
    revivuri = dressed(casters.revivuri_figure(),
                       ["Revivuri: the robed caster with hat and staff, the soldiers' bones, facing right, feet on y = 0.", gen])
    vavud = dressed(casters.vavud_figure(),
                    ["Vavud: the hooded healer with a green-crowned staff, the soldiers' bones, facing right, feet on y = 0.", gen])
    minion = dressed(casters.minion_figure(),
                     ["Minion: the caster's small horned fighter, drawn at a soldier's size (its template shrinks it).", gen])
    giant_figure = dressed(giant.giant_figure(),
                           ["Giant: the heavy fighter at a soldier's size on the soldiers' bones (its templates enlarge it).", gen])
    zombie = dead.built(dead.zombie_figure(),
                        ["Zombie: the dead of every kind (told apart by skins), the soldiers' bones, facing right, feet on y = 0.", gen])
    kai_giant = dead.built(dead.kai_giant_figure(),
                           ["KaiGiant: the giant of the dead at a soldier's size on the soldiers' bones (its template enlarges it).", gen])
    figures = (("Soldier", soldier), ("Miner", miner), ("Archer", archer), ("Revivuri", revivuri), ("Vavud", vavud),
               ("Minion", minion), ("Giant", giant_figure), ("Zombie", zombie), ("KaiGiant", kai_giant))
    for name, parts in figures:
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
