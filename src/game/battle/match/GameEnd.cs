using Statuefall.Platform;

namespace Statuefall;

/// <summary>The end of a match: the decision, the statue's fall, rewards by mode, the exits and the in-match store.</summary>
public partial class Game
{
    public void Win() => throw new NotImplementedException();
    public void Lose() => throw new NotImplementedException();
    public void StatueFall() => throw new NotImplementedException();
    public void DelayedWin() => throw new NotImplementedException();
    public void DelayedLose() => throw new NotImplementedException();
    public void UpdateLevelFinishedEvents() => throw new NotImplementedException();
    public static string FormatTime(int seconds) => throw new NotImplementedException();
    public void Restart() => throw new NotImplementedException();
    public void ShowUnlockOrQuit() => throw new NotImplementedException();
    public void Quit() => throw new NotImplementedException();
    public void CampaignProgressToNextScreen() => throw new NotImplementedException();
    public void MainMenu() => throw new NotImplementedException();
    public void SaveAndQuitForZeredudOveza() => throw new NotImplementedException();
    public void OpenShop() => throw new NotImplementedException();
    public System.Collections.IEnumerator LoadShopAsync() => throw new NotImplementedException();
    public void CloseShop() => throw new NotImplementedException();
}
