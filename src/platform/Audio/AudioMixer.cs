namespace Statuefall.Platform;

/// <summary>An output of the mixer: a gain in [0, 1] that every voice routed to it is multiplied by.</summary>
public sealed class AudioMixerGroup
{
    private float gain = 1f;

    internal AudioMixerGroup(string name) => Name = name;

    public string Name { get; }

    /// <summary>The group's level, clamped to [0, 1].</summary>
    public float Gain
    {
        get => gain;
        set => gain = Mathx.Clamp01(value);
    }

    /// <summary>The share left by ducking (1 when nothing ducks this group).</summary>
    public float DuckLevel { get; internal set; } = 1f;

    /// <summary>The gain voices get: the level times what ducking leaves of it.</summary>
    public float EffectiveGain => gain * DuckLevel;

    // Transition bookkeeping.
    internal float From, To;

    // Whether a voice routed here is sounding this frame (ducking listens to this).
    internal bool Sounding;

    public override string ToString() => $"AudioMixerGroup '{Name}' ({gain:0.###})";
}

/// <summary>A named set of group levels the mixer can move to.</summary>
public sealed class AudioMixerSnapshot
{
    internal AudioMixerSnapshot(string name, Dictionary<string, float> gains)
    {
        Name = name;
        Gains = gains;
    }

    public string Name { get; }

    /// <summary>Levels by group name; groups it does not name keep their level.</summary>
    public IReadOnlyDictionary<string, float> Gains { get; }
}

/// <summary>While a voice sounds in the trigger group, the target group is lowered to a share of its level.</summary>
public sealed class AudioDuck
{
    internal AudioDuck(AudioMixerGroup trigger, AudioMixerGroup target, float level, float attack, float release)
    {
        Trigger = trigger; Target = target; Level = level; Attack = attack; Release = release;
    }

    public AudioMixerGroup Trigger { get; }
    public AudioMixerGroup Target { get; }

    /// <summary>The share of its level the target keeps while ducked.</summary>
    public float Level { get; }

    /// <summary>Real seconds to go down.</summary>
    public float Attack { get; }

    /// <summary>Real seconds to come back up.</summary>
    public float Release { get; }

    internal float Current = 1f;
}

/// <summary>A mixer described in data: group levels, snapshots and ducks.</summary>
[Serializable]
public sealed class AudioMixerSettings
{
    /// <summary>Group name → level; "Master" may be given too. Groups not named are removed.</summary>
    public Dictionary<string, float> groups = new();

    /// <summary>Snapshot name → (group name → level).</summary>
    public Dictionary<string, Dictionary<string, float>> snapshots = new();

    public List<AudioDuckSettings> ducks = new();

    /// <summary>A snapshot to apply at once, or "".</summary>
    public string startSnapshot = "";
}

[Serializable]
public sealed class AudioDuckSettings
{
    public string trigger = "";
    public string target = "";
    public float level = 0.5f;
    public float attack = 0.05f;
    public float release = 0.5f;
}

/// <summary>
/// The engine's mixer: named groups as gains under a master, snapshots of group levels that the mixer moves
/// to over real seconds (so a move made while the game is paused still happens), and optional ducking.
/// The final gain of a voice is its source's volume × its group's gain × the master's gain, clamped to [0, 1];
/// a voice with no group (or an unknown one) goes straight to the master.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterName = "Master";

    /// <summary>The group of ordinary sound effects; temporary one-shots (<see cref="AudioSource.PlayClipAtPoint"/>) go here.</summary>
    public const string DefaultGroupName = "DEFAULT";

    /// <summary>The groups every new mixer has besides the master.</summary>
    public static readonly string[] DefaultGroups = { "Music", "UI", DefaultGroupName, "DUCK1", "DUCK2", "DUCK3" };

    private readonly Dictionary<string, AudioMixerGroup> byName = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerSnapshot> snapshots = new(StringComparer.Ordinal);
    private readonly List<AudioDuck> ducks = new();
    private double transitionLength, transitionElapsed;
    private bool transitioning;

    public AudioMixer()
    {
        Master = AddGroup(MasterName);
        foreach (var name in DefaultGroups) AddGroup(name);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Every group, the master first.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public IReadOnlyCollection<AudioMixerSnapshot> Snapshots => snapshots.Values;

    public IReadOnlyList<AudioDuck> Ducks => ducks;

    /// <summary>The snapshot last moved to, or none.</summary>
    public string? CurrentSnapshot { get; private set; }

    public bool IsTransitioning => transitioning;

    /// <summary>Changes whenever groups are added or removed, so voices know to look their group up again.</summary>
    internal int Version { get; private set; }

    public AudioMixerGroup? FindGroup(string? name) =>
        name != null && byName.TryGetValue(name, out var g) ? g : null;

    /// <summary>Adds a group (or gives the one there is) at a level.</summary>
    public AudioMixerGroup AddGroup(string name, float gain = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A mixer group needs a name.", nameof(name));
        if (!byName.TryGetValue(name, out var group))
        {
            group = new AudioMixerGroup(name);
            byName[name] = group;
            groups.Add(group);
            Version++;
        }
        group.Gain = gain;
        group.From = group.To = group.Gain;
        return group;
    }

    public bool RemoveGroup(string name)
    {
        if (name == MasterName || !byName.TryGetValue(name, out var group)) return false;
        byName.Remove(name);
        groups.Remove(group);
        ducks.RemoveAll(d => d.Trigger == group || d.Target == group);
        Version++;
        return true;
    }

    /// <summary>A group's level; 0 and a warning for an unknown group.</summary>
    public float GetGain(string name)
    {
        if (FindGroup(name) is { } g) return g.Gain;
        Log.Warning($"The mixer has no group '{name}'.");
        return 0f;
    }

    /// <summary>Sets a group's level at once (clamped to [0, 1]); false and a warning for an unknown group.</summary>
    public bool SetGain(string name, float gain)
    {
        if (FindGroup(name) is not { } g)
        {
            Log.Warning($"The mixer has no group '{name}'.");
            return false;
        }
        g.Gain = gain;
        return true;
    }

    /// <summary>Adds or replaces a snapshot. Levels are clamped to [0, 1]; unknown group names are refused.</summary>
    public AudioMixerSnapshot AddSnapshot(string name, IReadOnlyDictionary<string, float> gains)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A snapshot needs a name.", nameof(name));
        var copy = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (group, gain) in gains)
        {
            if (!byName.ContainsKey(group)) throw new ArgumentException($"The snapshot '{name}' names the group '{group}', which the mixer does not have.");
            copy[group] = Mathx.Clamp01(gain);
        }
        var snapshot = new AudioMixerSnapshot(name, copy);
        snapshots[name] = snapshot;
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => snapshots.TryGetValue(name, out var s) ? s : null;

    /// <summary>
    /// Moves every group the snapshot names from its present level to the snapshot's over real seconds (at once
    /// for 0 or less). A move started during another replaces it from where the levels are. False, with a
    /// warning, for an unknown snapshot (nothing changes).
    /// </summary>
    public bool TransitionTo(string snapshotName, float seconds)
    {
        if (!snapshots.TryGetValue(snapshotName, out var snapshot))
        {
            Log.Warning($"The mixer has no snapshot '{snapshotName}'.");
            return false;
        }
        CurrentSnapshot = snapshot.Name;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            g.From = g.Gain;
            g.To = snapshot.Gains.TryGetValue(g.Name, out var target) ? target : g.Gain;
        }
        transitionElapsed = 0f;
        transitionLength = float.IsNaN(seconds) ? 0f : seconds;
        transitioning = true;
        if (transitionLength <= 0f) Finish();
        return true;
    }

    /// <summary>Adds a duck: while a voice sounds in the trigger group the target keeps only a share of its level.</summary>
    public AudioDuck AddDuck(string trigger, string target, float level, float attack = 0.05f, float release = 0.5f)
    {
        var t = FindGroup(trigger) ?? throw new ArgumentException($"The mixer has no group '{trigger}'.", nameof(trigger));
        var g = FindGroup(target) ?? throw new ArgumentException($"The mixer has no group '{target}'.", nameof(target));
        var duck = new AudioDuck(t, g, Mathx.Clamp01(level), Math.Max(0f, attack), Math.Max(0f, release));
        ducks.Add(duck);
        return duck;
    }

    /// <summary>Replaces the groups, snapshots and ducks with those of the settings; a wrong name throws with the snapshot or duck it is in.</summary>
    public void Configure(AudioMixerSettings settings)
    {
        for (int i = groups.Count - 1; i >= 0; i--)
            if (groups[i] != Master && !settings.groups.ContainsKey(groups[i].Name)) RemoveGroup(groups[i].Name);
        Master.Gain = 1f;
        foreach (var (name, gain) in settings.groups) AddGroup(name, gain);
        snapshots.Clear();
        foreach (var (name, gains) in settings.snapshots) AddSnapshot(name, gains);
        ducks.Clear();
        for (int i = 0; i < settings.ducks.Count; i++)
        {
            var d = settings.ducks[i];
            AddDuck(d.trigger, d.target, d.level, d.attack, d.release);
        }
        transitioning = false;
        CurrentSnapshot = null;
        if (settings.startSnapshot.Length > 0) TransitionTo(settings.startSnapshot, 0f);
    }

    /// <summary>Moves transitions and ducks on by real seconds. The audio system calls this once a frame.</summary>
    public void Advance(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds)) realSeconds = 0f;
        if (transitioning)
        {
            transitionElapsed += realSeconds;
            if (transitionElapsed >= transitionLength) Finish();
            else
            {
                float u = (float)(transitionElapsed / transitionLength);
                for (int i = 0; i < groups.Count; i++)
                {
                    var g = groups[i];
                    g.Gain = g.From + (g.To - g.From) * u;
                }
            }
        }

        for (int i = 0; i < groups.Count; i++) groups[i].DuckLevel = 1f;
        for (int i = 0; i < ducks.Count; i++)
        {
            var d = ducks[i];
            float goal = d.Trigger.Sounding ? d.Level : 1f;
            float span = goal < d.Current ? d.Attack : d.Release;
            d.Current = span <= 0f ? goal : Mathx.MoveTowards(d.Current, goal, (1f - d.Level) * realSeconds / span);
            if (d.Current < d.Target.DuckLevel) d.Target.DuckLevel = d.Current;
        }
    }

    private void Finish()
    {
        for (int i = 0; i < groups.Count; i++) groups[i].Gain = groups[i].To;
        transitioning = false;
    }

    internal void ClearSounding()
    {
        for (int i = 0; i < groups.Count; i++) groups[i].Sounding = false;
    }
}
