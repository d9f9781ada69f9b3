using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>A developer on/off switch, green when on and red when off; a click flips it.</summary>
public class DebugToggle : UIButtonBase
{
    [SerializeField] bool _isOn;

    public static readonly Color onColor = new(0f, 1f, 0f, 1f);
    public static readonly Color offColor = new(1f, 0f, 0f, 1f);

    public virtual bool isOn
    {
        get => _isOn;
        set => _isOn = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateUI();
    }

    protected override void Button_OnClick()
    {
        base.Button_OnClick();
        isOn = !isOn;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (button?.GetComponent<Image>() is { } image) image.color = isOn ? onColor : offColor;
    }
}
