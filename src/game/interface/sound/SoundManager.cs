using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>Plays random clips of named sound groups on a fixed set of voices with priorities and mixer groups.</summary>
public sealed class SoundManager : Component
{
    public enum MIXER_GROUP { UI = 0, DEFAULT = 1, DUCK1 = 2, DUCK2 = 3, DUCK3 = 4 }

    public static SoundManager? instance;

    public static void PlayRandomSound(string sound, Vector3 position, float volumeModifier = 1f, bool onlyIfOnScreen = false,
        int priority = 128, MIXER_GROUP mixerGroup = MIXER_GROUP.DEFAULT) => throw new NotImplementedException();
}
