/*
 * Appends a gap of _duration to the item's sequence, so whatever is appended later starts after
 * it.
 */
namespace Nuvaro;

/// <summary>A pause in the icon's sequence.</summary>
[Serializable]
public sealed class NCollectStepInterval : NCollectStep
{
    [SerializeField] float _duration;

    public override string displayName => "Interval";

    public override void Apply(NCollectItem item) => item.sequence.AppendInterval(_duration);
}
