namespace Engine.UI;

/// <summary>
/// Alpha, interaction and hit testing for a whole subtree: the alphas of nested groups multiply, and one
/// group with interaction or raycast blocking off switches it off for everything below it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] float _alpha = 1f;
    [SerializeField] bool _interactable = true;
    [SerializeField] bool _blocksRaycasts = true;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>Off: nothing below receives pointer notifications (its graphics still catch the pointer).</summary>
    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Off: the graphics below are invisible to the hit test, so the pointer reaches what lies under them.</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    protected override void OnValidate() => _alpha = Mathf.Clamp01(_alpha);

    /// <summary>False when an enabled group on <paramref name="t"/> or above it is not interactable.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (Transform? x = t; x is not null; x = x._parent)
        {
            var components = x.gameObject._components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup g && g.isActiveAndEnabled && !g._interactable) return false;
        }
        return true;
    }
}
