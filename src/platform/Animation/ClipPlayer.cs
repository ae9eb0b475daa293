namespace Statuefall.Platform;

/// <summary>
/// Plays one clip at a time from a list of named clips, without a state machine. A clip that does not loop
/// stops at its end (its last pose stays); <see cref="IsPlaying"/> then turns false. With
/// <see cref="PlayAutomatically"/> the first clip starts each time the player is enabled. Clip events call
/// methods by name on the components of this object.
/// </summary>
public sealed class ClipPlayer : Component, IAnimated
{
    [ContentField] private List<AnimationClip> clips = new();
    [ContentField] private bool playAutomatically = true;
    [ContentField] private bool unscaledTime;
    [ContentField] private float speed = 1f;

    private int current = -1;
    private float time;
    private bool playing;
    private bool freshStart;
    private int version;
    private Pose? pose;
    private int[]?[]? maps;
    private int animationIndex = -1;

    int IAnimated.AnimationIndex { get => animationIndex; set => animationIndex = value; }

    bool IAnimated.UsesUnscaledTime => unscaledTime;

    public IReadOnlyList<AnimationClip> Clips => clips;

    public bool PlayAutomatically { get => playAutomatically; set => playAutomatically = value; }

    /// <summary>Advance by real time, so the clip plays while the game is paused.</summary>
    public bool UnscaledTime { get => unscaledTime; set => unscaledTime = value; }

    public float Speed { get => speed; set => speed = float.IsFinite(value) ? value : 0f; }

    public bool IsPlaying => playing;

    /// <summary>The clip playing or last played, or none.</summary>
    public AnimationClip? CurrentClip => current >= 0 && current < clips.Count ? clips[current] : null;

    /// <summary>Seconds into the current clip (past the end for a looping clip that has gone round).</summary>
    public float Time => time;

    public bool IsPlayingClip(string name) => playing && CurrentClip?.name == name;

    /// <summary>Adds a clip to the list (clips are found by their name).</summary>
    public void AddClip(AnimationClip clip)
    {
        clips.Add(clip);
        maps = null;
    }

    /// <summary>Plays the first clip from its start; false when there is none or the object is inactive.</summary>
    public bool Play() => clips.Count > 0 ? PlayIndex(0) : Refuse("it has no clips");

    /// <summary>Plays the named clip from its start; false when there is none or the object is inactive.</summary>
    public bool Play(string name)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] != null && clips[i].name == name) return PlayIndex(i);
        return Refuse($"it has no clip called '{name}'");
    }

    /// <summary>Stops playing; the pose stays where it is.</summary>
    public void Stop()
    {
        playing = false;
        version++;
    }

    private bool Refuse(string why)
    {
        Log.Warning($"The clip player on '{SceneObject.Name}' cannot play: {why}.");
        return false;
    }

    private bool PlayIndex(int index)
    {
        if (!SceneObject.IsLive || !SceneObject.ActiveInHierarchy) return false;
        current = index;
        time = 0f;
        playing = true;
        freshStart = true;
        version++;
        if (IsActiveAndEnabled) ApplyPose();
        return true;
    }

    protected override void OnEnable()
    {
        AnimatorSystem.For(Engine.Current).Add(this);
        pose = null;
        maps = null;
        if (playAutomatically && clips.Count > 0) PlayIndex(0);
    }

    protected override void OnDisable()
    {
        playing = false;
        version++;
        AnimatorSystem.For(Engine.Current).Remove(this);
    }

    bool IAnimated.IsStillPlaying(int v) => v == version && IsActiveAndEnabled;

    /// <summary>Moves the playing clip on by some seconds (times <see cref="Speed"/>); the animator system does this every frame.</summary>
    public void Advance(float seconds)
    {
        if (!playing || !IsActiveAndEnabled) return;
        var clip = CurrentClip;
        if (clip == null) { playing = false; return; }
        float dt = seconds * speed;
        if (dt == 0f) return;
        int v = version;
        float from = time;
        time += dt;
        bool inclusive = freshStart;
        freshStart = false;
        float length = clip.PlayLength;
        bool ended = !clip.loop && (dt > 0f ? time >= length : time <= 0f);
        if (ended) time = dt > 0f ? length : 0f;
        if (!Pose.RaiseEvents(this, v, SceneObject, clip, length, clip.loop, from, time, inclusive)) return;
        ApplyPose();
        if (ended) playing = false;
    }

    private void ApplyPose()
    {
        var clip = CurrentClip;
        if (clip == null) return;
        if (pose == null || maps == null || maps.Length != clips.Count)
        {
            pose = new Pose();
            maps = new int[]?[clips.Count];
        }
        var map = maps[current] ??= pose.Bind(SceneObject, clip);
        pose.BeginPose();
        pose.BeginLayer();
        pose.Sample(clip, map, Pose.ClipTime(time, clip.PlayLength, clip.loop), 1f);
        pose.Apply();
    }
}
