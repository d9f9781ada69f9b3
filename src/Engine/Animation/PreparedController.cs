/*
 * Turns an animator controller's names into array indexes and hashes, so that playback need not
 * compare strings. PreparedController indexes the parameters first, then builds each
 * PreparedLayer, which calls back into ParameterIndex while resolving its states and transitions.
 * A name that cannot be resolved becomes -1 for a parameter, while a transition to an unknown
 * state is dropped with a warning.
 */
namespace Engine.Animation;

/// <summary>A controller resolved once for playback: names hashed, destinations and parameters as indexes.</summary>
internal sealed class PreparedController
{
    public readonly AnimatorControllerParameter[] parameters;
    public readonly Dictionary<int, int> parameterByHash = new();
    public readonly PreparedLayer[] layers;
    public readonly AnimationClip[] clips;

    public PreparedController(AnimatorController source)
    {
        parameters = source.parameters.ToArray();
        // TryAdd keeps the first of two parameters with the same hash, so lookups by a duplicated
        // name reach the lower index.
        for (int i = 0; i < parameters.Length; i++) parameterByHash.TryAdd(Animator.StringToHash(parameters[i].name), i);
        layers = new PreparedLayer[source.layers.Count];
        // The layers look parameters up through this object, so parameterByHash must be filled
        // before this loop.
        for (int i = 0; i < layers.Length; i++) layers[i] = new PreparedLayer(source.layers[i], this);
        var clipList = new List<AnimationClip>();
        // A clip used by several states or layers is listed once, at the place where it was first
        // met.
        foreach (var layer in source.layers)
            foreach (var state in layer.states)
                if (state.motion is not null && !clipList.Contains(state.motion)) clipList.Add(state.motion);
        clips = clipList.ToArray();
    }

    public int ParameterIndex(string name) => parameterByHash.TryGetValue(Animator.StringToHash(name), out int i) ? i : -1;
}

internal sealed class PreparedLayer
{
    public readonly string name;
    public readonly PreparedState[] states;
    public readonly PreparedTransition[] anyState;
    public readonly int defaultState;
    readonly Dictionary<int, int> _byHash = new();

    public PreparedLayer(AnimatorControllerLayer source, PreparedController controller)
    {
        name = source.name;
        states = new PreparedState[source.states.Count];
        for (int i = 0; i < states.Length; i++)
        {
            var s = source.states[i];
            states[i] = new PreparedState(s, name, controller.ParameterIndex(s.timeParameter));
            // A state answers to its short name and to its layer-qualified one: "Run" in layer
            // "Base" is found by the hash of "Run" and of "Base.Run". On a clash the state added
            // first keeps the hash.
            _byHash.TryAdd(states[i].shortNameHash, i);
            _byHash.TryAdd(states[i].fullPathHash, i);
        }
        // An unknown default name gives -1 from StateIndex, which Max lifts to 0, so the first
        // state is used just as it is for an empty name.
        defaultState = string.IsNullOrEmpty(source.defaultState) ? 0 : Math.Max(0, StateIndex(Animator.StringToHash(source.defaultState)));
        // Transitions need a second pass because they may lead to states later in the list, which
        // are in _byHash only once the loop above has ended.
        for (int i = 0; i < states.Length; i++) states[i].transitions = Resolve(source.states[i].transitions, controller);
        anyState = Resolve(source.anyStateTransitions, controller);
    }

    public int StateIndex(int hash) => _byHash.TryGetValue(hash, out int i) ? i : -1;

    PreparedTransition[] Resolve(List<AnimatorStateTransition> source, PreparedController controller)
    {
        var list = new List<PreparedTransition>();
        foreach (var t in source)
        {
            int destination = StateIndex(Animator.StringToHash(t.destinationState));
            if (destination < 0)
            {
                Debug.LogWarning($"Animator controller layer '{name}': transition to unknown state '{t.destinationState}' is ignored.");
                continue;
            }
            // With neither an exit time nor a condition a transition would fire every frame; it is ignored.
            if (!t.hasExitTime && t.conditions.Count == 0) continue;
            var conditions = new PreparedCondition[t.conditions.Count];
            for (int i = 0; i < conditions.Length; i++)
            {
                var c = t.conditions[i];
                // A condition on an unknown parameter is kept with index -1, so whoever evaluates
                // it must check the index before reading the parameter array.
                conditions[i] = new PreparedCondition(c.mode, controller.ParameterIndex(c.parameter), c.threshold);
            }
            list.Add(new PreparedTransition(destination, t.hasExitTime, t.exitTime, t.canTransitionToSelf, conditions));
        }
        return list.ToArray();
    }
}

internal sealed class PreparedState
{
    public readonly AnimatorState source;
    public readonly int shortNameHash, fullPathHash;
    public readonly int timeParameter;
    public PreparedTransition[] transitions = Array.Empty<PreparedTransition>();

    public PreparedState(AnimatorState source, string layerName, int timeParameter)
    {
        this.source = source;
        shortNameHash = Animator.StringToHash(source.name);
        fullPathHash = Animator.StringToHash(layerName + "." + source.name);
        // An empty name means no time parameter, whatever index the caller's lookup returned.
        this.timeParameter = string.IsNullOrEmpty(source.timeParameter) ? -1 : timeParameter;
    }

    /// <summary>
    /// Read from the clip on each call, so it follows the motion's current length; a state without
    /// a motion has length 0.
    /// </summary>
    public float length => source.motion?.length ?? 0f;
}

internal readonly record struct PreparedCondition(AnimatorConditionMode mode, int parameter, float threshold);

internal sealed record PreparedTransition(int destination, bool hasExitTime, float exitTime, bool canTransitionToSelf, PreparedCondition[] conditions);
