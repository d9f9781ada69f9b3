namespace Engine;

/// <summary>
/// Keeps every behaviour's hook state in step with its object's activity. The model is "sync to the desired
/// state": activity flags are updated for the whole subtree first, then each behaviour gets the hooks that
/// move it to where it should be. Hooks that change activity again simply re-enter and sync further.
/// </summary>
internal static class Lifecycle
{
    public static void RefreshHierarchy(GameObject go)
    {
        var parent = go.transform._parent;
        bool parentActive = parent is null || parent.gameObject._activeInHierarchy;
        UpdateFlags(go, parentActive);
        SyncSubtree(go);
    }

    static void UpdateFlags(GameObject go, bool parentActive)
    {
        bool wasActive = go._activeInHierarchy;
        go._activeInHierarchy = parentActive && go._activeSelf && go._scene is not null && go._alive;
        if (wasActive && !go._activeInHierarchy) go._deactivations++;
        if (wasActive != go._activeInHierarchy)
        {
            if (go._transform._colliders > 0) Physics.PhysicsSystem.OnQueryStateChanged(go);
            Rendering.RenderSystem.OnActivityChanged(go);
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) UpdateFlags(children[i].gameObject, go._activeInHierarchy);
    }

    static void SyncSubtree(GameObject go)
    {
        // A hook may remove its own component or move its object away: then the same index holds the next one.
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour b) Sync(b);
            if (i < components.Count && !ReferenceEquals(components[i], c)) i--;
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            SyncSubtree(child.gameObject);
            if (i < children.Count && !ReferenceEquals(children[i], child)) i--;
        }
    }

    public static void RefreshBehaviour(Behaviour b) => Sync(b);

    static bool HooksLive(GameObject go)
        => go._activeInHierarchy && go._alive && go._scene is { _constructing: false };

    static void Sync(Behaviour b)
    {
        if (!b._alive) return;
        var go = b._gameObject!;
        var world = World.current;
        if (world is null) return;

        if (!b._awoken && HooksLive(go))
        {
            b._awoken = true;
            try { b.InvokeAwake(); }
            catch (Exception e) { World.ReportException(e); }
            if (!b._alive) return;
        }

        bool shouldBeEnabled = b._awoken && b.enabled && HooksLive(go);
        if (shouldBeEnabled && !b._enabledCalled)
        {
            b._enabledCalled = true;
            world.RegisterTicks(b);
            if (!b._started && !b._startQueued) world.QueueStart(b);
            try { b.InvokeOnEnable(); }
            catch (Exception e) { World.ReportException(e); }
        }
        else if (!shouldBeEnabled && b._enabledCalled)
        {
            Disable(b, world);
        }

        // A routine dies when its object stops being active (not when the behaviour is merely disabled).
        if (b._routineCount > 0 && !go._activeInHierarchy) world.routines.StopAll(b);
    }

    public static void Disable(Behaviour b, World world)
    {
        if (!b._enabledCalled) return;
        b._enabledCalled = false;
        world.UnregisterTicks(b);
        try { b.InvokeOnDisable(); }
        catch (Exception e) { World.ReportException(e); }
    }
}
