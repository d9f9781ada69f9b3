namespace Engine;

/// <summary>Marks a non-public field as designer data: loaded from asset files and copied with templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
