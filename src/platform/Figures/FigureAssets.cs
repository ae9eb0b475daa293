using Statuefall.Platform.Figures;

namespace Statuefall.Platform;

/// <summary>
/// The figures of the content folder: content/Figures/&lt;name&gt;.json holds one <see cref="FigureData"/> in
/// the figure format. Files refer to one as "@Figures/&lt;name&gt;"; code looks one up with <see cref="Get"/>.
/// Loaded figures are cached and shared by every user.
/// </summary>
public static class FigureAssets
{
    public const string Folder = "Figures";
    private static bool registered;
    private static readonly object Gate = new();

    static FigureAssets() => RegisterContent();

    /// <summary>Tells the resource store that the figure folder holds figure data, and how to read it.</summary>
    public static void RegisterContent()
    {
        lock (Gate)
        {
            if (registered) return;
            registered = true;
        }
        Resources.RegisterFolderKind(Folder, typeof(FigureData));
        Resources.RegisterAssetLoader<FigureData>(Read);
    }

    /// <summary>The figure of that name, or none (with an error in the log) when there is no such file or it is broken.</summary>
    public static FigureData? Get(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("A figure was asked for without a name.");
            return null;
        }
        try
        {
            var data = Resources.LoadAsset<FigureData>(Folder + "/" + name);
            if (data == null) Log.Error($"There is no figure called '{name}' (content/{Folder}/{name}.json).");
            return data;
        }
        catch (ContentException e)
        {
            Log.Error($"The figure '{name}' cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a figure file; a fault in it becomes a <see cref="ContentException"/> naming the file and the field.</summary>
    public static FigureData Read(string json, string source)
    {
        try
        {
            return FigureData.Load(json, source);
        }
        catch (FigureFormatException e)
        {
            // The message starts with "<source>: <field>: "; keep only the problem.
            string prefix = e.SourceName + ": " + e.Field + ": ";
            string problem = e.Message.StartsWith(prefix, StringComparison.Ordinal) ? e.Message[prefix.Length..] : e.Message;
            throw new ContentException(source, e.Field, problem, e);
        }
    }
}
