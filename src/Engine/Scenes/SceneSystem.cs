namespace Engine.SceneManagement;

/// <summary>The world's scenes: the active one, the persistent one, and the pending load.</summary>
internal sealed class SceneSystem
{
    readonly World _world;
    readonly List<(int index, AsyncOperation op, bool async, int requestedFrame)> _pending = new();
    readonly List<Scene> _iteration = new(2);
    Scene? _building;
    readonly List<GameObject> _keptDuringBuild = new();

    public SceneSystem(World world, SceneList list)
    {
        _world = world;
        this.list = list;
        persistentScene = new Scene("DontDestroyOnLoad", -1);
    }

    public SceneList list { get; }
    public Scene? activeScene { get; private set; }
    public Scene persistentScene { get; }

    public event Action<Scene, Scene>? activeSceneChanged;
    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    /// <summary>The active scene, then the persistent scene (no allocation).</summary>
    public List<Scene> loadedScenesAndPersistent
    {
        get
        {
            _iteration.Clear();
            if (activeScene is not null) _iteration.Add(activeScene);
            _iteration.Add(persistentScene);
            return _iteration;
        }
    }

    public void AddNewRoot(GameObject go)
    {
        var scene = _building ?? activeScene ?? persistentScene;
        Hierarchy.SetScene(go, scene); // copies arrive with their children
        scene._roots.Add(go);
        Lifecycle.RefreshHierarchy(go);
    }

    public void MakePersistent(GameObject root)
    {
        if (root._scene == persistentScene || root._scene is null) return;
        if (root.transform._parent is not null) return;
        if (root._scene == _building) _keptDuringBuild.Add(root); // woken with the scene it came with
        root._scene._roots.Remove(root);
        persistentScene._roots.Add(root);
        Hierarchy.SetScene(root, persistentScene);
    }

    public AsyncOperation Request(int buildIndex, bool async)
    {
        if (buildIndex < 0 || buildIndex >= list.count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene index {buildIndex} is not in the scene list.");
        var op = new AsyncOperation();
        _pending.Add((buildIndex, op, async, _world.time.frameCount));
        return op;
    }

    /// <summary>Frame step 1: load progress, and activation of a ready scene.</summary>
    public void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var (index, op, async, requestedFrame) = _pending[0];
        if (requestedFrame >= _world.time.frameCount) return; // requested this frame: from the next one on
        if (async && op.progress < 0.9f)
        {
            op.progress = 0.9f;
        }
        if (!op.allowSceneActivation) return;
        _pending.RemoveAt(0);
        Activate(index);
        op.Finish();
    }

    /// <summary>Tears the active scene down completely, then builds and wakes the new one.</summary>
    public Scene Activate(int buildIndex)
    {
        var previous = activeScene;
        if (previous is not null)
        {
            Teardown(previous);
            activeScene = null;
            Raise(sceneUnloaded, previous);
        }

        var scene = new Scene(list.NameOf(buildIndex), buildIndex);
        scene._constructing = true;
        _building = scene;
        try
        {
            list.SourceOf(buildIndex).Build(scene);
        }
        finally
        {
            _building = null;
            scene._constructing = false;
        }
        activeScene = scene;
        // Wake in hierarchy order; a root destroyed or moved by an earlier Awake is skipped.
        var roots = scene._roots.ToArray();
        foreach (var root in roots)
            if (root._alive && root._scene == scene) Lifecycle.RefreshHierarchy(root);
        if (_keptDuringBuild.Count > 0)
        {
            var kept = _keptDuringBuild.ToArray();
            _keptDuringBuild.Clear();
            foreach (var root in kept)
                if (root._alive) Lifecycle.RefreshHierarchy(root);
        }

        try { activeSceneChanged?.Invoke(previous ?? Scene.none, scene); }
        catch (Exception e) { World.ReportException(e); }
        try { sceneLoaded?.Invoke(scene, LoadSceneMode.Single); }
        catch (Exception e) { World.ReportException(e); }
        return scene;
    }

    static void Raise(Action<Scene>? handlers, Scene scene)
    {
        try { handlers?.Invoke(scene); }
        catch (Exception e) { World.ReportException(e); }
    }

    /// <summary>Every object of the scene: OnDisable for all, then OnDestroy for all, then gone.</summary>
    public void Teardown(Scene scene)
    {
        // Hooks that run during the teardown may make new objects in the dying scene: they go too.
        for (int pass = 0; pass < 8 && scene._roots.Count > 0; pass++)
            _world.destroyer.DestroyMany(scene._roots.ToArray());
        scene._roots.Clear();
        scene.isLoaded = false;
    }

    public void TeardownAll()
    {
        _pending.Clear();
        if (activeScene is not null) Teardown(activeScene);
        Teardown(persistentScene);
        activeScene = null;
    }
}
