using Engine.Assets;

namespace Engine;

public abstract partial class EngineObject
{
    /// <summary>
    /// A copy of a template, a live object, a component's object (the copy's counterpart component is
    /// returned) or an asset. Object copies go to the active scene at the original's world placement and,
    /// when active, have run Awake then OnEnable before this returns.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Instantiation.Make(original, new Instantiation.Placement(Instantiation.Mode.Original, null, false, default, default));

    /// <summary>A copy under <paramref name="parent"/>, keeping the original's local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => Instantiate(original, parent, false);

    /// <summary>A copy under <paramref name="parent"/>; true keeps the original's world placement, false its local one.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
        => Instantiation.Make(original, new Instantiation.Placement(Instantiation.Mode.Parent, parent, worldPositionStays, default, default));

    /// <summary>A copy at a world position and rotation, without parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
        => Instantiate(original, position, rotation, null);

    /// <summary>A copy under <paramref name="parent"/> at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => Instantiation.Make(original, new Instantiation.Placement(Instantiation.Mode.PositionRotation, parent, false, position, rotation));
}
