namespace Engine;

/// <summary>Makes a non-public field part of the designer data (public fields are by default).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Data saved under an older name of the field still loads into it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class FormerlySerializedAsAttribute : Attribute
{
    public FormerlySerializedAsAttribute(string oldName) => this.oldName = oldName;

    public string oldName { get; }
}

/// <summary>
/// The field (or each element of the array or list) holds a polymorphic value: data files name its concrete
/// type with "$type", and copies keep the runtime type.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SerializeReferenceAttribute : Attribute
{
}

/// <summary>
/// Lets an object keep state that its serialised fields only describe: called before its fields are read
/// for saving or copying, and after they were restored by a load or a copy.
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}

/// <summary>
/// The key a field goes by in data files where it differs from the field's own name: a property's backing field
/// keeps the property's public name.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
internal sealed class DataNameAttribute : Attribute
{
    public DataNameAttribute(string name) => this.name = name;

    public string name { get; }
}
