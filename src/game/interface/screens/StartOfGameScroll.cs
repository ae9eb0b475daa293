using Statuefall.Platform;

namespace Statuefall;

/// <summary>The start-of-level scroll: the level's title, description and objective; closing it starts the match.</summary>
public sealed class StartOfGameScroll : Component
{
    public Text? titleText;
    public Text? descriptionText;
    public Text? toWinText;
    public SceneObject? endlessSurvivorsPanel;

    public void Load() => throw new NotImplementedException();
    public void Close() => throw new NotImplementedException();
}
