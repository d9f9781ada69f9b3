namespace Nuvaro;

/// <summary>One step of an icon's choreography, made by the designer in a configuration's step list.</summary>
[Serializable]
public abstract class NCollectStep
{
    public enum AddType { Append = 0, Join = 1, Insert = 2 }

    public virtual string displayName => GetType().FullName!;

    /// <summary>Adds the step's contribution to the icon's sequence.</summary>
    public abstract void Apply(NCollectItem item);
}
