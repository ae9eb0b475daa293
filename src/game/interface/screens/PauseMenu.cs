using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The pause screen: while it is shown the game stands still (the time scale is put back to 0 every frame);
/// hiding it lets time run again. It shows the stored music, sound and interface-size switches and the button
/// row of the match's game mode; its buttons lead to the match driver's exits.
/// </summary>
public sealed class PauseMenu : Component
{
    public Toggle? toggleMusic;
    public Toggle? toggleSound;
    public Toggle? toggleUI;
    public SceneObject? campaignMenu;
    public SceneObject? tournamentMenu;
    public SceneObject? endlessDeadMenu;
    public SceneObject? areyouSure;

    /// <summary>The game's audio mixer, with the four snapshots the sound switches select.</summary>
    public static AudioMixer audioMixer => AudioSystem.Current.Mixer;

    protected override void OnEnable()
    {
        Time.Scale = 0f;
        // Setting a toggle runs its handler only when its state changes, and the handler then stores the value
        // just read: opening the screen changes no setting.
        if (toggleMusic != null) toggleMusic.IsOn = SoundSettingsData.IsMusicEnabled;
        if (toggleSound != null) toggleSound.IsOn = SoundSettingsData.IsSoundEnabled;
        if (toggleUI != null) toggleUI.IsOn = UserInterface.GetUISize();
        var level = Level.instance;
        if (level != null)
        {
            var type = level.GetGameType();
            campaignMenu?.SetActive(type == Level.GAME_TYPE.CAMPAIGN);
            tournamentMenu?.SetActive(type == Level.GAME_TYPE.TOURNAMENT);
            endlessDeadMenu?.SetActive(type == Level.GAME_TYPE.ENDLESS_DEADS);
        }
        areyouSure?.SetActive(false);
    }

    protected override void OnFrame() => Time.Scale = 0f;

    protected override void OnDisable() => Time.Scale = 1f;

    public void MusicToggle()
    {
        if (toggleMusic == null) return;
        SoundSettingsData.SetMusicEnabled(toggleMusic.isOn);
        SoundSettingsData.ApplyToMixer(audioMixer, SoundSettingsData.SNAPSHOT_TRANSITION);
    }

    public void SoundToggle()
    {
        if (toggleSound == null) return;
        SoundSettingsData.SetEffectsEnabled(toggleSound.isOn);
        SoundSettingsData.ApplyToMixer(audioMixer, SoundSettingsData.SNAPSHOT_TRANSITION);
    }

    public void UISizeToggle()
    {
        if (toggleUI != null && UserInterface.instance != null) UserInterface.instance.SetUISize(toggleUI.isOn);
    }

    /// <summary>The resume button: hides the screen, which lets time run.</summary>
    public void Resume() => SceneObject.SetActive(false);

    /// <summary>A leaving button: asks first.</summary>
    public void AskToLeave() => areyouSure?.SetActive(true);

    /// <summary>The confirmation's "no".</summary>
    public void StayInMatch() => areyouSure?.SetActive(false);

    /// <summary>Whether the screen is asking whether to leave the match.</summary>
    public bool IsAskingToLeave => areyouSure != null && areyouSure.ActiveInHierarchy;

    /// <summary>The back key on the screen: on the question whether to leave it answers "stay"; otherwise it resumes.</summary>
    public void Back()
    {
        if (IsAskingToLeave) StayInMatch();
        else Resume();
    }

    public void Restart() => Game.instance?.Restart();

    public void Quit() => Game.instance?.Quit();

    public void SaveAndQuit() => Game.instance?.SaveAndQuitForZeredudOveza();
}
