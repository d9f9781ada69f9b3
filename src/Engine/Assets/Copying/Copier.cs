/*
 * Copies object trees and single assets in two phases that share a CopyContext. Build creates the
 * objects and components and records each original with its counterpart; Fill then copies the
 * field values, and can remap any inner reference because the map is complete by that time. The
 * after-restore callbacks run last, once the fields of the whole copy are filled. CopyTree and
 * CopyTrees work on a context that the caller rents and returns, while CopyAsset manages its own.
 */
namespace Engine.Assets;

/// <summary>
/// Copies of hierarchies and assets by the engine's rule: new objects, components built with their
/// constructors, then every serialised field copied (values deep, inner references to the copy's
/// counterparts, outer references kept). Copies are made outside every scene; placing them is the caller's.
/// </summary>
internal static class Copier
{
    public static GameObject CopyTree(GameObject original, CopyContext ctx, bool cloneName)
    {
        var root = Build(original, ctx);
        if (cloneName) root.name = original.name + "(Clone)";
        Fill(ctx);
        return root;
    }

    /// <summary>Several roots in one copy, so references between them are remapped too (scenes).</summary>
    public static GameObject[] CopyTrees(IReadOnlyList<GameObject> originals, CopyContext ctx)
    {
        var roots = new GameObject[originals.Count];
        // All roots are built before Fill starts, so a field in the first root can already be
        // remapped to an object in the last.
        for (int i = 0; i < roots.Length; i++) roots[i] = Build(originals[i], ctx);
        Fill(ctx);
        return roots;
    }

    public static EngineObject CopyAsset(EngineObject original)
    {
        var ctx = CopyContext.Rent();
        try
        {
            var model = TypeModel.Of(original.GetType());
            // The callback must come before the field copy, since it may write the object's state
            // into the serialised fields that are about to be read.
            if (original is ISerializationCallbackReceiver before) before.OnBeforeSerialize();
            var copy = model.CreateEngineObject();
            // Registered before its fields are copied, so an asset that refers to itself gets a
            // copy that refers to the copy.
            ctx.Add(original, copy);
            model.copy(original, copy, ctx);
            copy.name = original.name + "(Clone)";
            if (copy is ISerializationCallbackReceiver after) ctx.restored.Add(after);
            ctx.NotifyRestored();
            return copy;
        }
        finally
        {
            CopyContext.Return(ctx);
        }
    }

    static GameObject Build(GameObject original, CopyContext ctx)
    {
        var sourceTransform = original.transform;
        var transformType = sourceTransform.GetType();
        var go = new GameObject(original.name, detached: true, transformType == typeof(Transform) ? null : transformType)
        {
            _activeSelf = original._activeSelf,
            layer = original.layer,
            tag = original.tag,
        };
        ctx.Add(original, go);
        ctx.Add(sourceTransform, go.transform);
        ctx.components.Add((sourceTransform, go.transform));

        var components = original._components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The new object already has its transform, which was paired above. Destroyed
            // components get no counterpart, so references to them keep pointing at the original.
            if (c is Transform || !c._alive) continue;
            var copy = (Component)TypeModel.Of(c.GetType()).CreateEngineObject();
            go.AttachSilently(copy);
            ctx.Add(c, copy);
            ctx.components.Add((c, copy));
        }

        var children = sourceTransform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].gameObject._alive) continue;
            var child = Build(children[i].gameObject, ctx);
            Hierarchy.Reparent(child.transform, go.transform);
        }
        return go;
    }

    static void Fill(CopyContext ctx)
    {
        var pairs = ctx.components;
        for (int i = 0; i < pairs.Count; i++)
        {
            // Pairs come in build order: an object's transform, its other components, then its
            // children.
            var (source, copy) = pairs[i];
            if (source is ISerializationCallbackReceiver before) before.OnBeforeSerialize();
            if (source is Transform st)
            {
                // Placement and the enabled flag are carried over explicitly, apart from the
                // serialised fields that the type's model copies below.
                var t = (Transform)copy;
                t.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
                t.localScale = st.localScale;
            }
            else if (source is Behaviour sb)
            {
                ((Behaviour)copy).enabled = sb.enabled;
            }
            var model = TypeModel.Of(source.GetType());
            if (model.fields.Length > 0) model.copy(source, copy, ctx);
            if (copy is ISerializationCallbackReceiver after) ctx.restored.Add(after);
        }
        // Deferred to the end so that a callback which follows a reference into another copied
        // component finds its fields filled.
        ctx.NotifyRestored();
    }
}
