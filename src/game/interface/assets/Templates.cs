using Statuefall.Platform;

namespace Statuefall;

/// <summary>Designer templates the game cannot do without for some feature.</summary>
public static class Templates
{
    /// <summary>
    /// The template at the path, or none when it is missing or broken: then the error is logged with what
    /// the game goes without.
    /// </summary>
    public static SceneObject? LoadOrLog(string path, string withoutIt)
    {
        SceneObject? template = null;
        try { template = Resources.Load(path); }
        catch (ContentException e) { Log.Error(e.Message); }
        if (template == null) Log.Error($"The template \"{path}\" is missing; {withoutIt}.");
        return template;
    }
}
