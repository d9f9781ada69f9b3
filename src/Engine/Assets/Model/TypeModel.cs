using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Assets;

/// <summary>One serialised field: its name in data files, its shape and its emitted accessors.</summary>
internal sealed class SerializedField
{
    public readonly string name;
    public readonly FieldInfo info;
    public readonly Shape shape;
    public readonly Func<object, object?> get;
    public readonly Action<object, object?> set;

    public SerializedField(FieldInfo info, Shape shape)
    {
        name = info.GetCustomAttribute<DataNameAttribute>()?.name ?? info.Name;
        this.info = info;
        this.shape = shape;
        get = Accessors.Getter(info);
        set = Accessors.Setter(info);
    }
}

/// <summary>
/// The serialised fields of a type, by the engine's rule: public instance fields and non-public ones marked
/// [SerializeField] or [SerializeReference], minus [NonSerialized], readonly, static and delegate fields.
/// Base-class fields come first, in declaration order. Built once per type.
/// </summary>
internal sealed class TypeModel
{
    static readonly ConcurrentDictionary<Type, TypeModel> s_models = new();
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public readonly Type type;
    public readonly SerializedField[] fields;
    readonly Dictionary<string, SerializedField> _byName;
    readonly Func<object>? _constructor;
    CopyFields? _copy;

    TypeModel(Type type)
    {
        this.type = type;
        var list = new List<SerializedField>();
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        for (int i = chain.Count - 1; i >= 0; i--)
            foreach (var f in chain[i].GetFields(Declared))
                if (Select(f) is { } shape) list.Add(new SerializedField(f, shape));
        fields = list.ToArray();
        _byName = new Dictionary<string, SerializedField>(fields.Length, StringComparer.Ordinal);
        foreach (var f in fields)
        {
            if (!_byName.TryAdd(f.name, f))
                throw new InvalidOperationException($"{type.FullName} has two serialised fields named '{f.name}' in its class hierarchy.");
        }
        // Older names come after every current one, so a current name always wins.
        foreach (var f in fields)
            foreach (var old in f.info.GetCustomAttributes<FormerlySerializedAsAttribute>(false))
                _byName.TryAdd(old.oldName, f);
        _constructor = Accessors.Constructor(type);
    }

    public static TypeModel Of(Type type) => s_models.GetOrAdd(type, t => new TypeModel(t));

    public SerializedField? Find(string name) => _byName.GetValueOrDefault(name);

    public bool hasConstructor => _constructor is not null;

    /// <summary>A new instance through the parameterless constructor, or an uninitialised one if there is none.</summary>
    public object CreateInstance() => _constructor is not null ? _constructor() : RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>An instance built without running any constructor (restoring saved data).</summary>
    public object CreateUninitialized() => RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>Engine objects need their constructor: it registers them with the engine.</summary>
    public EngineObject CreateEngineObject()
    {
        if (_constructor is null)
            throw new InvalidOperationException($"{type.FullName} needs a parameterless constructor (of any visibility) to be loaded or copied.");
        return (EngineObject)_constructor();
    }

    /// <summary>Copies every serialised field from one instance to another (deep values, remapped references).</summary>
    public CopyFields copy => _copy ??= CopyCompiler.CompileFields(this);

    static Shape? Select(FieldInfo f)
    {
        if (f.IsStatic || f.IsLiteral || f.IsInitOnly) return null;
        if (f.IsDefined(typeof(NonSerializedAttribute), false)) return null;
        bool reference = f.IsDefined(typeof(SerializeReferenceAttribute), false);
        bool marked = reference || f.IsDefined(typeof(SerializeFieldAttribute), false);
        if (!f.IsPublic && !marked) return null;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return null;
        var shape = Shape.Of(f.FieldType, reference && !typeof(EngineObject).IsAssignableFrom(f.FieldType));
        if (shape.isSupported) return shape;
        // A public field of a type the data cannot hold is simply not data; an explicit mark is a mistake.
        if (marked)
            throw new InvalidOperationException(
                $"{f.DeclaringType?.FullName}.{f.Name} is marked for serialisation, but its type {f.FieldType.FullName} cannot be serialised.");
        return null;
    }
}
