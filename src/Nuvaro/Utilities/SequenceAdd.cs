using Engine.Tweening;

namespace Nuvaro;

/// <summary>How designer-made steps place their tween in a sequence; both step families number the ways alike.</summary>
internal static class SequenceAdd
{
    /// <summary>0: after everything so far; 1: alongside the element added last; 2: at <paramref name="insertTime"/>.</summary>
    public static void By(Sequence sequence, int addType, float insertTime, Tween tween)
    {
        switch (addType)
        {
            case 1: sequence.Join(tween); break;
            case 2: sequence.Insert(insertTime, tween); break;
            default: sequence.Append(tween); break;
        }
    }
}
