using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>
/// A place in the interface layout for a widget made as a template: at creation the template is copied into
/// the slot, centred on it at its own size. A development-only slot stays empty in release builds.
/// </summary>
public sealed class UITemplateSlot : MonoCached
{
    [SerializeField] GameObject? _template;
    [SerializeField] bool _developmentOnly;
    [NonSerialized] GameObject? _instance;

    /// <summary>The copy in the slot, or null when none was made.</summary>
    public GameObject? instance => _instance;

    protected override void Awake()
    {
        if (_template is null || (_developmentOnly && !Debug.isDebugBuild)) return;
        _instance = _template.Create(transformCached);
        if (_instance.transform is RectTransform rt)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = Vector2.Zero;
        }
    }
}
