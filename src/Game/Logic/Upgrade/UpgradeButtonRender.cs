/*
 * Swaps the background between two sprites and the icons between two materials; SetGrey is shared
 * with UpgradeItem.
 */
using Engine.UI;

namespace Game;

/// <summary>The grey look of a coin upgrade button that cannot be paid.</summary>
public sealed class UpgradeButtonRender : Behaviour
{
    [SerializeField] Image? _imgBG;
    [SerializeField] Image? _imgIcon;
    [SerializeField] Image? _imgIconPlus;
    [SerializeField] Sprite? _spriteBGGrayscale;
    [NonSerialized] Sprite? _spriteBG;

    /// <summary>
    /// Taken in Awake, before SetGrayscale can replace it, because this is the sprite the button
    /// returns to.
    /// </summary>
    protected override void Awake() => _spriteBG = _imgBG?.sprite;

    public void SetGrayscale(bool isEnabled)
    {
        if (_imgBG is not null) _imgBG.sprite = isEnabled ? _spriteBGGrayscale : _spriteBG;
        SetGrey(_imgIcon, isEnabled);
        SetGrey(_imgIconPlus, isEnabled);
    }

    internal static void SetGrey(Image? image, bool grey)
    {
        if (image is null) return;
        // Without a grey material the image keeps its default one.
        image.material = grey && FactoryMaterial.uiGrayscale is { } m ? m : image.defaultMaterial;
    }
}
