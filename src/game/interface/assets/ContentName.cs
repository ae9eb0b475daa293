namespace Statuefall;

/// <summary>What a name in a designer field or in the code refers to in the content folder.</summary>
public enum ContentNameKind
{
    /// <summary>A template or asset by its path ("Levels/Level1" is content/Levels/Level1.json).</summary>
    Template,
    /// <summary>A folder of templates ("Units"), or of sprites ("Achievements/" for "Sprites/Achievements").</summary>
    Folder,
    /// <summary>A pooled effect: a template under "Effects" known by its object's name.</summary>
    Effect,
    /// <summary>A sound group: the clips under "Sounds" whose names, up to their last "_", are the name.</summary>
    SoundGroup,
    /// <summary>A sprite under "Sprites".</summary>
    Sprite,
    /// <summary>An animator controller under "Animators".</summary>
    Animator,
    /// <summary>A state or parameter of an animator controller.</summary>
    AnimatorName,
    /// <summary>An animation of the figure of the template the name is set on (in code: of any figure).</summary>
    Animation,
    /// <summary>A skin of that figure.</summary>
    FigureSkin,
    /// <summary>A slot of that figure.</summary>
    Slot,
    /// <summary>An attachment of that figure, in any of its skins.</summary>
    Attachment,
    /// <summary>A term of the localisation tables.</summary>
    Text,
}

/// <summary>
/// Marks a designer field (a text, or a list or array of texts) as naming something in the content folder, so
/// the content test can prove every such name resolves. An empty text names nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentNameAttribute : Attribute
{
    public ContentNameAttribute(ContentNameKind kind) => Kind = kind;

    public ContentNameKind Kind { get; }
}
