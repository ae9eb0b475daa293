using System.Numerics;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// The HUD's creation, its build taps, stance toggles and control panels. Taps only forward to the player's
/// team; the team decides whether a unit can be paid for and animates the counter that falls short.
/// </summary>
public sealed partial class Hud
{
    public const string SOUND_BUILD = "UnitCreate";
    public const string SOUND_GARRISON = "ManTheFort";
    public const string SOUND_DEFEND = "Defend";
    public const string SOUND_ATTACK = "Attack";
    public const string SOUND_CANCEL = "UnitBuild-Cancel";

    /// <summary>The build buttons' unit types by index.</summary>
    public static readonly Unit.Type[] BuildButtonTypes =
    {
        Unit.Type.MINER, Unit.Type.ZURAROZUVU, Unit.Type.ARCHER, Unit.Type.ZEZOROVU, Unit.Type.REVIVURI, Unit.Type.GIANT,
    };

    /// <summary>Whether the level's club-man picture has been put on the Zurarozuvu button.</summary>
    [RuntimeOnly] public bool hasAppliedClubManSprite;

    /// <summary>The pause button in the top corner.</summary>
    public Button? pauseButton;
    /// <summary>The tutorial message box the match driver holds as its tutorial message.</summary>
    public SceneObject? tutorialMessageBox;
    /// <summary>The endless mode's notice that a night can no longer be saved.</summary>
    public SceneObject? cannotSaveAndQuitPanel;

    // ---- creation ----

    protected override void OnCreate()
    {
        instance = this;
        Hide(pauseMenu);
        Hide(winScreen);
        Hide(unitUnlockedMenu);
        Hide(defeatScreen);
        Hide(zeredudOvezaDefeatScreen);
        Hide(tapPrompt);
        HideUnitControls();
        if (CampaignData.IsInTournamentMode()) Hide(restartButton);
        ApplyClubManSprite();
    }

    /// <summary>
    /// The match driver loads the level in its start hook, after the HUD was made: a level that came only then
    /// still puts its club-man picture on the button.
    /// </summary>
    protected override void OnStart() => ApplyClubManSprite();

    /// <summary>The counters follow the player's team every physics step.</summary>
    protected override void OnStep()
    {
        if (Game.instance?.friendlyTeam != null) UpdateHud();
    }

    private void ApplyClubManSprite()
    {
        if (hasAppliedClubManSprite) return;
        var sprite = Level.instance?.clubManSprite;
        if (sprite == null) return;
        var image = BuildButtonIcon(1);
        if (image == null) return;
        image.Sprite = sprite;
        hasAppliedClubManSprite = true;
    }

    /// <summary>The picture of a build button: the image the button's <see cref="HudUnitButton"/> names, else its first image below the frame.</summary>
    public Image? BuildButtonIcon(int index)
    {
        if (index < 0 || index >= unitBuildButtons.Count || unitBuildButtons[index] == null) return null;
        var button = unitBuildButtons[index];
        var images = button.GetComponentsInChildren<Image>(true);
        for (int i = 0; i < images.Count; i++)
            if (images[i].SceneObject.Name == HudBuilder.ICON_NAME) return images[i];
        return null;
    }

    private static void Hide(SceneObject? obj)
    {
        if (obj != null && obj.ActiveSelf) obj.SetActive(false);
    }

    private static void Hide(Component? part) => Hide(part?.SceneObject);

    /// <summary>The pause button: the match driver opens the pause screen (unless pausing is switched off).</summary>
    public void Pause() => Game.instance?.OpenPauseMenu();

    /// <summary>The deselect button: gives up direct control of the unit.</summary>
    public void DeselectUnit() => UserInterface.instance?.DeselectUnit();

    // ---- build taps ----

    public void BuildMiner() => Build(Unit.Type.MINER);
    public void BuildZurarozuvu() => Build(Unit.Type.ZURAROZUVU);
    public void BuildArcher() => Build(Unit.Type.ARCHER);
    public void BuildZezorovu() => Build(Unit.Type.ZEZOROVU);
    public void BuildRevivuri() => Build(Unit.Type.REVIVURI);
    public void BuildGiant() => Build(Unit.Type.GIANT);

    /// <summary>
    /// A build tap acts only while the game runs at full speed: it queues the unit with the player's team (which
    /// refuses it with a shortage animation when gold or population is short) and plays the build sound either way.
    /// </summary>
    private void Build(Unit.Type type)
    {
        if (Time.Scale != 1f) return;
        Game.instance?.friendlyTeam?.QueueUnit(type);
        UnitBuildSound();
    }

    public void UnitBuildSound() => PlayInterfaceSound(SOUND_BUILD, 0.25f, 0);

    // ---- stance toggles ----

    public void Garrison(bool isGarrison)
    {
        if (garrisonButton == null || !garrisonButton.isOn) return;
        var team = Game.instance?.friendlyTeam;
        if (team != null && team.Garrison()) PlayInterfaceSound(SOUND_GARRISON, 1f, 0);
    }

    public void Defend(bool isDefend)
    {
        if (defendButton == null || !defendButton.isOn) return;
        var team = Game.instance?.friendlyTeam;
        if (team != null && team.Defend()) PlayInterfaceSound(SOUND_DEFEND, 1f, 0);
    }

    public void Attack(bool isAttack)
    {
        if (attackButton == null || !attackButton.isOn) return;
        var team = Game.instance?.friendlyTeam;
        if (team != null && team.Attack()) PlayInterfaceSound(SOUND_ATTACK, 1f, 0);
    }

    /// <summary>An interface sound: at the main camera, whether or not anything is on screen, through the UI group.</summary>
    public static void PlayInterfaceSound(string sound, float volume, int priority)
    {
        var camera = Camera.Main;
        Vector3 at = camera != null ? camera.Transform.Position : Vector3.Zero;
        SoundManager.PlayRandomSound(sound, at, volume, false, priority, SoundManager.MIXER_GROUP.UI);
    }

    // ---- control panels ----

    /// <summary>The panel that drives a unit type: archers, zezorovus, revivuris, giants and miners have their own, every other type the Zurarozuvu one.</summary>
    public Controls? ControlsFor(Unit.Type type) => type switch
    {
        Unit.Type.ARCHER => archerControls,
        Unit.Type.ZEZOROVU => zezorovuControls,
        Unit.Type.REVIVURI => revivuriControls,
        Unit.Type.GIANT or Unit.Type.GIANT_LEADER => giantControls,
        Unit.Type.MINER => minerControls,
        _ => zurarozuvuControls,
    };

    /// <summary>
    /// Shows the panel of a unit type and hides the others. Called every step while a unit is controlled, so a
    /// panel already shown is left alone (its set-up on showing runs only when control passes to another panel).
    /// </summary>
    public void ActivateUnitControls(Unit.Type type)
    {
        var chosen = ControlsFor(type);
        SetPanel(zurarozuvuControls, chosen);
        SetPanel(minerControls, chosen);
        SetPanel(zezorovuControls, chosen);
        SetPanel(archerControls, chosen);
        SetPanel(revivuriControls, chosen);
        SetPanel(giantControls, chosen);
        currentControls = chosen;
    }

    public void HideUnitControls()
    {
        SetPanel(zurarozuvuControls, null);
        SetPanel(minerControls, null);
        SetPanel(zezorovuControls, null);
        SetPanel(archerControls, null);
        SetPanel(revivuriControls, null);
        SetPanel(giantControls, null);
        currentControls = null;
    }

    private static void SetPanel(Controls? panel, Controls? chosen)
    {
        if (panel == null) return;
        bool show = panel == chosen;
        if (panel.SceneObject.ActiveSelf != show) panel.SceneObject.SetActive(show);
    }
}
