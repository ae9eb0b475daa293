using System.Numerics;
using System.Text.Json;

namespace Statuefall.Platform;

/// <summary>
/// Draws a named sprite (a drawing made of shapes, shared by reference) at its object, flipped on x or y
/// if asked; a negative scale on the object mirrors it as well.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [ContentField] private SpriteDrawing? sprite;
    [ContentField] private bool flipX;
    [ContentField] private bool flipY;

    // Content that names sprites may be read before anything else has touched the sprite folder.
    static SpriteRenderer() => Sprites.RegisterContent();

    public SpriteDrawing? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>The sprite's name; setting it looks the sprite up in the content (a missing one is logged and draws nothing).</summary>
    public string SpriteName
    {
        get => sprite?.name ?? "";
        set => sprite = string.IsNullOrEmpty(value) ? null : Sprites.Get(value);
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    protected override Matrix3x2 DrawingMatrix()
    {
        var m = Transform.LocalToWorld();
        if (flipX || flipY) m = Matrix3x2.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f) * m;
        return m;
    }

    public override void Draw(DrawList list)
    {
        if (sprite == null || Color.A <= 0f) return;
        sprite.Emit(list, DrawingMatrix(), DrawSpace.World, Color, SortKey);
    }

    protected override bool GetLocalBounds(ref Vector2 min, ref Vector2 max) =>
        sprite != null && ShapeGeometry.Encapsulate(sprite, ref min, ref max);
}

/// <summary>
/// The sprites of the content folder: content/Sprites/&lt;name&gt;.json holds one <see cref="SpriteDrawing"/>.
/// Files refer to one as "@Sprites/&lt;name&gt;"; code looks one up with <see cref="Get"/>.
/// </summary>
public static class Sprites
{
    public const string Folder = "Sprites";
    private static bool registered;
    private static readonly object Gate = new();

    static Sprites() => RegisterContent();

    /// <summary>Tells the resource store that the sprite folder holds drawings, and how to read one.</summary>
    public static void RegisterContent()
    {
        lock (Gate)
        {
            if (registered) return;
            registered = true;
        }
        Resources.RegisterFolderKind(Folder, typeof(SpriteDrawing));
        Resources.RegisterAssetLoader<SpriteDrawing>(Read);
    }

    /// <summary>The sprite of that name, or none (with an error in the log) when there is no such file or it is broken.</summary>
    public static SpriteDrawing? Get(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("A sprite was asked for without a name.");
            return null;
        }
        try
        {
            var drawing = Resources.LoadAsset<SpriteDrawing>(Folder + "/" + name);
            if (drawing == null) Log.Error($"There is no sprite called '{name}' (content/{Folder}/{name}.json).");
            return drawing;
        }
        catch (ContentException e)
        {
            Log.Error($"The sprite '{name}' cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether a sprite of that name exists.</summary>
    public static bool Has(string name) => !string.IsNullOrEmpty(name) && Resources.Has(Folder + "/" + name);

    /// <summary>Reads a sprite file strictly; a drawing without a name takes its file's.</summary>
    public static SpriteDrawing Read(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonText.Options); }
        catch (JsonException e) { throw new ContentException(source, "", $"not valid JSON ({e.Message})", e); }
        using (doc)
        {
            var binder = new ContentBinder(source);
            var drawing = binder.Read(typeof(SpriteDrawing), doc.RootElement, "") as SpriteDrawing
                ?? throw binder.Error("", "the file is empty");
            Defaults.Fill(drawing);
            if (string.IsNullOrEmpty(drawing.name))
            {
                string file = source.EndsWith(".json", StringComparison.Ordinal) ? source[..^5] : source;
                drawing.name = file[(file.LastIndexOf('/') + 1)..];
            }
            for (int i = 0; i < drawing.shapes.Count; i++)
            {
                var s = drawing.shapes[i];
                if (s.kind == ShapeKind.Polygon && s.points.Count < 3 && !s.outline)
                    Log.Warning($"{source}: shapes[{i}] is a polygon with fewer than three corners and draws nothing.");
            }
            return drawing;
        }
    }
}
