namespace Engine.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Float;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int nameHash => Animator.StringToHash(name);
}

/// <summary>A test on one parameter; a transition is taken when all of its conditions hold.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public string parameter = "";
    public float threshold;
}

[Serializable]
public sealed class AnimatorStateTransition
{
    public string destinationState = "";
    /// <summary>Wait until the state's normalised time reaches <see cref="exitTime"/> (with the conditions, if any).</summary>
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf = true;
    public List<AnimatorCondition> conditions = new();

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition { mode = mode, parameter = parameter, threshold = threshold });
        return this;
    }
}

/// <summary>
/// A state plays its clip at <see cref="speed"/>, once or looping. With <see cref="timeParameter"/> set, the
/// float parameter of that name is its normalised time instead, so code can scrub the clip.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? motion;
    public float speed = 1f;
    public bool loop;
    public string timeParameter = "";
    public List<AnimatorStateTransition> transitions = new();

    public AnimatorStateTransition AddTransition(string destination, bool hasExitTime = false, float exitTime = 1f)
    {
        var t = new AnimatorStateTransition { destinationState = destination, hasExitTime = hasExitTime, exitTime = exitTime };
        transitions.Add(t);
        return t;
    }
}

[Serializable]
public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    /// <summary>The state entered at start; empty means the first state.</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorStateTransition> anyStateTransitions = new();

    public AnimatorState AddState(string name, AnimationClip? motion = null, bool loop = false)
    {
        var s = new AnimatorState { name = name, motion = motion, loop = loop };
        states.Add(s);
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>The controller an animator runs; its clips are listed with their names and lengths.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    public abstract AnimationClip[] animationClips { get; }
}

/// <summary>
/// Parameters and layers of states joined by transitions. Built in code or filled from a data file; it is
/// prepared (names hashed, references resolved) when an animator first uses it, so edit it before that.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorControllerLayer> layers = new();

    [NonSerialized] internal PreparedController? _prepared;

    public AnimatorController() { }

    public AnimatorController(string name) => this.name = name;

    public override AnimationClip[] animationClips => Prepare().clips;

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type)
    {
        parameters.Add(new AnimatorControllerParameter { name = name, type = type });
        return this;
    }

    public AnimatorControllerLayer AddLayer(string name = "Base Layer")
    {
        var layer = new AnimatorControllerLayer { name = name };
        layers.Add(layer);
        return layer;
    }

    internal PreparedController Prepare() => _prepared ??= new PreparedController(this);
}
