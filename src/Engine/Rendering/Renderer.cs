namespace Engine.Rendering;

/// <summary>How a backend draws a renderer.</summary>
public enum RendererKind { Mesh, Sprite, Particles, Text }

/// <summary>
/// Draws something of its object. Only an enabled renderer on an object active in the hierarchy draws.
/// <see cref="sharedMaterial"/> is the material as assigned (often shared by many renderers);
/// <see cref="material"/> gives this renderer its own copy on first read, so changing it changes only this one.
/// </summary>
public abstract class Renderer : Component
{
    public bool enabled = true;
    public Material? sharedMaterial;
    /// <summary>Order among transparent things (sprites, particles, text): lower draws first.</summary>
    public int sortingOrder;

    Material? _instance;
    internal RenderSystem? _registry;
    internal int _registryIndex = -1;
    Bounds _worldBounds, _boundsLocal;
    int _boundsVersion;
    bool _boundsValid;
    // The frustum plane that last shut this renderer out, tried first next time.
    internal int _cullPlane;

    internal abstract RendererKind kind { get; }

    /// <summary>This renderer's own material: a copy of the shared one, made on first read.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterial is null) return null;
            if (!ReferenceEquals(_instance, sharedMaterial))
            {
                _instance = new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" };
                sharedMaterial = _instance;
            }
            return _instance;
        }
        set
        {
            _instance = value;
            sharedMaterial = value;
        }
    }

    /// <summary>Drawn this frame: enabled, and its object active in the hierarchy.</summary>
    public bool isVisible => enabled && _gameObject is { _activeInHierarchy: true } && _alive;

    /// <summary>The box of what is drawn, in the object's own space.</summary>
    public abstract Bounds localBounds { get; }

    /// <summary>The world-space axis-aligned box around what is drawn.</summary>
    public virtual Bounds bounds => WorldBounds(localBounds);

    /// <summary>
    /// The box of <paramref name="local"/> in world space, kept from the last call until the transform moves (it or
    /// an ancestor) or the local box differs, so a renderer standing still costs a comparison, not a transform.
    /// </summary>
    internal Bounds WorldBounds(in Bounds local)
    {
        var t = transform;
        if (_boundsVersion == t._worldVersion && _boundsValid && local == _boundsLocal) return _worldBounds;
        _worldBounds = TransformBounds(local, t.localToWorldMatrix);
        _boundsLocal = local;
        _boundsVersion = t._worldVersion;
        _boundsValid = true;
        return _worldBounds;
    }

    /// <summary>
    /// Whether the box touches the view, trying first the plane that shut it out last time. The backend draws
    /// what passes; particles and world text widen or skip the test for what their box leaves out.
    /// </summary>
    internal virtual bool InView(in Frustum frustum) => frustum.Touches(WorldBounds(localBounds), ref _cullPlane);

    /// <summary>A mesh with an empty box (a model file before it loads, vertices set without recalculating) has bounds nobody worked out yet: drawn.</summary>
    internal bool MeshInView(Mesh? mesh, in Frustum frustum)
        => mesh is null || mesh.bounds.extents == Vector3.Zero || frustum.Touches(WorldBounds(mesh.bounds), ref _cullPlane);

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.center, m);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = center, extents = extents };
    }

    internal override void OnAttachedInternal() => RenderSystem.current?.Add(this);
    internal override void OnRemovedInternal() => _registry?.Remove(this);
}
