using System.Collections;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>Changes scene behind the loading overlay; kept across scenes.</summary>
public sealed class LoadingScreen : Component
{
    public static LoadingScreen? instance;
    public static string previousLevel = "";

    public static IEnumerator LoadLevel(string levelName, bool shouldShowLoadingImage = true, float minimumLoadingTime = 0.25f) => throw new NotImplementedException();
    public static void ShowLoadingScreen() => throw new NotImplementedException();
    public static void HideLoadingScreen() => throw new NotImplementedException();
}
