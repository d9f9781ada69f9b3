using Engine.Tweening;

namespace Nuvaro;

/// <summary>
/// Spawn: from the spawn point (or the sample position plus an offset in interface units) out to the sample
/// position. Return: from wherever the icon is to the destination.
/// </summary>
[Serializable]
public class NCollectStepActionMove : NCollectStepAction
{
    public enum Journey { Spawn = 0, Return = 1 }

#pragma warning disable IDE1006 // the system's own designer-set names, visible to the step kinds
    [SerializeField] protected Journey _journey = Journey.Spawn;
    [SerializeField] protected bool _startAtCenter;
    [SerializeField] protected Vector3 _startOffset;
#pragma warning restore IDE1006

    /// <summary>The spawn move's start in local space, read while the icon stands at its sample position.</summary>
    protected Vector3 SpawnStart(NCollectItem item)
        => _startAtCenter ? Vector3.Zero : item.transformCached.localPosition + _startOffset * item.rectTransform.GetUnitPerPixel();

    public override Tween GetTween(NCollectItem item)
    {
        var t = item.transformCached;
        if (_journey == Journey.Spawn) return t.TweenLocalMove(t.localPosition, _duration).From(SpawnStart(item), false);
        return t.TweenMove(item.destination!.position, _duration);
    }
}
