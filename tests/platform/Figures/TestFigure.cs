/*
 * Supplies the figure tests with one soldier, defined as JSON, loaded once and shared. Create
 * pairs a fresh figure with a fresh animation state over that data; Step then advances the state
 * and carries its pose into the figure, and Rotation reads a bone back. A test that altered Data
 * would alter it for later users in the same process.
 */
using Statuefall.Platform.Figures;

namespace Statuefall.Platform.Tests.Figures;

/// <summary>A small soldier used by the figure tests.</summary>
internal static class TestFigure
{
    /// <summary>
    /// Several entries are irregular, and tidying them up would remove the case they offer. The
    /// "hat" slot has no attachment, and only the Red skin offers one for it. Attack lists its
    /// event at 0.5 before the one at 0. Run and Keys give no duration, though their last keys
    /// stand at 1 and 2, and some keys leave out x or y.
    /// </summary>
    public const string Json = """
    {
      "bones": [
        { "name": "root", "x": 0.1 },
        { "name": "body", "parent": "root", "y": 1, "rotation": 90, "length": 1 },
        { "name": "arm", "parent": "body", "x": 0.8, "rotation": 10, "scaleX": 2, "length": 0.5 },
        { "name": "leg", "parent": "root", "x": 0.2, "rotation": -90, "length": 1 }
      ],
      "slots": [
        { "name": "body", "bone": "body", "attachment": "torso" },
        { "name": "arm", "bone": "arm", "attachment": "fist", "color": "#FF000080" },
        { "name": "weapon", "bone": "arm", "attachment": "sword" },
        { "name": "hat", "bone": "body" }
      ],
      "skins": {
        "default": {
          "body": { "torso": { "type": "line", "x2": 1, "width": 0.3, "fill": "#804020", "outline": "#000000", "outlineWidth": 0.02 } },
          "arm": { "fist": { "type": "circle", "x": 0.5, "radius": 0.1 } },
          "weapon": {
            "sword": { "type": "rectangle", "x": 0.6, "width": 0.8, "height": 0.05, "rotation": 5 },
            "axe": { "type": "polygon", "points": [0, 0, 0.5, 0.1, 0.5, -0.1] }
          }
        },
        "Red": {
          "weapon": { "sword": { "type": "sprite", "sprite": "RedSword", "width": 0.9, "height": 0.2 } },
          "hat": { "helm": { "type": "circle", "radius": 0.2, "fill": "#FF0000" } }
        }
      },
      "animations": {
        "Stand": {
          "duration": 1,
          "bones": { "leg": { "rotate": [ { "time": 0, "value": 5 } ] }, "arm": { "rotate": [ { "time": 0, "value": -10 } ] } }
        },
        "Run": {
          "bones": {
            "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 20 } ] },
            "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 40 }, { "time": 1, "value": 0 } ] },
            "leg": { "rotate": [ { "time": 0, "value": -30 }, { "time": 0.5, "value": 30 }, { "time": 1, "value": -30 } ] }
          },
          "events": [ { "time": 0.5, "name": "Sound", "text": "Step", "float": 0.5 } ]
        },
        "Attack": {
          "duration": 1,
          "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.8, "value": 90 } ] } },
          "slots": { "weapon": { "attachment": [ { "time": 0, "name": "axe" } ] } },
          "events": [ { "time": 0.5, "name": "Hit", "text": "blow", "int": 3, "float": 1.5 }, { "time": 0, "name": "Swing" } ]
        },
        "Block": {
          "duration": 0.5,
          "bones": { "arm": { "rotate": [ { "time": 0, "value": 60 } ] } }
        },
        "Keys": {
          "bones": {
            "arm": {
              "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 100, "curve": "stepped" }, { "time": 1.5, "value": 200 } ],
              "translate": [ { "time": 0 }, { "time": 1, "x": 2, "y": 4, "curve": "stepped" }, { "time": 2, "x": 3, "y": 3 } ],
              "scale": [ { "time": 0 }, { "time": 1, "x": 2, "y": 3 } ],
              "shear": [ { "time": 0.5, "x": 10, "y": 20, "curve": "stepped" }, { "time": 1.5, "y": 40 } ]
            }
          },
          "slots": { "arm": { "color": [ { "time": 0, "color": "#000000" }, { "time": 2, "color": "#FFFFFF00" } ] } }
        }
      }
    }
    """;

    /// <summary>
    /// Loaded when the class is first used, so a mistake in the JSON surfaces as a type
    /// initialization error in whichever test gets here first.
    /// </summary>
    public static readonly FigureData Data = FigureData.Load(Json, "Soldier.json");

    /// <summary>
    /// Neither object is given the other; they share the data, and Step joins them.
    /// </summary>
    public static (Figure Figure, AnimationState State) Create()
    {
        return (new Figure(Data), new AnimationState(Data));
    }

    /// <summary>Update, apply and recompute the world transform, as the frame loop does.</summary>
    public static void Step(this AnimationState state, Figure figure, float dt)
    {
        // Time advances first so that the applied pose belongs to the new time. The world
        // transform comes last because it is computed from the bones just posed; earlier, it would
        // lag one step behind.
        state.Update(dt);
        state.Apply(figure);
        figure.UpdateWorldTransform();
    }

    /// <summary>
    /// The bone must exist: a null from FindBone fails right here with a null reference.
    /// </summary>
    public static float Rotation(this Figure figure, string bone) => figure.FindBone(bone)!.Rotation;
}
