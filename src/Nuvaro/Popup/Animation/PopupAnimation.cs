using System.Diagnostics.CodeAnalysis;
using Engine.Tweening;

namespace Nuvaro;

/// <summary>
/// One part of a popup's open sequence, placed at a span of the open duration given as fractions. The
/// popup's list holds the parts by reference, so each entry keeps its own kind in the data.
/// </summary>
[Serializable]
public class PopupAnimation
{
    [SuppressMessage("Style", "IDE1006", Justification = "Designer-set field: data files name it so.")]
    [SerializeField] protected string _displayName = "";
    /// <summary>The part's start and end as fractions of the popup's open duration.</summary>
    [SerializeField] Vector2 _durationRange = new(0f, 1f);

    public virtual string displayName => _displayName;

    public Vector2 durationRange => _durationRange;

    public virtual Tween GetTween(Popup popup, float duration) => default;

    public void Apply(Popup popup, Sequence sequence)
    {
        float open = popup.openDuration;
        float start = open * _durationRange.X;
        float length = MathF.Max(open * (_durationRange.Y - _durationRange.X), 0.01f);
        var tween = GetTween(popup, length);
        if (start > 0f) sequence.Insert(start, tween);
        else sequence.Join(tween);
    }
}
