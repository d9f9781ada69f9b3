/*
 * Tweens the icon's scale to _value over _duration, leaving ease, loops and placement to the
 * inherited Apply.
 */
using Engine.Tweening;

namespace Nuvaro;

/// <summary>Scales the icon to a value.</summary>
[Serializable]
public sealed class NCollectStepActionScale : NCollectStepAction
{
    [SerializeField] Vector3 _value = Vector3.One;

    public override Tween GetTween(NCollectItem item) => item.transformCached.TweenScale(_value, _duration);
}
