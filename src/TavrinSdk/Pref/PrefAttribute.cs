namespace Tavrin.Core.Pref;

/// <summary>Names the preference entry of a record class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PrefAttribute : Attribute
{
    public PrefAttribute(string name) => Name = name;

    public string Name { get; set; }
}
