namespace Statuefall.Platform.Figures;

/// <summary>
/// The shared, immutable description of a figure: bones, slots, skins and animations.
/// Many <see cref="Figure"/> instances share one, and copying an object keeps it shared. Load it with
/// <see cref="Load"/>.
/// </summary>
public sealed class FigureData : IShared
{
    public const string DefaultSkinName = "default";

    /// <summary>Name of the animation that <see cref="AnimationState.SetEmptyAnimation"/> plays.</summary>
    public const string EmptyAnimationName = "<empty>";

    internal readonly BoneData[] bones;
    internal readonly SlotData[] slots;
    private readonly Skin[] skins;
    private Animation[] animations = [];
    private readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> slotIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Animation> animationByName = new(StringComparer.Ordinal);

    internal FigureData(string name, BoneData[] bones, SlotData[] slots, Skin[] skins, Skin defaultSkin)
    {
        Name = name;
        this.bones = bones;
        this.slots = slots;
        this.skins = skins;
        DefaultSkin = defaultSkin;
        for (int i = 0; i < bones.Length; i++)
        {
            boneIndex.Add(bones[i].Name, i);
        }
        for (int i = 0; i < slots.Length; i++)
        {
            slotIndex.Add(slots[i].Name, i);
        }
        EmptyAnimation = new Animation(this, EmptyAnimationName, 0f, [], []);
    }

    /// <summary>The name the data was loaded under (the source name).</summary>
    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => bones;

    /// <summary>Slots in draw order.</summary>
    public IReadOnlyList<SlotData> Slots => slots;

    /// <summary>All skins in file order, the default skin included.</summary>
    public IReadOnlyList<Skin> Skins => skins;

    /// <summary>The skin named "default" (empty when the file has none).</summary>
    public Skin DefaultSkin { get; }

    /// <summary>Animations in file order.</summary>
    public IReadOnlyList<Animation> Animations => animations;

    /// <summary>The animation without timelines that empty tracks fade to.</summary>
    public Animation EmptyAnimation { get; }

    public BoneData? FindBone(string name)
    {
        int i = FindBoneIndex(name);
        return i < 0 ? null : bones[i];
    }

    public int FindBoneIndex(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return boneIndex.TryGetValue(name, out int i) ? i : -1;
    }

    public SlotData? FindSlot(string name)
    {
        int i = FindSlotIndex(name);
        return i < 0 ? null : slots[i];
    }

    public int FindSlotIndex(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return slotIndex.TryGetValue(name, out int i) ? i : -1;
    }

    public Skin? FindSkin(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (Skin s in skins)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>The animation of that name (exact, case included), or none.</summary>
    public Animation? FindAnimation(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return animationByName.TryGetValue(name, out Animation? a) ? a : null;
    }

    /// <summary>
    /// Reads figure data from its JSON text. <paramref name="sourceName"/> names the data (usually the file) in
    /// <see cref="Name"/> and in error messages. Throws <see cref="FigureFormatException"/> for any fault.
    /// </summary>
    public static FigureData Load(string json, string sourceName) => FigureLoader.Load(json, sourceName);

    internal void SetAnimations(Animation[] list)
    {
        animations = list;
        foreach (Animation a in list)
        {
            animationByName.Add(a.Name, a);
        }
    }

    public override string ToString() => Name;
}

/// <summary>A fault in figure data; the message names the source and the field.</summary>
public sealed class FigureFormatException : FormatException
{
    public FigureFormatException(string sourceName, string field, string problem, Exception? inner = null)
        : base($"{sourceName}: {field}: {problem}", inner)
    {
        SourceName = sourceName;
        Field = field;
    }

    /// <summary>The name the data was loaded under.</summary>
    public string SourceName { get; }

    /// <summary>The path of the faulty field, such as <c>bones[2].parent</c>.</summary>
    public string Field { get; }
}
