namespace Engine.UI;

/// <summary>
/// The root of a screen overlay: its rectangle covers the window, scaled by <see cref="scaleFactor"/> (from a
/// <see cref="CanvasScaler"/> when there is one), so its world space is screen pixels with the origin at the
/// bottom-left. Canvases draw and take the pointer in ascending <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] int _sortingOrder;
    [SerializeField] float _referencePixelsPerUnit = 100f;

    float _scaleFactor = 1f;
    int _laidWidth = -1, _laidHeight = -1;
    float _laidScale = -1f;
    internal int _enableSerial;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            UISystem.current?.MarkOrderDirty();
        }
    }

    /// <summary>UI units per screen pixel ratio: 2 means one unit covers two pixels.</summary>
    public float scaleFactor => _scaleFactor;

    /// <summary>Sprite pixels that make one UI unit at a sprite's own pixels per unit (native size).</summary>
    public float referencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value;
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>No enabled canvas above it.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform._parent; t is not null; t = t._parent)
            {
                var components = t.gameObject._components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Canvas c && c.isActiveAndEnabled) return false;
            }
            return true;
        }
    }

    internal override void OnAttachedInternal() => UIRequirements.RequireRectTransform(this);

    protected override void OnEnable()
    {
        UISystem.current?.Add(this);
        _laidWidth = -1;
        LayoutToScreen();
    }

    protected override void OnDisable() => UISystem.current?.Remove(this);

    /// <summary>Fits a root canvas to the screen; does nothing when neither the screen nor the scale changed.</summary>
    internal void LayoutToScreen()
    {
        if (!isRootCanvas) return;
        int w = Screen.width, h = Screen.height;
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler is not null && scaler.isActiveAndEnabled ? scaler.ScaleFor(w, h) : 1f;
        if (w == _laidWidth && h == _laidHeight && scale == _laidScale) return;
        _laidWidth = w;
        _laidHeight = h;
        _laidScale = scale;
        _scaleFactor = scale;

        var rt = rectTransform;
        rt.localRotation = Quaternion.Identity;
        rt.localScale = new Vector3(scale, scale, scale);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w / scale, h / scale);
        rt.anchoredPosition3D = new Vector3(w * 0.5f, h * 0.5f, 0f);
    }

    /// <summary>Lays out again at the next chance even when the screen did not change (the scaler's settings did).</summary>
    internal void InvalidateLayout() => _laidWidth = -1;
}
