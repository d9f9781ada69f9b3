/*
 * Keeps a number within two limits and mirrors it in the anchors of the fill and handle
 * rectangles. A press or drag goes through FollowPointer, which converts the screen point to a
 * fraction of the track and assigns normalizedValue; that and the other value changes meet in Set,
 * which clamps, rounds, redraws and then notifies. UpdateVisuals works the other way, from the
 * value back to a fraction and on to anchors.
 */
namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along its track; a fill rectangle
/// grows to the value and a handle rectangle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    [Serializable] public sealed class SliderEvent : PersistentEvent<float> { }

    [SerializeField] RectTransform? _fillRect;
    [SerializeField] RectTransform? _handleRect;
    [SerializeField] Direction _direction;
    [SerializeField] float _minValue;
    [SerializeField] float _maxValue = 1f;
    [SerializeField] bool _wholeNumbers;
    [SerializeField] float _value;
    [SerializeField] SliderEvent _onValueChanged = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }
    public SliderEvent onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new SliderEvent(); }

    public float value
    {
        // Rounded on reading too, because a loaded value may not have passed through Set yet.
        // Halves go to the even number: 2.5 reads as 2.
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits leave no span to measure along, so the position is 0.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    void Set(float input, bool notify)
    {
        // The limits are put in order first, so a minimum above the maximum still gives a valid
        // range.
        float clamped = Mathf.Clamp(input, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        if (_wholeNumbers) clamped = MathF.Round(clamped);
        // An unchanged value still needs redrawing, since a limit may have moved: 5 sits at 0.5 in
        // 0 to 10, but at 0.25 in 0 to 20. Listeners are not told.
        if (clamped == _value) { UpdateVisuals(); return; }
        _value = clamped;
        UpdateVisuals();
        // Comes last, so listeners find the new value stored and the rectangles already moved.
        if (notify) _onValueChanged.Invoke(clamped);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings a loaded value into range and places the rectangles, without notifying listeners.
        Set(_value, false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) FollowPointer(eventData.position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) FollowPointer(eventData.position);
    }

    bool reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;
    int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    /// <summary>Sets the value from where the pointer lies along the track (the handle's or the fill's parent).</summary>
    void FollowPointer(Vector2 screenPoint)
    {
        var track = (_handleRect?.parent ?? _fillRect?.parent) as RectTransform;
        if (track is null) return;
        // A track scaled to zero has no inverse; the value then stays as it was.
        if (!Matrix4x4.Invert(track.localToWorldMatrix, out var toLocal)) return;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        var r = track.rect;
        // On a track starting at -100 and 200 wide, a local X of 50 gives 0.75. A zero-sized track
        // can give 0 / 0, which the NaN test below drops before it reaches the value.
        float t = axis == 0 ? (local.X - r.x) / r.width : (local.Y - r.y) / r.height;
        if (float.IsNaN(t)) return;
        t = Mathf.Clamp01(t);
        normalizedValue = reversed ? 1f - t : t;
    }

    void UpdateVisuals()
    {
        float v = normalizedValue;
        if (_fillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill stays attached to the end where the value is lowest: at 0.3 it spans 0 to
            // 0.3 of its parent, or 0.7 to 1 when reversed. The other axis stays stretched from 0
            // to 1.
            if (reversed) SetAxis(ref min, 1f - v); else SetAxis(ref max, v);
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = reversed ? 1f - v : v;
            // Both anchors share one point on the slider's axis, so the handle moves with the
            // value while its length there comes from its own size delta.
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    void SetAxis(ref Vector2 v, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
