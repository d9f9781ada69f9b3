using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// The world's live renderers, cameras, lights and particle systems, in lists the renderer walks every frame
/// without allocating, and the particle simulation at frame step 5. Cameras and lights register when they join
/// an object and leave when removed or destroyed. Renderers and particle systems are listed only while their
/// object is active in the hierarchy, so a frame walks what can draw or move, not every idle copy a pool holds;
/// the rest of what makes them live (a renderer's switch, its layer) is checked where they are read. A particle
/// system that has stopped with no particle left rests off the tick list until it plays or emits again.
/// </summary>
internal sealed class RenderSystem : EngineSystem
{
    public readonly List<Renderer> renderers = new();
    public readonly List<Camera> cameras = new();
    public readonly List<Light> lights = new();
    // In the order they became active; one that stops mid-tick leaves a hole, so none is skipped or ticked twice.
    readonly SlotList<ParticleSystem> _particleSystems = new(0);
    public Color ambientLight = new(0.4f, 0.4f, 0.45f);
    public readonly RenderView view;

    public RenderSystem() => view = new RenderView(this);

    /// <summary>The current world's system, or null (no world, or a world built without rendering).</summary>
    public static RenderSystem? current => World.current?.GetSystem<RenderSystem>();

    public override void OnUpdate()
    {
        float dt = Time.deltaTime;
        var list = _particleSystems;
        int n = list.end;
        list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                // The systems lie scattered over the heap: start loading the ones a few items on, in stages, so
                // that what each stage reads of a system to find the next link has already arrived.
                var items = list.items;
                if (i + 3 * TickAhead < n) ParticleSystem.PrefetchSelf(items[i + 3 * TickAhead]);
                if (i + 2 * TickAhead < n) items[i + 2 * TickAhead]?.PrefetchState();
                if (i + TickAhead < n) items[i + TickAhead]?.PrefetchLinks();
                if (items[i] is not { } p) continue;
                p.Tick(dt);
                // Stopped with no particle left, it has nothing to do until it plays or emits again.
                if (p.isIdle && ReferenceEquals(p._registry, this)) Rest(p);
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    // How many systems apart the walk's loading stages are: the fields, then the particles and the objects they
    // lead to, then what those hold, each stage far enough ahead for the one before it to have arrived.
    const int TickAhead = 8;

    /// <summary>Particle systems on active objects: the ones the frame simulates, and the idle ones waiting to play.</summary>
    public int particleSystemCount => _particleSystems.count + _resting;

    // Systems on active objects that are stopped with no particle left: off the tick list until they wake.
    int _resting;

    void Rest(ParticleSystem p)
    {
        _particleSystems.Remove(p);
        p._resting = true;
        _resting++;
    }

    /// <summary>A resting system plays or emits again: it goes back on the tick list, after those listed.</summary>
    internal void Wake(ParticleSystem p)
    {
        if (!p._resting) return;
        p._resting = false;
        _resting--;
        _particleSystems.Add(p);
    }

    static bool IsLive(Component c) => c._alive && c._gameObject is { _activeInHierarchy: true };

    /// <summary>Lists the renderer if its object is active in the hierarchy, else takes it off the list.</summary>
    public void Add(Renderer r)
    {
        if (IsLive(r)) Add(renderers, r, ref r._registryIndex, ref r._registry);
        else Remove(r);
    }

    public void Remove(Renderer r) => Remove(renderers, r, ref r._registryIndex, ref r._registry);
    public void Add(Camera c) => Add(cameras, c, ref c._registryIndex, ref c._registry);
    public void Remove(Camera c) => Remove(cameras, c, ref c._registryIndex, ref c._registry);
    public void Add(Light l) => Add(lights, l, ref l._registryIndex, ref l._registry);
    public void Remove(Light l) => Remove(lights, l, ref l._registryIndex, ref l._registry);

    /// <summary>Lists the particle system if its object is active in the hierarchy, else takes it off the list.</summary>
    public void Add(ParticleSystem p)
    {
        if (!IsLive(p))
        {
            Remove(p);
            return;
        }
        if (p._registry is not null) return;
        p._registry = this;
        _particleSystems.Add(p);
        p.OnActivated();
    }

    public void Remove(ParticleSystem p)
    {
        if (!ReferenceEquals(p._registry, this)) return;
        p._registry = null;
        if (p._resting)
        {
            p._resting = false;
            _resting--;
        }
        else _particleSystems.Remove(p);
    }

    /// <summary>
    /// An object's activity in the hierarchy changed: its renderers and particle systems join or leave the lists.
    /// </summary>
    internal static void OnActivityChanged(GameObject go)
    {
        var components = go._components;
        RenderSystem? system = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Renderer r:
                    if (r._registry is { } owner) owner.Add(r);
                    else (system ??= current)?.Add(r);
                    break;
                case ParticleSystem p:
                    if (p._registry is { } listed) listed.Add(p);
                    else (system ??= current)?.Add(p);
                    break;
            }
        }
    }

    void Add<T>(List<T> list, T item, ref int index, ref RenderSystem? owner)
    {
        if (owner is not null) return;
        owner = this;
        index = list.Count;
        list.Add(item);
    }

    /// <summary>Swap-remove; the entry moved into the hole learns its new index.</summary>
    static void Remove<T>(List<T> list, T item, ref int index, ref RenderSystem? owner) where T : class
    {
        if (owner is null || index < 0) return;
        int last = list.Count - 1;
        int at = index;
        owner = null;
        index = -1;
        if (at > last || !ReferenceEquals(list[at], item)) return;
        if (at != last)
        {
            var moved = list[last];
            list[at] = moved;
            SetIndex(moved, at);
        }
        list.RemoveAt(last);
    }

    static void SetIndex<T>(T entry, int index)
    {
        switch (entry)
        {
            case Renderer r: r._registryIndex = index; break;
            case Camera c: c._registryIndex = index; break;
            case Light l: l._registryIndex = index; break;
        }
    }

    /// <summary>
    /// The renderers <paramref name="camera"/> draws, in registration order: enabled on an active object, on a
    /// layer the camera draws, their box touching its view. Written to <paramref name="into"/>, grown as needed;
    /// returns how many. One pass over the list: a renderer out of view costs its flags, a look at whether its
    /// box is still current, and the plane test.
    /// </summary>
    public int Cull(Camera camera, ref Renderer[] into)
    {
        var frustum = Frustum.Of(camera);
        int mask = camera.cullingMask;
        var list = CollectionsMarshal.AsSpan(renderers);
        int n = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            var go = r._gameObject;
            if (!r.enabled || go is null || !go._activeInHierarchy || !r._alive || (mask & (1 << go.layer)) == 0) continue;
            if (!r.InView(frustum)) continue;
            if (n == into.Length) Array.Resize(ref into, Math.Max(64, n * 2));
            into[n++] = r;
        }
        return n;
    }

    public Camera? FindMainCamera()
    {
        var list = cameras;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isActiveAndEnabled && c.CompareTag(Camera.MainCameraTag)) return c;
        }
        return null;
    }

    public int CountActiveCameras()
    {
        int n = 0;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].isActiveAndEnabled) n++;
        return n;
    }

    /// <summary>The light the scene is shaded with: the first enabled directional light.</summary>
    public Light? FindSun()
    {
        var list = lights;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l.type == LightType.Directional && l.isActiveAndEnabled) return l;
        }
        return null;
    }
}
