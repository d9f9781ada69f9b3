namespace Engine.UI;

/// <summary>
/// Scales its canvas from a reference resolution: the scale is taken between the width ratio and the
/// height ratio on a logarithmic scale, by <see cref="matchWidthOrHeight"/> (0 width, 1 height).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] Vector2 _referenceResolution = new(1080f, 1920f);
    [SerializeField] float _matchWidthOrHeight;

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; Relayout(); }
    }

    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = Mathf.Clamp01(value); Relayout(); }
    }

    protected override void OnEnable() => Relayout();
    protected override void OnDisable() => Relayout();
    protected override void OnValidate() => _matchWidthOrHeight = Mathf.Clamp01(_matchWidthOrHeight);

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (_referenceResolution.X <= 0f || _referenceResolution.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(screenWidth / _referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, Mathf.Lerp(logWidth, logHeight, _matchWidthOrHeight));
    }

    void Relayout()
    {
        if (_gameObject is null || !gameObject.activeInHierarchy) return;
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.isActiveAndEnabled) return;
        canvas.InvalidateLayout();
        canvas.LayoutToScreen();
    }
}
