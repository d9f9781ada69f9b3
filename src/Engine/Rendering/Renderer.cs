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
    public virtual Bounds bounds => TransformBounds(localBounds, transform.localToWorldMatrix);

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
