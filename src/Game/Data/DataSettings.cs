using System.Diagnostics.CodeAnalysis;
using Nuvaro;

namespace Game;

/// <summary>The player's settings and the UI-hidden debug switch (file "Game.DataSettings").</summary>
[Serializable]
public class DataSettings : NDataBlock<DataSettings>, IDataCheck
{
    [SerializeField] NValue<float>? _soundVolume;
    [SerializeField] NValue<float>? _musicVolume;
    [SerializeField] NValue<bool>? _vibration;
    [SerializeField] NValue<bool>? _uiHidden;

    /// <summary>0 to 1; the settings toggles write 1 or 0.</summary>
    public static NValue<float> soundVolume => instance._soundVolume!;
    public static NValue<float> musicVolume => instance._musicVolume!;
    public static NValue<bool> vibration => instance._vibration!;
    /// <summary>Debug switch that suppresses the floating kill-reward labels.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static NValue<bool> UIHidden => instance._uiHidden!;

    /// <summary>A volume is a finite number: an infinite or NaN one can only come from a damaged file.</summary>
    public string? Damage()
    {
        if (_soundVolume is not null && !float.IsFinite(_soundVolume.value)) return $"a sound volume of {_soundVolume.value}";
        if (_musicVolume is not null && !float.IsFinite(_musicVolume.value)) return $"a music volume of {_musicVolume.value}";
        return null;
    }

    public override void Init()
    {
        base.Init();
        _soundVolume ??= new NValue<float>(1f);
        _musicVolume ??= new NValue<float>(1f);
        _vibration ??= new NValue<bool>(true);
        _uiHidden ??= new NValue<bool>(false);
    }
}
