using Engine.Tweening;
using Engine.UI;

namespace Nuvaro;

/// <summary>Tweens a UI graphic's colour, channel by channel.</summary>
[Serializable]
public sealed class AnimationSequenceStepGraphicColor : AnimationSequenceStepAction<Graphic>
{
    [SerializeField] Color _value = new(0f, 0f, 0f, 0f);

    public override string displayName => Label("TweenColor");

    protected override Graphic? Self(AnimationSequence s) => s.graphic;

    public override Tween GetTween(AnimationSequence s)
    {
        var graphic = Acted(s);
        var start = graphic.color;
        var end = _isUseTarget ? Target(s).color
            : _relative ? new Color(start.r + _value.r, start.g + _value.g, start.b + _value.b, start.a + _value.a) : _value;
        // The speed covers every channel's change: red to green is a change of 2, not of their equal sums.
        float distance = MathF.Abs(end.r - start.r) + MathF.Abs(end.g - start.g) + MathF.Abs(end.b - start.b) + MathF.Abs(end.a - start.a);
        var tween = graphic.TweenColor(end, Duration(distance)).From(start, false);
        graphic.color = end;
        return tween;
    }

    public override Tween GetResetTween(AnimationSequence s)
    {
        var graphic = Acted(s);
        return graphic.TweenColor(graphic.color, 0f);
    }
}
