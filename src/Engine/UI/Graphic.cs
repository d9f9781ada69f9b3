namespace Engine.UI;

/// <summary>
/// Something a canvas draws inside its rectangle: a colour, a material (none means the default), whether the
/// pointer's hit test sees it, and a tint that widgets cross-fade for their pressed and highlighted looks.
/// </summary>
public abstract class Graphic : Behaviour, Engine.Tweening.IColorTweenTarget
{
    static Material? s_defaultMaterial;

    // A world's material must not outlive it: the next world makes its own.
    static Graphic() => RuntimeStatics.RegisterReset(static () => s_defaultMaterial = null);

    [SerializeField] Color _color = Color.white;
    [SerializeField] bool _raycastTarget = true;
    [SerializeField] Material? _material;

    Color _tintFrom = Color.white, _tintTo = Color.white;
    float _tintStart, _tintDuration;
    bool _tintUnscaled;

    /// <summary>The shared material of graphics that have none of their own.</summary>
    public static Material defaultGraphicMaterial => s_defaultMaterial ??= new Material(ShaderKind.Unlit) { name = "Default UI Material" };

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer's hit test sees this graphic (an invisible one can still catch the pointer).</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Its own material, or the default one; setting null goes back to the default.</summary>
    public Material material
    {
        get => _material ?? defaultMaterial;
        set => _material = value == defaultMaterial ? null : value;
    }

    public virtual Material defaultMaterial => defaultGraphicMaterial;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t._parent)
            {
                var components = t.gameObject._components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Canvas c && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    internal override void OnAttachedInternal() => UIRequirements.RequireRectTransform(this);

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var toLocal)) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        return rectTransform.rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Fades the tint towards <paramref name="targetColor"/> (multiplied with <see cref="color"/> when drawn).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var current = tint;
        if (!useAlpha) targetColor.a = current.a;
        _tintFrom = current;
        _tintTo = targetColor;
        _tintUnscaled = ignoreTimeScale;
        _tintStart = Now(ignoreTimeScale);
        _tintDuration = MathF.Max(0f, duration);
    }

    /// <summary>The cross-faded tint at this moment.</summary>
    public Color tint
    {
        get
        {
            if (_tintDuration <= 0f) return _tintTo;
            float t = (Now(_tintUnscaled) - _tintStart) / _tintDuration;
            return t >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
        }
    }

    static float Now(bool unscaled) => World.current is null ? 0f : unscaled ? Time.unscaledTime : Time.time;

    /// <summary>Sizes the rectangle to the graphic's own content, where it has one.</summary>
    public virtual void SetNativeSize() { }
}

internal static class UIRequirements
{
    /// <summary>UI components live on rectangle transforms; anything else is refused at once.</summary>
    public static void RequireRectTransform(Component c)
    {
        var go = c._gameObject!;
        if (go.transform is RectTransform) return;
        go._components.Remove(c);
        c._alive = false;
        throw new InvalidOperationException(
            $"{c.GetType().Name} needs a RectTransform; create '{go.name}' with new GameObject(name, typeof(RectTransform)).");
    }
}
