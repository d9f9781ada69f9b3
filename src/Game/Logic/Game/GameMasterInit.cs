using Nuvaro;

namespace Game;

/// <summary>
/// Start-up, right after the first scene: the persistent game object, and the saved settings bound to the
/// audio volumes and the haptics switch for the rest of the run.
/// </summary>
public static class GameMasterInit
{
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void StartupInit()
    {
        if (ScriptableObjectSingleton<FactoryPrefab>.instance is not null && FactoryPrefab.gameSingleton is { } template)
            template.Create();
        InitSettings();
    }

    public static void InitSettings()
    {
        AudioManager.volumeMusic.value = DataSettings.musicVolume.value;
        AudioManager.volumeSound.value = DataSettings.soundVolume.value;
        DataSettings.musicVolume.eventValueChanged += static v => AudioManager.volumeMusic.value = v;
        DataSettings.soundVolume.eventValueChanged += static v => AudioManager.volumeSound.value = v;
        Haptics.enabled = DataSettings.vibration.value;
        DataSettings.vibration.eventValueChanged += SettingsVibrationValue_EventValueChanged;
    }

    public static void SettingsVibrationValue_EventValueChanged(bool isOn) => Haptics.enabled = isOn;
}
