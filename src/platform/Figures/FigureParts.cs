namespace Statuefall.Platform.Figures;

/// <summary>A bone of the shared figure data with its set-up pose (local to its parent).</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent, float x, float y, float rotation,
        float scaleX, float scaleY, float shearX, float shearY, float length)
    {
        Index = index;
        Name = name;
        Parent = parent;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        ShearX = shearX;
        ShearY = shearY;
        Length = length;
    }

    public int Index { get; }
    public string Name { get; }

    /// <summary>The parent bone; none for a root bone. A parent always comes before its children.</summary>
    public BoneData? Parent { get; }

    public float X { get; }
    public float Y { get; }

    /// <summary>Set-up rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; }

    public float ScaleX { get; }
    public float ScaleY { get; }
    public float ShearX { get; }
    public float ShearY { get; }
    public float Length { get; }

    public override string ToString() => Name;
}

/// <summary>A slot of the shared figure data: where on which bone an attachment is drawn.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, string? attachmentName, FigureColor color)
    {
        Index = index;
        Name = name;
        Bone = bone;
        AttachmentName = attachmentName;
        Color = color;
    }

    /// <summary>Index in draw order (0 is drawn first, at the back).</summary>
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }

    /// <summary>The attachment the slot shows in the set-up pose, or none.</summary>
    public string? AttachmentName { get; }

    public FigureColor Color { get; }

    public override string ToString() => Name;
}

/// <summary>A named set of attachments keyed by (slot, attachment name).</summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> attachments;

    internal Skin(string name, Dictionary<(int Slot, string Name), Attachment> attachments)
    {
        Name = name;
        this.attachments = attachments;
    }

    public string Name { get; }

    public int Count => attachments.Count;

    /// <summary>The attachment of this skin for the slot and name, or none.</summary>
    public Attachment? GetAttachment(int slotIndex, string name)
    {
        return attachments.TryGetValue((slotIndex, name), out Attachment? a) ? a : null;
    }

    internal bool Contains(int slotIndex, string name) => attachments.ContainsKey((slotIndex, name));

    public override string ToString() => Name;
}

/// <summary>An event key of an animation. The object is shared and passed to handlers as it is.</summary>
public sealed class FigureEvent
{
    internal FigureEvent(float time, string name, string text, int intValue, float floatValue)
    {
        Time = time;
        Name = name;
        Text = text;
        Int = intValue;
        Float = floatValue;
    }

    /// <summary>Seconds into the animation.</summary>
    public float Time { get; }
    public string Name { get; }

    /// <summary>Text carried by the event; empty when none was given.</summary>
    public string Text { get; }

    public int Int { get; }
    public float Float { get; }

    public override string ToString() => $"{Name}@{Time}";
}
