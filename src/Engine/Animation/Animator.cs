using System.Runtime.CompilerServices;

namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time.</summary>
    Normal = 0,
    /// <summary>Real time, unaffected by the time scale.</summary>
    UnscaledTime = 2,
}

/// <summary>
/// Plays an animator controller on its object's hierarchy: parameters, state changes on conditions, clips
/// sampled onto the child transforms and events called on this object's behaviours.
/// </summary>
public sealed partial class Animator : Behaviour
{
    struct LayerState
    {
        public int state;
        public float time;
        /// <summary>Exclusive start of the event window, in seconds of the state's own clock.</summary>
        public float eventFrom;
        /// <summary>Whole passes of a looping state folded out of <see cref="time"/>, which so stays precise.</summary>
        public int passes;
        /// <summary>The clip length of state <see cref="lengthOf"/> as this update read it, for its sampling.</summary>
        public float length;
        public int lengthOf;
    }

    // What an update reads is declared first and the first layer's state kept in the animator itself, so that
    // a crowd's update loads each animator's few lines and its targets' transforms, and nothing else of its own.
    public RuntimeAnimatorController? runtimeAnimatorController;
    RuntimeAnimatorController? _bound;
    PreparedController? _prepared;
    // The clip sampled last, its binding, and the binding's targets and layout as sampling reads them.
    AnimationClip? _lastClip;
    ClipBinding? _lastBinding;
    Transform[]? _lastTargets;
    ClipBinding.Layout? _lastLayout;
    // The count of destroyed transforms at which the last binding's targets were all found alive; −1: not yet.
    long _targetsAliveAt = -1;

    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    LayerState _firstLayer;

    /// <summary>What an update playing a clip without parameters, transitions or events never reads, laid out after all it does.</summary>
    struct ColdState
    {
        /// <summary>The layers after the first.</summary>
        public LayerState[] moreLayers;
        public float[] floats;
        public int[] ints;
        public bool[] bools;
        public Dictionary<AnimationClip, ClipBinding> bindings;
        public HashSet<int>? warned;
        public Dictionary<string, (int componentCount, Receiver[] receivers)> events;
    }

    ColdState _cold = new()
    {
        moreLayers = Array.Empty<LayerState>(),
        floats = Array.Empty<float>(),
        ints = Array.Empty<int>(),
        bools = Array.Empty<bool>(),
        bindings = new(),
        events = new(StringComparer.Ordinal),
    };

    ref LayerState Layer(int index) => ref index == 0 ? ref _firstLayer : ref _cold.moreLayers[index - 1];

    public static int StringToHash(string name) => AnimatorHash.Compute(name ?? "");

    public bool hasBoundPlayables => Bind() is not null;
    public int layerCount => Bind()?.layers.Length ?? 0;

    protected override void OnEnable() => AnimatorSystemOf()?.Add(this);

    protected override void OnDisable()
    {
        AnimatorSystemOf()?.Remove(this);
        // As on the phone engine, a re-enabled animator starts over from its default states and parameters;
        // its arrays and resolved targets are kept, so a pooled object's next activation allocates nothing.
        _resetPending = true;
    }

    bool _resetPending;

    static AnimatorSystem? AnimatorSystemOf() => World.current?.GetSystem<AnimatorSystem>();

    /// <summary>Forgets the resolved targets, so the next update finds them again in the hierarchy.</summary>
    public void Rebind() => ClearBindings();

    // Parameters -----------------------------------------------------------------------------------------

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) { int i = Param(id, AnimatorControllerParameterType.Float); if (i >= 0) _cold.floats[i] = value; }
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) { int i = Param(id, AnimatorControllerParameterType.Float); return i >= 0 ? _cold.floats[i] : 0f; }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) { int i = Param(id, AnimatorControllerParameterType.Int); if (i >= 0) _cold.ints[i] = value; }
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) { int i = Param(id, AnimatorControllerParameterType.Int); return i >= 0 ? _cold.ints[i] : 0; }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) { int i = Param(id, AnimatorControllerParameterType.Bool); if (i >= 0) _cold.bools[i] = value; }
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) { int i = Param(id, AnimatorControllerParameterType.Bool); return i >= 0 && _cold.bools[i]; }

    /// <summary>Sets the trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) _cold.bools[i] = true; }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) _cold.bools[i] = false; }

    int Param(int hash, AnimatorControllerParameterType type)
    {
        var p = Bind();
        if (p is null) return -1;
        if (p.parameterByHash.TryGetValue(hash, out int i) && p.parameters[i].type == type) return i;
        _cold.warned ??= new HashSet<int>();
        if (_cold.warned.Add(hash)) Debug.LogWarning($"Animator '{name}': no {type} parameter with id {hash}.");
        return -1;
    }

    // States ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Switches a layer to a state (layer −1: the first layer that has it). A normalised time of negative
    /// infinity keeps the time when the state is already playing and starts it from 0 otherwise.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var p = Bind();
        if (p is null) return;
        for (int l = 0; l < p.layers.Length; l++)
        {
            if (layer >= 0 && l != layer) continue;
            int s = p.layers[l].StateIndex(stateNameHash);
            if (s < 0) continue;
            ref var st = ref Layer(l);
            if (float.IsNegativeInfinity(normalizedTime))
            {
                if (st.state != s) Enter(ref st, s, 0f);
            }
            else
            {
                Enter(ref st, s, normalizedTime * p.layers[l].states[s].length);
            }
            return;
        }
        Debug.LogWarning($"Animator '{name}': no state with id {stateNameHash} in layer {layer}.");
    }

    public bool HasState(int layerIndex, int stateID)
    {
        var p = Bind();
        return p is not null && layerIndex >= 0 && layerIndex < p.layers.Length && p.layers[layerIndex].StateIndex(stateID) >= 0;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var p = Bind();
        if (p is null || layerIndex < 0 || layerIndex >= p.layers.Length || p.layers[layerIndex].states.Length == 0) return default;
        var st = Layer(layerIndex);
        var state = p.layers[layerIndex].states[st.state];
        float length = state.length;
        return new AnimatorStateInfo(state.fullPathHash, state.shortNameHash, Normalized(state, st), length, state.source.speed, state.source.loop);
    }

    static void Enter(ref LayerState st, int state, float time)
    {
        st.state = state;
        st.time = time;
        st.passes = 0;
        st.eventFrom = time - 1e-6f;
    }

    float Normalized(PreparedState state, in LayerState st) => Normalized(state, st, state.length);

    float Normalized(PreparedState state, in LayerState st, float length)
    {
        if (state.timeParameter >= 0) return _cold.floats[state.timeParameter];
        return length > 0f ? st.passes + st.time / length : 0f;
    }

    /// <summary>Takes up the controller on first use or after it was replaced: defaults, default states.</summary>
    PreparedController? Bind()
    {
        if (ReferenceEquals(_bound, runtimeAnimatorController) && (_prepared is not null || _bound is null))
        {
            if (_resetPending && _prepared is not null) ResetToDefaults(_prepared);
            _resetPending = false;
            return _prepared;
        }
        _resetPending = false;
        _bound = runtimeAnimatorController;
        _prepared = (_bound as AnimatorController)?.Prepare();
        ClearBindings();
        _cold.events.Clear();
        if (_prepared is null) return null;
        var ps = _prepared.parameters;
        _cold.floats = new float[ps.Length];
        _cold.ints = new int[ps.Length];
        _cold.bools = new bool[ps.Length];
        _cold.moreLayers = _prepared.layers.Length > 1 ? new LayerState[_prepared.layers.Length - 1] : Array.Empty<LayerState>();
        ResetToDefaults(_prepared);
        return _prepared;
    }

    void ResetToDefaults(PreparedController p)
    {
        var ps = p.parameters;
        for (int i = 0; i < ps.Length; i++)
        {
            _cold.floats[i] = ps[i].defaultFloat;
            _cold.ints[i] = ps[i].defaultInt;
            _cold.bools[i] = ps[i].type == AnimatorControllerParameterType.Bool && ps[i].defaultBool;
        }
        for (int l = 0; l < p.layers.Length; l++)
        {
            ref var st = ref Layer(l);
            st = default;
            Enter(ref st, p.layers[l].defaultState, 0f);
        }
    }

    // Playback -------------------------------------------------------------------------------------------

    /// <summary>One animator update of <paramref name="deltaTime"/> seconds (before the animator's own speed).</summary>
    internal void Advance(float deltaTime)
    {
        var p = Bind();
        if (p is null) return;
        float dt = deltaTime * speed;
        for (int l = 0; l < p.layers.Length; l++)
        {
            var layer = p.layers[l];
            if (layer.states.Length == 0) continue;
            ref var st = ref Layer(l);
            var state = layer.states[st.state];
            // A clip's length is a walk over its curves: read once per update.
            float length = state.length;
            st.length = length;
            st.lengthOf = st.state;
            if (state.timeParameter >= 0)
            {
                float scrubbed = _cold.floats[state.timeParameter] * length;
                // Scrubbing back re-arms the events behind the new time, so each forward pass fires them again.
                if (scrubbed < st.time) st.eventFrom = scrubbed - 1e-6f;
                st.time = scrubbed;
            }
            else st.time += dt * state.source.speed;
            if (state.source.motion is { } clip && st.time > st.eventFrom && clip.events.Count > 0)
            {
                int playing = st.state;
                FireEvents(clip, st.eventFrom, st.time, state.source.loop);
                // An event may have destroyed the animator, replaced its controller or played another state.
                if (!_alive || p != _prepared) return;
                if (st.state != playing) continue;
            }
            st.eventFrom = MathF.Max(st.eventFrom, st.time);
            if (state.source.loop && state.timeParameter < 0 && length > 0f && st.time >= length)
            {
                int whole = (int)(st.time / length);
                st.passes += whole;
                st.time -= whole * length;
                st.eventFrom -= whole * length;
            }
            TryTransition(layer, ref st, Normalized(state, st, length));
        }
        for (int l = 0; l < p.layers.Length; l++)
        {
            var layer = p.layers[l];
            if (layer.states.Length == 0) continue;
            var st = Layer(l);
            var state = layer.states[st.state];
            if (state.source.motion is not { } clip) continue;
            float length = st.lengthOf == st.state ? st.length : clip.length;
            float t = st.time;
            if (state.source.loop && length > 0f) t = Mathf.Repeat(t, length);
            // Most animators sample one clip frame after frame: the last one's binding is kept at hand.
            if (!ReferenceEquals(clip, _lastClip) || _lastBinding is null) UseBinding(clip);
            long removals = Transform.removals;
            if (ClipBinding.Sample(_lastTargets!, _lastLayout!, _lastBinding!, t, _targetsAliveAt)) _targetsAliveAt = removals;
            else _targetsAliveAt = -1;
        }
    }

    /// <summary>Starts loading what an update reads of the animator itself: from its reset flag to its first layer's state.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PrefetchSelf()
        => Engine.Prefetch.Between(ref Unsafe.As<bool, byte>(ref _resetPending),
            ref Unsafe.Add(ref Unsafe.As<LayerState, byte>(ref _firstLayer), Unsafe.SizeOf<LayerState>() - 1));

    /// <summary>Starts loading the array of the targets the last sampled clip moves.</summary>
    internal void PrefetchTargets() => Engine.Prefetch.Object(_lastTargets);

    /// <summary>Starts loading what sampling the last clip reads and writes of the transforms it moves.</summary>
    internal void PrefetchTransforms()
    {
        if (_lastTargets is { } targets && _lastLayout is { } layout)
            ClipBinding.PrefetchTargets(targets, layout, liveness: _targetsAliveAt != Transform.removals);
    }

    void ClearBindings()
    {
        _cold.bindings.Clear();
        _lastClip = null;
        _lastBinding = null;
        _lastTargets = null;
        _lastLayout = null;
        _targetsAliveAt = -1;
    }

    void UseBinding(AnimationClip clip)
    {
        if (!_cold.bindings.TryGetValue(clip, out var binding))
        {
            binding = new ClipBinding(clip, transform);
            _cold.bindings.Add(clip, binding);
        }
        _lastClip = clip;
        _lastBinding = binding;
        _lastTargets = binding.transforms;
        _lastLayout = binding.layout;
        _targetsAliveAt = -1;
    }

    void TryTransition(PreparedLayer layer, ref LayerState st, float normalizedTime)
    {
        foreach (var t in layer.anyState)
        {
            if (!t.canTransitionToSelf && t.destination == st.state) continue;
            if (Take(t, ref st, normalizedTime)) return;
        }
        foreach (var t in layer.states[st.state].transitions)
            if (Take(t, ref st, normalizedTime)) return;
    }

    bool Take(PreparedTransition t, ref LayerState st, float normalizedTime)
    {
        if (t.hasExitTime && normalizedTime < t.exitTime) return false;
        foreach (var c in t.conditions)
            if (!Holds(c)) return false;
        // Triggers are used up by the transition that took them.
        foreach (var c in t.conditions)
            if (c.parameter >= 0 && _prepared!.parameters[c.parameter].type == AnimatorControllerParameterType.Trigger) _cold.bools[c.parameter] = false;
        Enter(ref st, t.destination, 0f);
        return true;
    }

    bool Holds(PreparedCondition c)
    {
        if (c.parameter < 0) return false;
        var type = _prepared!.parameters[c.parameter].type;
        float value = type switch
        {
            AnimatorControllerParameterType.Float => _cold.floats[c.parameter],
            AnimatorControllerParameterType.Int => _cold.ints[c.parameter],
            _ => _cold.bools[c.parameter] ? 1f : 0f,
        };
        return c.mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > c.threshold,
            AnimatorConditionMode.Less => value < c.threshold,
            AnimatorConditionMode.Equals => value == c.threshold,
            AnimatorConditionMode.NotEqual => value != c.threshold,
            _ => false,
        };
    }
}
