namespace Statuefall.Platform;

/// <summary>
/// A state machine for animators, as designers write it: named bool and trigger parameters, and one or
/// more layers, each with states (a clip, a speed, looping), a default state and transitions. Loaded from
/// content/Animators/&lt;Name&gt;.json (see FORMAT.md); shared by every animator that uses it, so it must not be
/// changed once in use.
/// </summary>
[Serializable]
public sealed class AnimatorController : IShared
{
    public string name = "";
    /// <summary>Bool parameters and the value each starts with (bools named only by conditions start false).</summary>
    public Dictionary<string, bool> bools = new();
    /// <summary>Trigger parameters (triggers named by conditions are added by themselves).</summary>
    public List<string> triggers = new();
    public List<AnimatorLayer> layers = new();

    [NonSerialized] private CompiledController? compiled;

    /// <summary>The controller in the resource store at "Animators/&lt;name&gt;", or none (with an error in the log) when missing or malformed.</summary>
    public static AnimatorController? Load(string name)
    {
        AnimationContent.Register();
        string path = name.StartsWith(AnimationContent.ControllerFolder + "/", StringComparison.Ordinal) ? name : AnimationContent.ControllerFolder + "/" + name;
        try
        {
            var controller = Resources.LoadAsset<AnimatorController>(path);
            if (controller == null) Log.Error($"There is no animator controller at content/{path}.json.");
            return controller;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Reads a controller from its JSON text, strictly; errors name the source and the field.</summary>
    public static AnimatorController FromJson(string json, string source)
    {
        var controller = (AnimatorController)AnimationClip.ReadStrict(typeof(AnimatorController), json, source);
        if (controller.name.Length == 0) controller.name = AnimationClip.NameOf(source);
        controller.Validate(source);
        return controller;
    }

    /// <summary>Checks the controller and prepares it for playing; throws a <see cref="ContentException"/> naming the field at fault.</summary>
    public void Validate(string source) => compiled = CompiledController.Build(this, source);

    /// <summary>The prepared form; controllers made in code are checked on first use.</summary>
    internal CompiledController Compiled => compiled ??= CompiledController.Build(this, $"animator controller '{name}'");

    public override string ToString() => $"AnimatorController '{name}'";
}

[Serializable]
public sealed class AnimatorLayer
{
    public string name = "";
    /// <summary>The state the layer starts in (and restarts in when the animator is enabled); "" for the first state.</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
}

[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>The clip the state plays; none for an empty state (1 second long, changes nothing).</summary>
    public AnimationClip? clip;
    /// <summary>A factor on the clip's speed (negative plays it backwards).</summary>
    public float speed = 1f;
    /// <summary>Whether the state loops; none to follow the clip's own flag.</summary>
    public bool? loop;
}

[Serializable]
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves, or "*" for any state.</summary>
    public string from = "";
    public string to = "";
    /// <summary>All must hold; the triggers among them are used up when the transition is taken.</summary>
    public List<AnimatorCondition> conditions = new();
    /// <summary>Normalised time of the state being left at which the transition may be taken (none: at any time).</summary>
    public float? exitTime;
    /// <summary>Seconds over which the two states are blended; 0 switches at once.</summary>
    public float duration;
    /// <summary>For "*" transitions: whether it may restart the state it leads to while that state plays.</summary>
    public bool canTransitionToSelf;
}

/// <summary>One condition: a trigger that must be set, or a bool that must have a value.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string trigger = "";
    public string @bool = "";
    /// <summary>The value the bool must have.</summary>
    public bool value = true;
}

// ---- the prepared form the animator plays ----

internal enum ConditionKind : byte { Trigger, BoolTrue, BoolFalse }

internal sealed class CompiledState : IShared
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1f;
    public bool Loop;
    public float Length = 1f;
}

internal sealed class CompiledTransition : IShared
{
    public int To;
    public int[] Parameters = Array.Empty<int>();
    public ConditionKind[] Kinds = Array.Empty<ConditionKind>();
    public bool HasExitTime;
    public float ExitTime;
    public float Duration;
    public bool ToSelf;
}

internal sealed class CompiledLayer : IShared
{
    public string Name = "";
    public int DefaultState;
    public CompiledState[] States = Array.Empty<CompiledState>();
    public CompiledTransition[] FromAny = Array.Empty<CompiledTransition>();
    public CompiledTransition[][] FromState = Array.Empty<CompiledTransition[]>();
    public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
}

internal sealed class CompiledController : IShared
{
    public CompiledLayer[] Layers = Array.Empty<CompiledLayer>();
    public readonly List<string> ParameterNames = new();
    public readonly List<bool> IsTrigger = new();
    public readonly List<bool> Defaults = new();
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly HashSet<string> WarnedUnknown = new(StringComparer.Ordinal);

    public const string AnyState = "*";

    public static CompiledController Build(AnimatorController c, string source)
    {
        var result = new CompiledController();
        foreach (var (name, value) in c.bools)
        {
            if (string.IsNullOrWhiteSpace(name)) throw new ContentException(source, "bools", "a bool needs a name");
            result.Declare(name, false, value, source, "bools." + name);
        }
        for (int i = 0; i < c.triggers.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(c.triggers[i])) throw new ContentException(source, $"triggers[{i}]", "a trigger needs a name");
            result.Declare(c.triggers[i], true, false, source, $"triggers[{i}]");
        }
        if (c.layers.Count == 0) throw new ContentException(source, "layers", "a controller needs at least one layer");
        result.Layers = new CompiledLayer[c.layers.Count];
        for (int l = 0; l < c.layers.Count; l++) result.Layers[l] = BuildLayer(result, c.layers[l], source, $"layers[{l}]");
        return result;
    }

    private static CompiledLayer BuildLayer(CompiledController owner, AnimatorLayer? layer, string source, string field)
    {
        if (layer == null) throw new ContentException(source, field, "a layer cannot be null");
        var result = new CompiledLayer { Name = layer.name ?? "" };
        if (layer.states.Count == 0) throw new ContentException(source, field + ".states", "a layer needs at least one state");
        result.States = new CompiledState[layer.states.Count];
        for (int s = 0; s < layer.states.Count; s++)
        {
            var state = layer.states[s];
            string sf = $"{field}.states[{s}]";
            if (state == null) throw new ContentException(source, sf, "a state cannot be null");
            if (string.IsNullOrWhiteSpace(state.name)) throw new ContentException(source, sf + ".name", "a state needs a name");
            if (state.name == AnyState) throw new ContentException(source, sf + ".name", "\"*\" stands for any state and cannot name one");
            if (!result.StateIndex.TryAdd(state.name, s)) throw new ContentException(source, sf + ".name", $"there is already a state called '{state.name}' in this layer");
            if (!float.IsFinite(state.speed)) throw new ContentException(source, sf + ".speed", "must be a number");
            if (state.clip != null)
            {
                if (state.clip.name.Length == 0) state.clip.name = state.name;
                try { state.clip.Validate(source); }
                catch (ContentException e) when (e.File == source)
                {
                    throw new ContentException(source, ContentBinder.Join(sf + ".clip", e.Field), e.Problem, e);
                }
            }
            result.States[s] = new CompiledState
            {
                Name = state.name,
                Clip = state.clip,
                Speed = state.speed,
                Loop = state.loop ?? state.clip?.loop ?? false,
                Length = state.clip?.PlayLength ?? 1f,
            };
        }
        if (string.IsNullOrEmpty(layer.defaultState)) result.DefaultState = 0;
        else if (!result.StateIndex.TryGetValue(layer.defaultState, out result.DefaultState))
            throw new ContentException(source, field + ".defaultState", $"there is no state called '{layer.defaultState}' in this layer");

        var any = new List<CompiledTransition>();
        var from = new List<CompiledTransition>[result.States.Length];
        for (int s = 0; s < from.Length; s++) from[s] = new List<CompiledTransition>();
        for (int t = 0; t < layer.transitions.Count; t++)
        {
            var tr = layer.transitions[t];
            string tf = $"{field}.transitions[{t}]";
            if (tr == null) throw new ContentException(source, tf, "a transition cannot be null");
            var compiled = new CompiledTransition();
            if (!result.StateIndex.TryGetValue(tr.to ?? "", out compiled.To))
                throw new ContentException(source, tf + ".to", $"there is no state called '{tr.to}' in this layer");
            int fromIndex = -1;
            if (tr.from != AnyState && !result.StateIndex.TryGetValue(tr.from ?? "", out fromIndex))
                throw new ContentException(source, tf + ".from", $"there is no state called '{tr.from}' in this layer (\"*\" is any state)");
            if (tr.exitTime is { } exit)
            {
                if (!float.IsFinite(exit) || exit < 0f) throw new ContentException(source, tf + ".exitTime", "must be a normalised time of 0 or more");
                compiled.HasExitTime = true;
                compiled.ExitTime = exit;
            }
            if (!float.IsFinite(tr.duration) || tr.duration < 0f) throw new ContentException(source, tf + ".duration", "must be 0 or more seconds");
            compiled.Duration = tr.duration;
            compiled.ToSelf = tr.canTransitionToSelf;
            if (tr.conditions.Count == 0 && !compiled.HasExitTime)
                throw new ContentException(source, tf + ".conditions", "a transition needs a condition or an exit time");
            compiled.Parameters = new int[tr.conditions.Count];
            compiled.Kinds = new ConditionKind[tr.conditions.Count];
            for (int k = 0; k < tr.conditions.Count; k++)
            {
                var cond = tr.conditions[k];
                string cf = $"{tf}.conditions[{k}]";
                if (cond == null) throw new ContentException(source, cf, "a condition cannot be null");
                bool hasTrigger = !string.IsNullOrEmpty(cond.trigger), hasBool = !string.IsNullOrEmpty(cond.@bool);
                if (hasTrigger == hasBool) throw new ContentException(source, cf, "a condition names either a \"trigger\" or a \"bool\"");
                if (hasTrigger)
                {
                    compiled.Parameters[k] = owner.Declare(cond.trigger, true, false, source, cf + ".trigger");
                    compiled.Kinds[k] = ConditionKind.Trigger;
                }
                else
                {
                    compiled.Parameters[k] = owner.Declare(cond.@bool, false, false, source, cf + ".bool");
                    compiled.Kinds[k] = cond.value ? ConditionKind.BoolTrue : ConditionKind.BoolFalse;
                }
            }
            if (fromIndex < 0) any.Add(compiled);
            else from[fromIndex].Add(compiled);
        }
        result.FromAny = any.ToArray();
        result.FromState = new CompiledTransition[from.Length][];
        for (int s = 0; s < from.Length; s++) result.FromState[s] = from[s].ToArray();
        return result;
    }

    /// <summary>Declares a parameter (or finds the one already declared) and returns its index.</summary>
    private int Declare(string name, bool trigger, bool initial, string source, string field)
    {
        if (ParameterIndex.TryGetValue(name, out int index))
        {
            if (IsTrigger[index] != trigger)
                throw new ContentException(source, field, $"'{name}' is used both as a trigger and as a bool");
            return index;
        }
        index = ParameterNames.Count;
        ParameterNames.Add(name);
        IsTrigger.Add(trigger);
        Defaults.Add(initial);
        ParameterIndex[name] = index;
        return index;
    }
}
