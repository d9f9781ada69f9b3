using System.Diagnostics.CodeAnalysis;
namespace Tavrin.Core.Pref;

/// <summary>Names the preference entry of a record class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PrefAttribute : Attribute
{
    public PrefAttribute(string name) => Name = name;

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public string Name { get; set; }
}
