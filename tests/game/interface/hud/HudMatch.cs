using System.Numerics;
using Statuefall.Platform;
using Statuefall.Tests.Battle;

namespace Statuefall.Tests.Interface;

/// <summary>
/// The real match scene, headless, on level 1, with the class-wide state forgotten before and after. By
/// default the start-of-level scroll is closed, so the match runs at time scale 1.
/// </summary>
internal sealed class HudMatch : IDisposable
{
    public HeadlessHost Host { get; }

    public HudMatch(bool closeScroll = true, int slot = 0, Action? beforeLoad = null, ISettingsStore? settings = null, string[]? arguments = null)
    {
        EndingTestHost.Forget();
        SoundSettingsData.ResetForNewRun();
        var options = new HostOptions { Settings = settings };
        foreach (var argument in arguments ?? Array.Empty<string>()) options.Arguments[argument] = "1";
        Host = new HeadlessHost(options);
        GameBoot.Register(Host.Engine);
        CampaignData.SetSaveSlot(slot);
        Game.levelToLoad = "Level1";
        Host.Engine.Scenes.Register("Map", () => { });
        Host.Engine.Scenes.Register("Armory", () => { });
        beforeLoad?.Invoke();
        Host.LoadScene("Game");
        Host.Step(2);
        if (closeScroll)
        {
            Hud.startOfGameScroll!.Close();
            Host.Step(1);
        }
    }

    public Game Game => Game.instance!;
    public Hud Hud => Hud.instance!;
    public Team Player => Game.friendlyTeam;

    public Button BuildButton(Unit.Type type) => Hud.unitBuildButtons[Array.IndexOf(Hud.BuildButtonTypes, type)];

    public HudUnitButton Part(Unit.Type type) => BuildButton(type).GetComponent<HudUnitButton>()!;

    public int Queued(Unit.Type type) => Player.numberOfUnitsInBuildQueues.TryGetValue(type, out int n) ? n : 0;

    /// <summary>Stops every voice, so that a test sees only the sounds that follow.</summary>
    public void Silence()
    {
        var manager = SoundManager.instance;
        if (manager == null) return;
        foreach (var source in manager.audioSources) source.Stop();
    }

    /// <summary>Whether a clip of the sound group is playing on one of the sound manager's voices.</summary>
    public bool Playing(string group)
    {
        var manager = SoundManager.instance;
        if (manager == null) return false;
        foreach (var source in manager.audioSources)
            if (source.IsPlaying && source.Clip != null && SoundManager.GroupName(source.Clip.Name) == group) return true;
        return false;
    }

    /// <summary>The priority and volume the voice playing the group was given.</summary>
    public (int priority, float volume, string mixer) Voice(string group)
    {
        foreach (var source in SoundManager.instance!.audioSources)
            if (source.IsPlaying && source.Clip != null && SoundManager.GroupName(source.Clip.Name) == group)
                return (source.Priority, source.Volume, source.MixerGroup);
        throw new InvalidOperationException("nothing plays " + group);
    }

    /// <summary>Clicks a widget as a player does: moves the mouse onto it, presses and lets go over two frames.</summary>
    public void ClickWithMouse(Component widget)
    {
        var centre = widget.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Input.MoveMouse(centre);
        Host.Step(1);
        Host.Input.SetButton(MouseButton.Left, true);
        Host.Step(1);
        Host.Input.SetButton(MouseButton.Left, false);
        Host.Step(1);
    }

    public void Dispose()
    {
        Time.Scale = 1f;
        CampaignData.SetSaveSlot(0);
        SoundSettingsData.ResetForNewRun();
        EndingTestHost.Forget();
        Host.Dispose();
    }
}

/// <summary>A level of another game mode, for the screens that follow the mode.</summary>
public sealed class ModeLevel : Level
{
    public GAME_TYPE mode;

    public override GAME_TYPE GetGameType() => mode;
}

/// <summary>Counts how often its object is switched on.</summary>
public sealed class EnableCounter : Component
{
    public int enables;

    protected override void OnEnable() => enables++;
}
