/*
 * Each row reads and writes one saved setting, chosen by _type, through _isOn. Writing the setting
 * is all a press does to sound or haptics: the listeners bound in GameMasterInit carry the new
 * value on. The two state objects are refreshed on creation and after each press.
 */
using Nuvaro;

namespace Game;

/// <summary>One row of the settings drop-down: music, sound or vibration, on or off, written to the saved settings.</summary>
public sealed class SettingsToggle : UIButtonBase
{
    public enum Type
    {
        Music = 0,
        Sound = 1,
        Vibration = 2,
    }

    [SerializeField] GameObject? _objOn;
    [SerializeField] GameObject? _objOff;
    [SerializeField] Type _type;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    bool _isOn
    {
        // Any volume above zero counts as on, and an unknown type reads as off.
        get => _type switch
        {
            Type.Music => DataSettings.musicVolume.value > 0f,
            Type.Sound => DataSettings.soundVolume.value > 0f,
            Type.Vibration => DataSettings.vibration.value,
            _ => false,
        };
        set
        {
            // Volumes are written as full or silent only: a saved 0.3 switched off and on again
            // comes back as 1.
            switch (_type)
            {
                case Type.Music: DataSettings.musicVolume.value = value ? 1f : 0f; break;
                case Type.Sound: DataSettings.soundVolume.value = value ? 1f : 0f; break;
                case Type.Vibration: DataSettings.vibration.value = value; break;
            }
        }
    }

    public bool isOn => _isOn;

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateUI();
    }

    public void UpdateUI()
    {
        bool on = _isOn;
        _objOn?.SetActive(on);
        _objOff?.SetActive(!on);
    }

    protected override void Button_OnClick()
    {
        base.Button_OnClick();
        _isOn = !_isOn;
        UpdateUI();
    }
}
