using Statuefall.Platform;

namespace Statuefall.Tests.Modes;

/// <summary>
/// A headless run of the game's screens around the battle: stored campaign slots made through the store,
/// scenes loaded and run, buttons pressed, keys tapped.
/// </summary>
internal sealed class CampaignScreens : ScreenDriver, IDisposable
{
    public ServiceTestHost Services { get; } = new();

    public override HeadlessHost Host => Services.Host;

    /// <summary>Stores a campaign slot as play would leave it; the current slot is left on it, unloaded.</summary>
    public static void Slot(int slot, int level, int difficulty = 0, float time = 0f, bool finished = false, int bonusDone = 0,
        int points = 0, params (string key, int level)[] upgrades)
    {
        CampaignData.SetSaveSlot(slot);
        CampaignData.difficulty = difficulty;
        CampaignData.Load();
        CampaignData.level = level;
        CampaignData.campaignMapLevelSelected = level;
        CampaignData.time = time;
        CampaignData.isCampaignFinished = finished;
        CampaignData.upgradePoints = points;
        for (int j = 0; j < bonusDone; j++) CampaignData.bonusLevelsComplete[13 + j] = true;
        foreach (var (key, value) in upgrades) CampaignData.upgrades[key] = value;
        CampaignData.Save();
        CampaignData.isLoaded = false;
    }

    public static bool NoticeShown => NotInGameYetNotice.IsShowing;

    public void Dispose()
    {
        Time.Scale = 1f;
        Services.Dispose();
    }
}
