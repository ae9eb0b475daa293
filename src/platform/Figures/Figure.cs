using System.Numerics;

namespace Statuefall.Platform.Figures;

/// <summary>
/// One figure on the field: its own bone pose and slot state over a shared <see cref="FigureData"/>.
/// Per frame: <c>state.Update(dt)</c>, <c>state.Apply(figure)</c>, <see cref="UpdateWorldTransform"/>, then draw
/// <see cref="DrawOrder"/>: each slot's <see cref="Slot.Attachment"/> with its bone's <see cref="Bone.WorldMatrix"/>
/// and <see cref="Slot.DrawColor"/>.
/// </summary>
public sealed class Figure
{
    internal readonly Bone[] bones;
    internal readonly Slot[] slots;
    internal readonly BonePose[] basePose;
    private float scaleX = 1f;
    private float scaleY = 1f;

    public Figure(FigureData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        bones = new Bone[data.bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            BoneData bd = data.bones[i];
            bones[i] = new Bone(bd, this, bd.Parent is null ? null : bones[bd.Parent.Index]);
        }
        slots = new Slot[data.slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = new Slot(data.slots[i], this, bones[data.slots[i].Bone.Index]);
        }
        basePose = new BonePose[bones.Length];
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public FigureData Data { get; }

    /// <summary>Bones in data order (every parent before its children).</summary>
    public IReadOnlyList<Bone> Bones => bones;

    /// <summary>Slots in draw order: index 0 is drawn first (at the back).</summary>
    public IReadOnlyList<Slot> DrawOrder => slots;

    /// <summary>The current skin; none means only the default skin is used.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Colour multiplied into every slot's colour.</summary>
    public FigureColor Color { get; set; } = FigureColor.White;

    /// <summary>Horizontal scale of the whole figure; a negative value mirrors it.</summary>
    public float ScaleX
    {
        get => scaleX;
        set => scaleX = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Scale must be finite.");
    }

    public float ScaleY
    {
        get => scaleY;
        set => scaleY = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Scale must be finite.");
    }

    /// <summary>Mirrored around the figure's origin: the sign of <see cref="ScaleX"/>.</summary>
    public bool FlipX
    {
        get => scaleX < 0f;
        set => scaleX = value ? -MathF.Abs(scaleX) : MathF.Abs(scaleX);
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Local bone transforms back to the set-up pose (rotation overrides stay).</summary>
    public void SetBonesToSetupPose()
    {
        Bone[] bs = bones;
        for (int i = 0; i < bs.Length; i++)
        {
            bs[i].SetToSetupPose();
        }
    }

    /// <summary>Slot colours and attachments back to the set-up pose, attachments looked up in the current skin then the default skin.</summary>
    public void SetSlotsToSetupPose()
    {
        Slot[] ss = slots;
        for (int i = 0; i < ss.Length; i++)
        {
            ss[i].SetToSetupPose();
        }
    }

    /// <summary>
    /// Sets the skin by name. Every slot then looks its attachment name up again in the new skin, then the
    /// default skin (empty when neither has it). Throws for an unknown name.
    /// </summary>
    public void SetSkin(string skinName)
    {
        ArgumentNullException.ThrowIfNull(skinName);
        Skin skin = Data.FindSkin(skinName)
            ?? throw new ArgumentException($"Figure '{Data.Name}' has no skin '{skinName}'.", nameof(skinName));
        SetSkin(skin);
    }

    /// <summary>Sets the skin (none: the default skin only); see <see cref="SetSkin(string)"/>.</summary>
    public void SetSkin(Skin? skin)
    {
        if (skin is not null && !ReferenceEquals(Data.FindSkin(skin.Name), skin))
        {
            throw new ArgumentException($"Skin '{skin.Name}' does not belong to figure '{Data.Name}'.", nameof(skin));
        }
        Skin = skin;
        Slot[] ss = slots;
        for (int i = 0; i < ss.Length; i++)
        {
            ss[i].Resolve();
        }
    }

    public Bone? FindBone(string name)
    {
        int i = Data.FindBoneIndex(name);
        return i < 0 ? null : bones[i];
    }

    public Slot? FindSlot(string name)
    {
        int i = Data.FindSlotIndex(name);
        return i < 0 ? null : slots[i];
    }

    /// <summary>The attachment for the slot and name in the current skin, else the default skin, else none.</summary>
    public Attachment? GetAttachment(string slotName, string attachmentName)
    {
        int i = Data.FindSlotIndex(slotName);
        return i < 0 ? null : GetAttachment(i, attachmentName);
    }

    /// <inheritdoc cref="GetAttachment(string, string)"/>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        ArgumentNullException.ThrowIfNull(attachmentName);
        return Skin?.GetAttachment(slotIndex, attachmentName) ?? Data.DefaultSkin.GetAttachment(slotIndex, attachmentName);
    }

    /// <summary>
    /// Shows the named attachment on the named slot; none empties the slot, and an unchanged name does nothing.
    /// Throws <see cref="ArgumentException"/> naming the figure, slot and attachment when the slot does not exist
    /// or neither the current skin nor the default skin has the attachment; the slot then stays as it was.
    /// </summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        ArgumentNullException.ThrowIfNull(slotName);
        Slot slot = FindSlot(slotName)
            ?? throw new ArgumentException($"Figure '{Data.Name}' has no slot '{slotName}'.", nameof(slotName));
        if (attachmentName is null)
        {
            slot.Attachment = null;
            return;
        }
        if (slot.Attachment is not null && slot.Attachment.Name == attachmentName)
        {
            return;
        }
        Attachment attachment = GetAttachment(slot.Data.Index, attachmentName)
            ?? throw new ArgumentException(
                $"Figure '{Data.Name}' has no attachment '{attachmentName}' for slot '{slotName}' in skin '{Skin?.Name ?? FigureData.DefaultSkinName}'"
                + (Skin is null ? "." : $" or '{FigureData.DefaultSkinName}'."), nameof(attachmentName));
        slot.Attachment = attachment;
    }

    /// <summary>Computes every bone's world transform in figure space from the local pose, the figure's scale and the rotation overrides.</summary>
    public void UpdateWorldTransform()
    {
        Bone[] bs = bones;
        for (int i = 0; i < bs.Length; i++)
        {
            bs[i].UpdateWorldTransform(scaleX, scaleY);
        }
    }

    internal void SnapshotBase()
    {
        Bone[] bs = bones;
        BonePose[] p = basePose;
        for (int i = 0; i < bs.Length; i++)
        {
            Bone b = bs[i];
            p[i] = new BonePose(b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY, b.ShearX, b.ShearY);
        }
    }

    public override string ToString() => $"Figure '{Data.Name}'";
}

internal readonly record struct BonePose(float X, float Y, float Rotation, float ScaleX, float ScaleY, float ShearX, float ShearY);

/// <summary>A bone of one figure: local pose (relative to the parent) and world transform in figure space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Figure figure, Bone? parent)
    {
        Data = data;
        Figure = figure;
        Parent = parent;
    }

    public BoneData Data { get; }
    public Figure Figure { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    public float X { get; set; }
    public float Y { get; set; }

    /// <summary>Local rotation in degrees.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }
    public float ScaleY { get; set; }
    public float ShearX { get; set; }
    public float ShearY { get; set; }

    /// <summary>
    /// When set, <see cref="Figure.UpdateWorldTransform"/> uses this local rotation (degrees) instead of the
    /// animated one, and writes it into <see cref="Rotation"/>. It stays until cleared (set to none).
    /// </summary>
    public float? RotationOverride { get; set; }

    // World transform: the columns (A, C) and (B, D) are the bone's x and y axes in figure space.
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>Direction of the bone's x axis in figure space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * (180f / MathF.PI);

    /// <summary>Bone-local to figure space, for <see cref="Vector2.Transform(Vector2, Matrix3x2)"/>.</summary>
    public Matrix3x2 WorldMatrix => new(A, C, B, D, WorldX, WorldY);

    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>The world position of the bone's tip (its length along its x axis).</summary>
    public Vector2 TipPosition => LocalToWorld(new Vector2(Data.Length, 0f));

    public void SetToSetupPose()
    {
        BoneData d = Data;
        X = d.X;
        Y = d.Y;
        Rotation = d.Rotation;
        ScaleX = d.ScaleX;
        ScaleY = d.ScaleY;
        ShearX = d.ShearX;
        ShearY = d.ShearY;
    }

    internal void UpdateWorldTransform(float figureScaleX, float figureScaleY)
    {
        if (RotationOverride is float r)
        {
            Rotation = r;
        }
        const float toRad = MathF.PI / 180f;
        float rx = (Rotation + ShearX) * toRad;
        float ry = (Rotation + 90f + ShearY) * toRad;
        float la = MathF.Cos(rx) * ScaleX;
        float lc = MathF.Sin(rx) * ScaleX;
        float lb = MathF.Cos(ry) * ScaleY;
        float ld = MathF.Sin(ry) * ScaleY;
        Bone? p = Parent;
        if (p is null)
        {
            A = figureScaleX * la;
            B = figureScaleX * lb;
            C = figureScaleY * lc;
            D = figureScaleY * ld;
            WorldX = figureScaleX * X;
            WorldY = figureScaleY * Y;
            return;
        }
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    public override string ToString() => Name;
}

/// <summary>A slot of one figure: the attachment it shows and its colour.</summary>
public sealed class Slot
{
    private Attachment? attachment;

    internal Slot(SlotData data, Figure figure, Bone bone)
    {
        Data = data;
        Figure = figure;
        Bone = bone;
    }

    public SlotData Data { get; }
    public Figure Figure { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;

    /// <summary>The attachment drawn, or none. Setting it also sets <see cref="AttachmentName"/>.</summary>
    public Attachment? Attachment
    {
        get => attachment;
        set
        {
            attachment = value;
            AttachmentName = value?.Name;
        }
    }

    /// <summary>
    /// The attachment name the slot asks for. It can be set while <see cref="Attachment"/> is none when
    /// neither skin has it (from the set-up pose or an animation key); a later <see cref="Figure.SetSkin(string)"/>
    /// looks it up again.
    /// </summary>
    public string? AttachmentName { get; private set; }

    /// <summary>The slot's own colour with alpha.</summary>
    public FigureColor Color { get; set; }

    /// <summary>The colour to draw with: the figure's colour times the slot's (the attachment's fill colour multiplies it again).</summary>
    public FigureColor DrawColor => Figure.Color * Color;

    public void SetToSetupPose()
    {
        Color = Data.Color;
        AttachmentName = Data.AttachmentName;
        Resolve();
    }

    /// <summary>Shows the attachment of this name (looked up only when the name changes); none empties the slot.</summary>
    internal void ShowAttachment(string? name)
    {
        if (string.Equals(name, AttachmentName, StringComparison.Ordinal))
        {
            return;
        }
        AttachmentName = name;
        Resolve();
    }

    internal void Resolve()
    {
        attachment = AttachmentName is null ? null : Figure.GetAttachment(Data.Index, AttachmentName);
    }

    public override string ToString() => Name;
}
