namespace Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// How often the object stopped being active in the hierarchy. Physics compares it with the count seen when
    /// a contact began, so a contact of an object that was switched off (and maybe on again) is dropped silently.
    /// </summary>
    internal int _deactivations;
}
