using Engine.Assets;

namespace Engine;

/// <summary>What a designer-bound entry passes to its method.</summary>
public enum PersistentArgumentKind
{
    /// <summary>A method without parameters.</summary>
    None,
    /// <summary>The value the event is invoked with (events that carry one).</summary>
    Dynamic,
    Bool,
    Int,
    Float,
    String,
    Object,
}

/// <summary>One designer-bound entry: a target object, the name of one of its public methods and an optional constant.</summary>
[Serializable]
public sealed class PersistentCall
{
    [SerializeField] EngineObject? _target;
    [SerializeField] string _method = "";
    [SerializeField] PersistentArgumentKind _argument;
    [SerializeField] bool _boolValue;
    [SerializeField] int _intValue;
    [SerializeField] float _floatValue;
    [SerializeField] string? _stringValue;
    [SerializeField] EngineObject? _objectValue;

    // Rebound lazily after a copy; the invoker is shared by every call of the same method.
    [NonSerialized] Delegate? _invoker;

    internal PersistentCall() { }

    internal PersistentCall(EngineObject target, string method, PersistentArgumentKind argument)
    {
        _target = target;
        _method = method;
        _argument = argument;
    }

    public EngineObject? target => _target;
    public string methodName => _method;
    public PersistentArgumentKind argumentKind => _argument;
    public bool boolArgument { get => _boolValue; internal set => _boolValue = value; }
    public int intArgument { get => _intValue; internal set => _intValue = value; }
    public float floatArgument { get => _floatValue; internal set => _floatValue = value; }
    public string? stringArgument { get => _stringValue; internal set => _stringValue = value; }
    public EngineObject? objectArgument { get => _objectValue; internal set => _objectValue = value; }

    /// <summary>Finds the method on the target; throws when it is missing.</summary>
    internal void Bind(Type? dynamicType)
        => _invoker = CallBinder.Bind(_target!.GetType(), _method, _argument, dynamicType, _objectValue?.GetType());

    internal void Invoke(Type? dynamicType)
    {
        var target = _target;
        if (!EngineObject.IsAlive(target)) return;
        if (_invoker is null) Bind(dynamicType);
        switch (_argument)
        {
            case PersistentArgumentKind.None: ((Action<object>)_invoker!)(target!); break;
            case PersistentArgumentKind.Bool: ((Action<object, bool>)_invoker!)(target!, _boolValue); break;
            case PersistentArgumentKind.Int: ((Action<object, int>)_invoker!)(target!, _intValue); break;
            case PersistentArgumentKind.Float: ((Action<object, float>)_invoker!)(target!, _floatValue); break;
            case PersistentArgumentKind.String: ((Action<object, string?>)_invoker!)(target!, _stringValue); break;
            case PersistentArgumentKind.Object: ((Action<object, object?>)_invoker!)(target!, _objectValue); break;
            default: throw new InvalidOperationException($"{target!.GetType().FullName}.{_method} takes the event's value; invoke it with one.");
        }
    }

    internal void Invoke<T>(T value)
    {
        if (_argument != PersistentArgumentKind.Dynamic)
        {
            Invoke(typeof(T));
            return;
        }
        var target = _target;
        if (!EngineObject.IsAlive(target)) return;
        if (_invoker is null) Bind(typeof(T));
        ((Action<object, T>)_invoker!)(target!, value);
    }
}
