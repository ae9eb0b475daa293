namespace Statuefall.Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each layer sits in one state and plays its clip,
/// moving to other states when a transition's conditions hold (triggers set, bools with the wanted value,
/// the exit time reached). Later layers override what earlier ones set. Advanced by the
/// <see cref="AnimatorSystem"/> once a frame after the delayed calls; clip events fire there, once each time
/// their time is crossed, and may change the animator.
/// <para>
/// Parameters and states live only while the object is active: triggers, bools and <see cref="Play"/> on an
/// animator whose object is inactive do nothing, and every time the animator is enabled it starts over in
/// each layer's default state with the parameters at their starting values (that pose is applied at once).
/// A trigger stays set until a transition uses it or it is reset.
/// </para>
/// </summary>
public sealed class Animator : Component, IAnimated
{
    [ContentField] private AnimatorController? controller;
    [ContentField] private float speed = 1f;
    [ContentField] private bool unscaledTime;

    private LayerState[]? layers;
    private bool[] parameters = Array.Empty<bool>();
    private Pose? pose;
    private int[]?[][]? channelMaps;
    // What each layer's state last sampled, and at which clip time: a state standing still (or held at its end)
    // is not evaluated again, only written again.
    private float[]?[][]? sampledValues;
    private float[][]? sampledAt;
    // The compiled controller the channels were bound for.
    private CompiledController? boundTo;
    private bool advancing;
    private int version;

    private int animationIndex = -1;

    int IAnimated.AnimationIndex { get => animationIndex; set => animationIndex = value; }

    private sealed class LayerState
    {
        public int State;
        public float Time;
        public bool FreshStart;
        public int Next = -1;
        public float NextTime;
        public bool NextFreshStart;
        public float BlendElapsed;
        public float BlendDuration;
        public float LastNormalized;
    }

    /// <summary>The state machine played; changing it starts the animator over.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            if (IsPlayingHere) Restart();
            else layers = null;
        }
    }

    /// <summary>A factor on the time of every layer (0 holds the pose; negative plays backwards).</summary>
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? value : 0f; }

    /// <summary>Advance by real time, so the animator runs while the game is paused.</summary>
    public bool UnscaledTime { get => unscaledTime; set => unscaledTime = value; }

    bool IAnimated.UsesUnscaledTime => unscaledTime;

    public int LayerCount => controller?.Compiled.Layers.Length ?? 0;

    // ---- parameters ----

    /// <summary>Sets a trigger; ignored while the object is inactive.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, true);
        if (i >= 0) parameters[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, true);
        if (i >= 0) parameters[i] = false;
    }

    /// <summary>Whether the trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Find(name);
        return i >= 0 && controller!.Compiled.IsTrigger[i] && parameters[i];
    }

    /// <summary>Sets a bool; ignored while the object is inactive.</summary>
    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, false);
        if (i >= 0) parameters[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Find(name);
        return i >= 0 && !controller!.Compiled.IsTrigger[i] && parameters[i];
    }

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => controller != null && controller.Compiled.ParameterIndex.ContainsKey(name);

    private int Find(string name)
    {
        if (controller == null || layers == null) return -1;
        return controller.Compiled.ParameterIndex.TryGetValue(name, out int i) && i < parameters.Length ? i : -1;
    }

    private int Parameter(string name, bool trigger)
    {
        if (!IsLiveAndActive || controller == null) return -1;
        if (layers == null) Restart();
        var compiled = controller.Compiled;
        if (!compiled.ParameterIndex.TryGetValue(name, out int i))
        {
            if (compiled.WarnedUnknown.Add(name)) Log.Warning($"The animator controller '{controller.name}' has no parameter '{name}' (animator on '{SceneObject.Name}').");
            return -1;
        }
        if (compiled.IsTrigger[i] != trigger)
        {
            Log.Warning($"'{name}' of the animator controller '{controller.name}' is a {(trigger ? "bool" : "trigger")}, not a {(trigger ? "trigger" : "bool")}.");
            return -1;
        }
        return i;
    }

    // ---- states ----

    /// <summary>The name of the state a layer plays (while blending: the one being left); "" without a controller.</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        if (!HasLayer(layer)) return "";
        return controller!.Compiled.Layers[layer].States[layers![layer].State].Name;
    }

    /// <summary>The current state of the first layer.</summary>
    public string CurrentStateName => GetCurrentStateName(0);

    public bool IsInState(string stateName, int layer = 0) => HasLayer(layer) && GetCurrentStateName(layer) == stateName;

    /// <summary>How far the current state of a layer has played, in lengths of its clip (1.5: halfway through the second lap).</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        if (!HasLayer(layer)) return 0f;
        var ls = layers![layer];
        return ls.Time / controller!.Compiled.Layers[layer].States[ls.State].Length;
    }

    public bool IsInTransition(int layer = 0) => HasLayer(layer) && layers![layer].Next >= 0;

    /// <summary>The state a layer is blending into, or "".</summary>
    public string GetNextStateName(int layer = 0)
    {
        if (!HasLayer(layer) || layers![layer].Next < 0) return "";
        return controller!.Compiled.Layers[layer].States[layers[layer].Next].Name;
    }

    private bool HasLayer(int layer)
    {
        if (controller == null) return false;
        if (layers == null) Restart();
        return layer >= 0 && layers != null && layer < layers.Length;
    }

    /// <summary>
    /// Jumps a layer (-1: the first layer with such a state) to a state at a normalised time, cutting any
    /// blend short; the pose is applied at once. Events exactly at that time fire with the next advance.
    /// Ignored while the object is inactive.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!IsLiveAndActive || controller == null) return;
        if (layers == null) Restart();
        if (controller == null) return;
        var compiled = controller.Compiled;
        int state = -1;
        if (layer < 0)
        {
            for (int l = 0; l < compiled.Layers.Length && state < 0; l++)
                if (compiled.Layers[l].StateIndex.TryGetValue(stateName, out state)) layer = l;
                else state = -1;
        }
        else if (layer < compiled.Layers.Length && !compiled.Layers[layer].StateIndex.TryGetValue(stateName, out state)) state = -1;
        if (state < 0 || layer < 0 || layer >= compiled.Layers.Length)
        {
            Log.Warning($"The animator on '{SceneObject.Name}' has no state '{stateName}' in layer {layer}.");
            return;
        }
        var ls = layers![layer];
        var st = compiled.Layers[layer].States[state];
        ls.State = state;
        ls.Time = float.IsFinite(normalizedTime) ? normalizedTime * st.Length : 0f;
        ls.FreshStart = true;
        ls.Next = -1;
        ls.LastNormalized = ls.Time / st.Length;
        version++;
        if (!advancing && IsPlayingHere) ApplyPose();
    }

    /// <summary>On an active object of a running scene (templates and objects of a scene being built are not).</summary>
    private bool IsLiveAndActive => SceneObject.IsLive && SceneObject.ActiveInHierarchy;

    private bool IsPlayingHere => IsActiveAndEnabled && SceneObject.IsLive;

    // ---- hooks ----

    protected override void OnEnable()
    {
        AnimatorSystem.For(Engine.Current).Add(this);
        Restart();
    }

    protected override void OnDisable() => AnimatorSystem.For(Engine.Current).Remove(this);

    /// <summary>
    /// Every layer back in its default state at time 0, parameters at their starting values. The channels are bound
    /// afresh, unless the animator was bound to this same controller before and all it bound is still there: then
    /// the layers start over in place, so that a pooled object shown again and again makes no garbage.
    /// </summary>
    private void Restart()
    {
        version++;
        if (controller == null)
        {
            layers = null;
            pose = null;
            channelMaps = null;
            return;
        }
        CompiledController compiled;
        try { compiled = controller.Compiled; }
        catch (ContentException e)
        {
            Log.Error($"The animator on '{SceneObject.Name}' cannot play: {e.Message}");
            controller = null;
            layers = null;
            pose = null;
            channelMaps = null;
            return;
        }
        if (layers != null && pose != null && channelMaps != null && ReferenceEquals(boundTo, compiled) && pose.StillBound(channelMaps))
        {
            for (int i = 0; i < parameters.Length; i++) parameters[i] = compiled.Defaults[i];
            for (int l = 0; l < layers.Length; l++)
            {
                var ls = layers[l];
                ls.State = compiled.Layers[l].DefaultState;
                ls.Time = 0f;
                ls.FreshStart = true;
                ls.Next = -1;
                ls.NextTime = 0f;
                ls.NextFreshStart = false;
                ls.BlendElapsed = 0f;
                ls.BlendDuration = 0f;
                ls.LastNormalized = 0f;
            }
        }
        else
        {
            parameters = new bool[compiled.ParameterNames.Count];
            for (int i = 0; i < parameters.Length; i++) parameters[i] = compiled.Defaults[i];
            layers = new LayerState[compiled.Layers.Length];
            pose = new Pose();
            channelMaps = new int[]?[compiled.Layers.Length][];
            sampledValues = new float[]?[compiled.Layers.Length][];
            sampledAt = new float[compiled.Layers.Length][];
            for (int l = 0; l < layers.Length; l++)
            {
                var cl = compiled.Layers[l];
                layers[l] = new LayerState { State = cl.DefaultState, FreshStart = true };
                channelMaps[l] = new int[]?[cl.States.Length];
                sampledValues[l] = new float[]?[cl.States.Length];
                sampledAt[l] = new float[cl.States.Length];
                for (int s = 0; s < cl.States.Length; s++)
                {
                    sampledAt[l][s] = float.NaN;
                    if (cl.States[s].Clip is not { } clip) continue;
                    var map = pose.Bind(SceneObject, clip);
                    channelMaps[l][s] = map;
                    sampledValues[l][s] = new float[map.Length];
                }
            }
            boundTo = compiled;
        }
        if (IsPlayingHere && !advancing) ApplyPose();
    }

    bool IAnimated.IsStillPlaying(int v) => v == version && IsPlayingHere;

    /// <summary>Moves the animator on by some seconds (times <see cref="Speed"/>); the animator system does this every frame.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlayingHere || controller == null) return;
        if (layers == null) Restart();
        if (layers == null) return;
        float dt = seconds * speed;
        advancing = true;
        try
        {
            for (int l = 0; layers != null && controller != null && l < layers.Length; l++)
            {
                AdvanceLayer(l, dt);
                if (!IsActiveAndEnabled) return;
            }
        }
        finally { advancing = false; }
        if (IsActiveAndEnabled && layers != null && controller != null) ApplyPose();
    }

    private void AdvanceLayer(int l, float dt)
    {
        var compiled = controller!.Compiled;
        var cl = compiled.Layers[l];
        var ls = layers![l];
        int v = version;
        var st = cl.States[ls.State];

        float prevNormalized = ls.LastNormalized;
        if (dt != 0f && st.Speed != 0f)
        {
            float from = ls.Time;
            ls.Time += dt * st.Speed;
            bool inclusive = ls.FreshStart;
            ls.FreshStart = false;
            if (st.Clip != null && !Pose.RaiseEvents(this, v, SceneObject, st.Clip, st.Length, st.Loop, from, ls.Time, inclusive)) return;
        }
        ls.LastNormalized = ls.Time / st.Length;

        if (ls.Next >= 0)
        {
            var next = cl.States[ls.Next];
            if (dt != 0f && next.Speed != 0f)
            {
                float from = ls.NextTime;
                ls.NextTime += dt * next.Speed;
                bool inclusive = ls.NextFreshStart;
                ls.NextFreshStart = false;
                if (next.Clip != null && !Pose.RaiseEvents(this, v, SceneObject, next.Clip, next.Length, next.Loop, from, ls.NextTime, inclusive)) return;
            }
            ls.BlendElapsed += MathF.Abs(dt);
            if (ls.BlendElapsed >= ls.BlendDuration)
            {
                ls.State = ls.Next;
                ls.Time = ls.NextTime;
                ls.FreshStart = ls.NextFreshStart;
                ls.Next = -1;
                ls.LastNormalized = ls.Time / next.Length;
            }
            return;
        }

        var taken = Choose(cl, ls, st, prevNormalized, ls.LastNormalized);
        if (taken == null) return;
        // The state being left puts down its pose as it stands now (a clip that has just ended shows its
        // last keys), so values the next state does not key stay where this one brought them.
        if (taken.Duration <= 0f) ApplyLeavingPose(cl, l, ls.State, ls.Time);
        for (int k = 0; k < taken.Kinds.Length; k++)
            if (taken.Kinds[k] == ConditionKind.Trigger) parameters[taken.Parameters[k]] = false;
        if (taken.Duration > 0f)
        {
            ls.Next = taken.To;
            ls.NextTime = 0f;
            ls.NextFreshStart = true;
            ls.BlendElapsed = 0f;
            ls.BlendDuration = taken.Duration;
        }
        else
        {
            ls.State = taken.To;
            ls.Time = 0f;
            ls.FreshStart = true;
            ls.LastNormalized = 0f;
        }
    }

    private CompiledTransition? Choose(CompiledLayer cl, LayerState ls, CompiledState st, float prevNormalized, float normalized)
    {
        var any = cl.FromAny;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.To == ls.State && !t.ToSelf) continue;
            if (Holds(t, st, prevNormalized, normalized)) return t;
        }
        var own = cl.FromState[ls.State];
        for (int i = 0; i < own.Length; i++)
            if (Holds(own[i], st, prevNormalized, normalized)) return own[i];
        return null;
    }

    private bool Holds(CompiledTransition t, CompiledState st, float prevNormalized, float normalized)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            bool reached = st.Loop && e < 1f
                // A looping state may leave each lap, when the lap passes the exit time.
                ? MathF.Floor(normalized - e) > MathF.Floor(prevNormalized - e)
                : normalized >= e;
            if (!reached) return false;
        }
        for (int k = 0; k < t.Kinds.Length; k++)
        {
            bool value = parameters[t.Parameters[k]];
            if (t.Kinds[k] == ConditionKind.BoolFalse ? value : !value) return false;
        }
        return true;
    }

    private void ApplyPose()
    {
        if (controller == null || layers == null || pose == null || channelMaps == null) return;
        var compiled = controller.Compiled;
        pose.BeginPose();
        for (int l = 0; l < layers.Length; l++)
        {
            var ls = layers[l];
            var cl = compiled.Layers[l];
            pose.BeginLayer();
            SampleState(cl, l, ls.State, ls.Time, 1f);
            if (ls.Next >= 0)
            {
                float w = ls.BlendDuration > 0f ? Mathx.Clamp01(ls.BlendElapsed / ls.BlendDuration) : 1f;
                SampleState(cl, l, ls.Next, ls.NextTime, w);
            }
        }
        pose.Apply();
    }

    private void ApplyLeavingPose(CompiledLayer cl, int layer, int state, float time)
    {
        if (pose == null || channelMaps == null) return;
        pose.BeginPose();
        pose.BeginLayer();
        SampleState(cl, layer, state, time, 1f);
        pose.Apply();
    }

    private void SampleState(CompiledLayer cl, int layer, int state, float time, float weight)
    {
        var st = cl.States[state];
        var map = channelMaps![layer][state];
        var values = sampledValues![layer][state];
        if (st.Clip == null || map == null || values == null) return;
        pose!.Sample(st.Clip, map, Pose.ClipTime(time, st.Clip.PlayLength, st.Loop), weight, values, ref sampledAt![layer][state]);
    }
}
