using Engine.Tweening;

namespace Nuvaro;

/// <summary>Fades the popup's canvas group in from transparent.</summary>
[Serializable]
public sealed class PopupAnimationFade : PopupAnimation
{
    public override string displayName => "Fade";

    public override Tween GetTween(Popup popup, float duration) => popup.canvasGroup.TweenFade(1f, duration).From(0f);
}
