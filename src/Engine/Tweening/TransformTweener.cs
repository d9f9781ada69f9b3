/*
 * Drives one of three transform properties, picked by Bind, with a switch in place of a getter and
 * setter. On each move the inherited Evaluate supplies the value and Apply writes it directly,
 * while Read and Write offer the same property through the base class's overrides.
 */
namespace Engine.Tweening;

/// <summary>
/// The hot shortcut tweens (whole position, local position, local scale) written straight to the transform,
/// without a delegate, since thousands of them may run every frame.
/// </summary>
internal sealed class TransformTweener : TweenerCore<Vector3>
{
    /// <summary>
    /// A new member needs its own case in Read, Write and Apply, because their fallback arms treat
    /// it as the local scale.
    /// </summary>
    internal enum Property : byte { Position, LocalPosition, LocalScale }

    Transform? _transform;
    Property _property;

    internal void Bind(Transform transform, Property property)
    {
        _transform = transform;
        _property = property;
    }

    protected override Vector3 Read() => _property switch
    {
        Property.Position => _transform!.position,
        Property.LocalPosition => _transform!.localPosition,
        _ => _transform!.localScale,
    };

    protected override void Write(Vector3 value)
    {
        switch (_property)
        {
            case Property.Position: _transform!.position = value; break;
            case Property.LocalPosition: _transform!.localPosition = value; break;
            default: _transform!.localScale = value; break;
        }
    }

    /// <summary>
    /// Only the destination loop and position count, so skipped loops or backward play need no
    /// intermediate writes.
    /// </summary>
    protected override void Render(int fromLoop, float fromPosition, bool fromComplete, int toLoop, float toPosition,
        bool toComplete, MoveMode mode, TweenCore root, int rootStamp)
        => Apply(Evaluate(toLoop, toPosition, toComplete));

    protected override void RenderWithinLoop(int k, float fromPosition, float toPosition) => Apply(Evaluate(k, toPosition, false));

    void Apply(Vector3 v)
    {
        var t = _transform!;
        switch (_property)
        {
            case Property.Position: t.position = v; break;
            case Property.LocalPosition: t.localPosition = v; break;
            default: t.localScale = v; break;
        }
    }

    /// <summary>
    /// The transform reference is dropped before pooling so an idle tweener doesn't keep it alive;
    /// _property can stay, as Bind sets both together.
    /// </summary>
    internal override void Recycle()
    {
        ResetTweener();
        _transform = null;
        TweenPool<TransformTweener>.Return(this);
    }
}
