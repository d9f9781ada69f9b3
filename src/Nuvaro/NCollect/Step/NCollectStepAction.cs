/*
 * Apply takes the tween from the virtual GetTween, sets its ease, update mode and loops, and hands
 * it to SequenceAdd for placement. Derived steps supply the tween by overriding GetTween.
 * NCollectItem.Construct creates the item's sequence before it calls Apply, which relies on that.
 */
using Engine.Tweening;

namespace Nuvaro;

/// <summary>A step that adds one tween, with its ease, update, loops and place in the icon's sequence.</summary>
[Serializable]
public class NCollectStepAction : NCollectStep
{
#pragma warning disable IDE1006 // the system's own designer-set names, visible to the step kinds
    [SerializeField] protected AddType _addType = AddType.Append;
    [SerializeField] protected float _insertTime;
    [SerializeField] protected float _duration = 1f;
    [SerializeField] protected Ease _ease = Ease.Linear;
    [SerializeField] protected UpdateType _updateType = UpdateType.Normal;
    [SerializeField] protected bool _isIndependentUpdate;
    [SerializeField] protected int _loopTime;
    [SerializeField] protected LoopType _loopType = LoopType.Restart;
#pragma warning restore IDE1006

    public virtual Tween GetTween(NCollectItem item) => default;

    public override void Apply(NCollectItem item)
    {
        var tween = GetTween(item);
        if (!tween.isActive) return;
        // A loop count of 0, the field's default, becomes 1; other values pass unchanged, so 3
        // stays 3.
        tween.SetEase(_ease).SetUpdate(_updateType, _isIndependentUpdate).SetLoops(_loopTime == 0 ? 1 : _loopTime, _loopType);
        SequenceAdd.By(item.sequence, (int)_addType, _insertTime, tween);
    }
}
