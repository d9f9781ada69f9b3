using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>The click sound of a button, played as the pointer goes down (the press may end elsewhere).</summary>
public sealed class UIButtonSfx : Behaviour, IPointerDownHandler
{
    [SerializeField] AudioConfig? _sfxOverride;

    public void OnPointerDown(PointerEventData eventData)
    {
        var config = _sfxOverride ?? FactoryAudio.uiButtonClick;
        if (config is not null) AudioManager.Play(config, false);
    }
}
