using System.Collections;
using Statuefall.Platform;

namespace Statuefall;

/// <summary>
/// Changes scene behind the loading overlay. <see cref="LoadLevel"/> is a routine that the calling component
/// starts on itself: it shows the overlay, loads the scene in the background, holds the new scene back until
/// the minimum time has passed in real time and keeps time flowing while it loads; a request made while
/// another load is unfinished is dropped. The overlay is made once from the template "LoadingScreen", kept
/// across scenes, and hides itself through its animation once the new scene is in. A manual mode shows the
/// overlay without a load (the store opened over a running match).
/// </summary>
public sealed class LoadingScreen : Component
{
    public const string TEMPLATE_PATH = "LoadingScreen";
    public const string TRIGGER_START = "start";
    public const string TRIGGER_DONE = "done";
    public const int LOW_PRIORITY = 0;

    public static float timeStartedLoading;
    public static LoadingScreen? instance;
    public static string previousLevel = "";
    public static SceneLoadOperation? loadingAsyncOperation;
    public static bool isManualMode;

    /// <summary>The engine the class-wide state belongs to; a new engine (a new run) starts afresh.</summary>
    private static Engine? owner;

    public Animator? animator;
    public Canvas? canvas;

    /// <summary>Loads a scene behind the overlay; the caller starts the routine on itself.</summary>
    public static IEnumerator LoadLevel(string levelName, bool shouldShowLoadingImage = true, float minimumLoadingTime = 0.25f)
    {
        // The overlay shows for every load, whatever the caller asked.
        shouldShowLoadingImage = true;
        ForgetOtherEngine();
        isManualMode = false;
        if (loadingAsyncOperation != null && !loadingAsyncOperation.IsDone) yield break;

        var scenes = Engine.Current.Scenes;
        levelName = SceneOrFirst(levelName);

        previousLevel = scenes.ActiveName;
        Init();
        var overlay = instance;
        if (overlay != null && shouldShowLoadingImage)
        {
            overlay.SceneObject.SetActive(true);
            overlay.Trigger(TRIGGER_START);
        }
        Log.Info("Start loading");

        var operation = Engine.Current.Scenes.LoadAsync(levelName);
        loadingAsyncOperation = operation;
        timeStartedLoading = Time.RealTime;
        if (operation == null) yield break;
        operation.AllowSceneActivation = false;
        operation.Priority = LOW_PRIORITY;

        while (true)
        {
            float elapsed = Time.RealTime - timeStartedLoading;
            if (operation.IsDone && elapsed >= minimumLoadingTime)
            {
                overlay?.Trigger(TRIGGER_DONE);
                Time.Scale = 1f;
                operation.AllowSceneActivation = true;
                yield break;
            }
            if (elapsed > minimumLoadingTime) operation.AllowSceneActivation = true;
            yield return null;
        }
    }

    /// <summary>
    /// The scene to load for a name: the name itself when this build has that scene, else (logged) the game's
    /// first scene, so that leaving for a screen the build does not have never hangs.
    /// </summary>
    public static string SceneOrFirst(string sceneName)
    {
        var scenes = Engine.Current.Scenes;
        if (scenes.Exists(sceneName)) return sceneName;
        string fallback = scenes.Registered.Count > 0 ? scenes.Registered[0] : scenes.ActiveName;
        Log.Error($"There is no scene called '{sceneName}'; loading '{fallback}' instead.");
        return fallback;
    }

    /// <summary>Makes the overlay once: a copy of the template, kept across scenes and switched off.</summary>
    public static void Init()
    {
        ForgetOtherEngine();
        if (instance != null && instance.Exists) return;
        owner = Engine.Current;

        var template = Templates.LoadOrLog(TEMPLATE_PATH, "scenes change behind a bare overlay");
        var obj = template != null ? Instantiate(template) : new SceneObject("LoadingScreen");
        var screen = obj.GetComponent<LoadingScreen>() ?? obj.AddComponent<LoadingScreen>();
        screen.animator ??= obj.GetComponentInChildren<Animator>(true);
        screen.canvas ??= obj.GetComponentInChildren<Canvas>(true);
        instance = screen;
        SceneObject.KeepAcrossScenes(obj);
        obj.SetActive(false);
    }

    /// <summary>Shows the overlay without a scene load; <see cref="HideLoadingScreen"/> takes it away.</summary>
    public static void ShowLoadingScreen()
    {
        ForgetOtherEngine();
        isManualMode = true;
        Init();
        if (instance == null) return;
        instance.SceneObject.SetActive(true);
        instance.Trigger(TRIGGER_START);
    }

    public static void HideLoadingScreen()
    {
        ForgetOtherEngine();
        if (!isManualMode) return;
        isManualMode = false;
        if (instance != null && instance.Exists) instance.Trigger(TRIGGER_DONE);
    }

    /// <summary>Called at the end of the overlay's hiding animation.</summary>
    public void HasFinishedAnimatingnAway()
    {
        SceneObject.SetActive(false);
        Log.Info("Finished animation so disable");
    }

    protected override void OnCreate()
    {
        animator ??= GetComponentInChildren<Animator>(true);
        canvas ??= GetComponentInChildren<Canvas>(true);
    }

    /// <summary>After all frame updates: hides once the load is over, otherwise keeps time flowing for it.</summary>
    protected override void OnLateFrame()
    {
        if (isManualMode) return;
        var operation = loadingAsyncOperation;
        if (operation == null || operation.IsDone) Trigger(TRIGGER_DONE);
        else Time.Scale = 1f;
    }

    /// <summary>Sets one of the two triggers and clears the other, so a stale one cannot undo it.</summary>
    private void Trigger(string name)
    {
        if (animator == null || animator.Controller == null || !animator.HasParameter(name))
        {
            // Without its animation the overlay hides at once.
            if (name == TRIGGER_DONE && SceneObject.ActiveSelf) HasFinishedAnimatingnAway();
            return;
        }
        animator.ResetTrigger(name == TRIGGER_DONE ? TRIGGER_START : TRIGGER_DONE);
        animator.SetTrigger(name);
    }

    private static void ForgetOtherEngine()
    {
        var engine = Engine.CurrentOrNull;
        if (ReferenceEquals(owner, engine)) return;
        owner = engine;
        instance = null;
        loadingAsyncOperation = null;
        isManualMode = false;
        previousLevel = "";
        timeStartedLoading = 0f;
    }
}
