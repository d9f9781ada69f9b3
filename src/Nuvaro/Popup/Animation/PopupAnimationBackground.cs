/*
 * Builds the dim layer while the popup assembles its open sequence, and returns the fade which
 * that sequence plays forwards on opening and backwards on closing. Listeners on the popup's
 * events then show the layer again on reopening, and hide or destroy it at close end, depending on
 * deactiveOnClosed. The layer held in _objBG links these steps.
 */
using Engine.Tweening;
using Engine.UI;

namespace Nuvaro;

/// <summary>A dim layer made right below the popup that fades in with it; a click on it closes the popup.</summary>
[Serializable]
public sealed class PopupAnimationBackground : PopupAnimation
{
    [SerializeField] bool _closeOnClick = true;
    [SerializeField] Color _color = new(0f, 0f, 0f, 0.5f);
    [NonSerialized] GameObject? _objBG;

    public override string displayName => "Background";

    /// <summary>The dim layer, once the popup's sequence was built.</summary>
    public GameObject? background => _objBG;

    public override Tween GetTween(Popup popup, float duration)
    {
        popup.onCloseEnd.AddListener(() => OnPopupCloseEnd(popup));
        // The popup raises its first open start before it builds the sequence, so this listener
        // serves only later openings.
        popup.onOpenStart.AddListener(() =>
        {
            if (popup.deactiveOnClosed && EngineObject.IsAlive(_objBG)) _objBG!.SetActive(true);
        });

        var bg = new GameObject(popup.name + " Background", typeof(RectTransform));
        var popupTransform = popup.transformCached;
        bg.transform.SetParent(popupTransform.parent, true);
        // Taking the popup's index, say 3, pushes the popup to 4, so the layer draws directly
        // beneath it.
        bg.transform.SetSiblingIndex(popupTransform.GetSiblingIndex());
        bg.transform.SetScale(1f);
        ((RectTransform)bg.transform).StretchByParent();
        var image = bg.AddComponent<Image>();
        if (_closeOnClick)
        {
            var button = bg.AddComponent<Button>();
            button.transition = Selectable.Transition.None;
            button.onClick.AddListener(popup.Close);
        }
        _objBG = bg;

        image.color = _color;
        return image.TweenFade(_color.a, duration).From(0f).SetEase(Ease.Linear);
    }

    void OnPopupCloseEnd(Popup popup)
    {
        if (!EngineObject.IsAlive(_objBG)) return;
        if (popup.deactiveOnClosed) _objBG!.SetActive(false);
        else EngineObject.Destroy(_objBG!);
    }
}
