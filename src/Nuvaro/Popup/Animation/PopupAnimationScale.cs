using Engine.Tweening;

namespace Nuvaro;

/// <summary>Scales a target (the popup itself when none is set) uniformly from a start to an end scale.</summary>
[Serializable]
public sealed class PopupAnimationScale : PopupAnimation
{
    [SerializeField] Transform? _target;
    [SerializeField] float _scaleStart = 0.3f;
    [SerializeField] float _scaleEnd = 1f;
    [SerializeField] Ease _ease = Ease.OutBack;

    public override string displayName => "Scale";

    public override Tween GetTween(Popup popup, float duration)
    {
        var target = EngineObject.IsAlive(_target) ? _target! : popup.transformCached;
        return target.TweenScale(_scaleEnd, duration).From(_scaleStart).SetEase(_ease);
    }
}
