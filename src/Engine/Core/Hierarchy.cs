/*
 * Moves a transform between parents, or to and from its scene's root list, and carries the scene
 * down to its whole subtree when that changes.
 */
using Engine.SceneManagement;

namespace Engine;

/// <summary>Parent, children and scene membership bookkeeping.</summary>
internal static class Hierarchy
{
    public static void Reparent(Transform t, Transform? newParent)
    {
        var go = t.gameObject;
        // Must run before _parent is overwritten, since the old parent decides which list holds
        // the object: its children or the scene's roots.
        if (t._parent is not null) t._parent._children.Remove(t);
        else go._scene?._roots.Remove(go);

        t._parent = newParent;
        t.JoinedParent();
        if (newParent is not null)
        {
            newParent._children.Add(t);
            var scene = newParent.gameObject._scene;
            if (scene != go._scene) SetScene(go, scene);
        }
        else if (go._scene is not null)
        {
            go._scene._roots.Add(go);
        }
        // The colliders below now have other objects above them, and maybe another body.
        Physics.PhysicsSystem.OnSubtreeChanged(t);
    }

    public static void SetScene(GameObject go, Scene? scene)
    {
        go._scene = scene;
        foreach (var child in go.transform._children) SetScene(child.gameObject, scene);
    }
}
