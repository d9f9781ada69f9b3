using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// The world's live renderers, cameras, lights and particle systems, in lists the renderer walks every frame
/// without allocating, and the particle simulation at frame step 5. Entries register when they join an object
/// and leave when removed or destroyed; activity is checked where they are read.
/// </summary>
internal sealed class RenderSystem : EngineSystem
{
    public readonly List<Renderer> renderers = new();
    public readonly List<Camera> cameras = new();
    public readonly List<Light> lights = new();
    public readonly List<ParticleSystem> particleSystems = new();
    public Color ambientLight = new(0.4f, 0.4f, 0.45f);
    public readonly RenderView view;

    public RenderSystem() => view = new RenderView(this);

    /// <summary>The current world's system, or null (no world, or a world built without rendering).</summary>
    public static RenderSystem? current => World.current?.GetSystem<RenderSystem>();

    public override void OnUpdate()
    {
        float dt = Time.deltaTime;
        var list = particleSystems;
        for (int i = 0; i < list.Count; i++) list[i].Tick(dt);
    }

    public void Add(Renderer r) => Add(renderers, r, ref r._registryIndex, ref r._registry);
    public void Remove(Renderer r) => Remove(renderers, r, ref r._registryIndex, ref r._registry);
    public void Add(Camera c) => Add(cameras, c, ref c._registryIndex, ref c._registry);
    public void Remove(Camera c) => Remove(cameras, c, ref c._registryIndex, ref c._registry);
    public void Add(Light l) => Add(lights, l, ref l._registryIndex, ref l._registry);
    public void Remove(Light l) => Remove(lights, l, ref l._registryIndex, ref l._registry);
    public void Add(ParticleSystem p) => Add(particleSystems, p, ref p._registryIndex, ref p._registry);
    public void Remove(ParticleSystem p) => Remove(particleSystems, p, ref p._registryIndex, ref p._registry);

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
            case ParticleSystem p: p._registryIndex = index; break;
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
