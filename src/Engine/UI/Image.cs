namespace Engine.UI;

/// <summary>A sprite (or a plain colour without one), drawn whole, nine-sliced, or partly filled.</summary>
public class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    [SerializeField] Sprite? _sprite;
    [SerializeField] Type _type;
    [SerializeField] bool _preserveAspect;
    [SerializeField] bool _fillCenter = true;
    [SerializeField] FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] float _fillAmount = 1f;
    [SerializeField] bool _fillClockwise = true;
    [SerializeField] int _fillOrigin;

    readonly UIGeometry _geometry = new();
    GeometryKey _built;
    bool _hasBuilt;

    public Sprite? sprite { get => _sprite; set => _sprite = value; }
    public Type type { get => _type; set => _type = value; }
    public bool preserveAspect { get => _preserveAspect; set => _preserveAspect = value; }
    public bool fillCenter { get => _fillCenter; set => _fillCenter = value; }
    public FillMethod fillMethod { get => _fillMethod; set => _fillMethod = value; }
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    public bool fillClockwise { get => _fillClockwise; set => _fillClockwise = value; }
    /// <summary>Where the fill starts; the meaning depends on the method (see the Origin enums).</summary>
    public int fillOrigin { get => _fillOrigin; set => _fillOrigin = value; }

    /// <summary>The texture drawn: the sprite's, or none for a plain colour.</summary>
    public Texture2D? mainTexture => _sprite?.texture;

    protected override void OnValidate() => _fillAmount = Mathf.Clamp01(_fillAmount);

    /// <summary>Sizes the rectangle to the sprite's pixels at the canvas's reference scale.</summary>
    public override void SetNativeSize()
    {
        if (_sprite is null) return;
        float referencePpu = canvas?.referencePixelsPerUnit ?? 100f;
        var size = _sprite.rect.size / (_sprite.pixelsPerUnit / referencePpu);
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
    }

    /// <summary>The triangles to draw, rebuilt only when the sprite, settings or rectangle changed.</summary>
    public UIGeometry GetGeometry()
    {
        var key = new GeometryKey(this);
        if (_hasBuilt && key.Equals(_built)) return _geometry;
        _built = key;
        _hasBuilt = true;
        _geometry.Clear();
        ImageMesh.Build(this, _geometry);
        return _geometry;
    }

    readonly record struct GeometryKey(Sprite? sprite, Type type, bool preserveAspect, bool fillCenter, FillMethod method,
        float amount, bool clockwise, int origin, Rect rect, float referencePpu)
    {
        public GeometryKey(Image i) : this(i._sprite, i._type, i._preserveAspect, i._fillCenter, i._fillMethod, i._fillAmount,
            i._fillClockwise, i._fillOrigin, i.rectTransform.rect, i.canvas?.referencePixelsPerUnit ?? 100f) { }
    }
}
