/*
 * Turns an Instantiate request into a placed, live copy. Make validates the arguments, sends
 * anything that is neither a game object nor a component to the asset copier, and otherwise copies
 * the whole object tree. Place then sets the transform according to the mode, and hands the copy
 * to the scene or the parent's hierarchy as its last step, so hooks see the final placement.
 */
namespace Engine.Assets;

/// <summary>Makes a copy, places it (scene root or under a parent) and only then lets the engine wake it.</summary>
internal static class Instantiation
{
    public enum Mode { Original, Parent, PositionRotation }

    public readonly record struct Placement(Mode mode, Transform? parent, bool worldPositionStays, Vector3 position, Quaternion rotation);

    public static T Make<T>(T original, in Placement placement) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.isAlive) throw new ArgumentException($"The object to copy ('{original.name}') has been destroyed.", nameof(original));
        if (placement.parent is { isAlive: false }) throw new ArgumentException("The parent has been destroyed.", nameof(placement));

        var source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        // Assets have no transform, so the placement is ignored for them.
        if (source is null) return (T)Copier.CopyAsset(original);

        var world = World.Require();
        var ctx = CopyContext.Rent();
        GameObject copy;
        EngineObject result;
        try
        {
            copy = Copier.CopyTree(source, ctx, cloneName: true);
            // For a component this is the matching component on the copy, not its game object. It
            // must be read before the context is returned, because Return clears the map.
            result = ctx.Counterpart(original)!;
        }
        finally
        {
            CopyContext.Return(ctx);
        }
        // Runs after the context is back in the pool, since waking the copy may run code that
        // instantiates again.
        Place(copy, source.transform, placement, world);
        return (T)result;
    }

    static void Place(GameObject copy, Transform source, in Placement p, World world)
    {
        var t = copy.transform;
        var parent = p.parent;
        switch (p.mode)
        {
            case Mode.Original:
                // The copy has no parent, so local values equal world values; writing the source's
                // world placement keeps it in place even if the source was nested.
                t.SetLocalPositionAndRotation(source.position, source.rotation);
                break;
            case Mode.Parent when p.worldPositionStays:
                var position = source.position;
                var rotation = source.rotation;
                var scale = source.lossyScale;
                if (parent is null)
                {
                    t.SetLocalPositionAndRotation(position, rotation);
                    t.localScale = scale;
                    break;
                }
                // The world setters below depend on the parent, so attaching has to come first.
                Attach(t, parent);
                t.position = position;
                t.rotation = rotation;
                var ps = parent.lossyScale;
                // Local scale is the wanted world scale divided by the parent's: 6 under a parent
                // of 2 becomes 3.
                t.localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
                t.OnParentChangedInternal(true);
                Lifecycle.RefreshHierarchy(copy);
                return;
            case Mode.PositionRotation:
                if (parent is null)
                {
                    t.SetLocalPositionAndRotation(p.position, p.rotation);
                    break;
                }
                Attach(t, parent);
                t.SetPositionAndRotation(p.position, p.rotation);
                t.OnParentChangedInternal(true);
                Lifecycle.RefreshHierarchy(copy);
                return;
        }
        // Parent mode without worldPositionStays matches no case above and arrives here with the
        // local placement that the copier already set.
        if (parent is null)
        {
            world.scenes.AddNewRoot(copy);
            return;
        }
        Attach(t, parent);
        t.OnParentChangedInternal(false);
        Lifecycle.RefreshHierarchy(copy);
    }

    /// <summary>Into the parent's hierarchy (and scene) without running any hook yet.</summary>
    static void Attach(Transform t, Transform parent)
    {
        Hierarchy.Reparent(t, parent);
        t.MarkDirty();
    }

    /// <summary>
    /// A parent axis scaled to zero gives 0 instead of infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
