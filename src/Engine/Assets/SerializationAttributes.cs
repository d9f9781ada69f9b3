namespace Engine;

/// <summary>Makes a non-public field part of the designer data (public fields are by default).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
