using Engine.Tweening;
using Engine.UI;

namespace Nuvaro;

/// <summary>
/// Press feedback: the target shrinks towards the pressed scale while a pointer is held on it and grows back
/// when it is let go or dragged out, in real time, reversing mid-way on a short tap.
/// </summary>
public sealed class UIGraphicScale : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    [SerializeField] Transform? _tfTarget;
    /// <summary>x: scale at rest; y: scale while pressed.</summary>
    [SerializeField] Vector2 _scaleValue = new(1f, 0.9f);
    [SerializeField] float _scaleSpeed = 1f;
    [SerializeField] bool _isDown;
    [NonSerialized] Tween _tween;

    protected override void Awake()
    {
        if (!IsAlive(_tfTarget)) _tfTarget = transform;
    }

    protected override void OnValidate() => _scaleSpeed = MathF.Max(0.1f, _scaleSpeed);

    Tween tween
    {
        get
        {
            if (_tween.isActive) return _tween;
            float duration = MathF.Abs(_scaleValue.X - _scaleValue.Y) / _scaleSpeed;
            _tween = _tfTarget!.TweenScale(_scaleValue.Y, duration).From(_scaleValue.X, false)
                .SetUpdate(true).SetAutoKill(false);
            _tween.Rewind();
            return _tween;
        }
    }

    public void ScaleUp() => tween.PlayForward();

    public void ScaleDown() => tween.PlayBackwards();

    public void OnPointerDown(PointerEventData eventData)
    {
        _isDown = true;
        ScaleUp();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _isDown = false;
        ScaleDown();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (_isDown) ScaleUp();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (_isDown) ScaleDown();
    }

    public void OnPointerClick(PointerEventData eventData) { }

    protected override void OnDisable()
    {
        if (!_tween.isActive) return;
        // Restarting puts the target back at the rest scale before the tween goes.
        _tween.Restart();
        _tween.Kill();
        _tween = default;
    }

    protected override void OnDestroy() => _tween.Kill();
}
