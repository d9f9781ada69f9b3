/*
 * Turns the screen's safe area, given in pixels, into anchor fractions for the panel. Refresh
 * compares area, size and orientation with those of the last run and leaves when nothing changed,
 * so polling it every frame costs little; otherwise it goes on to ApplySafeArea. An axis that does
 * not conform spans the full screen.
 */
using Engine.UI;

namespace Nuvaro;

/// <summary>
/// Fits its panel's anchors to the screen's safe area (the part no notch or bar covers), when enabled and,
/// with <see cref="_refreshOnUpdate"/>, whenever the area, the screen size or the orientation changes.
/// </summary>
public sealed class UISafeArea : Behaviour
{
    [SerializeField] bool _conformX = true;
    [SerializeField] bool _conformY = true;
    [SerializeField] bool _refreshOnUpdate;
#pragma warning disable CS0169 // a designer flag kept in the data; nothing reads it
    [SerializeField] bool _logging;
#pragma warning restore CS0169
    [NonSerialized] RectTransform? _rectTransform;
    [NonSerialized] Rect _lastSafeArea;
    [NonSerialized] Vector2Int _lastScreenSize;
    [NonSerialized] ScreenOrientation _lastOrientation = ScreenOrientation.AutoRotation;

    public RectTransform rectTransform
    {
        get
        {
            if (!IsAlive(_rectTransform)) _rectTransform = (RectTransform)transform;
            return _rectTransform!;
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (_refreshOnUpdate) Refresh();
    }

    public void Refresh()
    {
        var safeArea = Screen.safeArea;
        if (safeArea == _lastSafeArea && Screen.width == _lastScreenSize.x && Screen.height == _lastScreenSize.y
            && Screen.orientation == _lastOrientation) return;
        _lastScreenSize = new Vector2Int(Screen.width, Screen.height);
        _lastOrientation = Screen.orientation;
        ApplySafeArea(safeArea);
    }

    public void ApplySafeArea(Rect r)
    {
        // Keeps the raw area, before the axis overrides below change r, because Refresh compares
        // it with the raw Screen.safeArea.
        _lastSafeArea = r;
        float w = Screen.width, h = Screen.height;
        if (!_conformX)
        {
            r.x = 0f;
            r.width = w;
        }
        if (!_conformY)
        {
            r.y = 0f;
            r.height = h;
        }
        if (w < 1f || h < 1f) return;
        // On a 1000 by 2000 screen, an area at y 100 with height 1800 gives vertical anchors of
        // 0.05 and 0.95.
        var min = new Vector2(r.x / w, r.y / h);
        var max = new Vector2((r.x + r.width) / w, (r.y + r.height) / h);
        if (Bad(min.X) || Bad(min.Y) || Bad(max.X) || Bad(max.Y)) return;
        var rt = rectTransform;
        rt.anchorMin = min;
        rt.anchorMax = max;
    }

    /// <summary>
    /// NaN is not less than 0, so it needs its own test.
    /// </summary>
    static bool Bad(float v) => v < 0f || float.IsNaN(v);
}
