/*
 * Gives static access to the sound settings of one packaged asset. Each getter fetches that asset
 * through FactoryAssets, which throws when it is missing, whereas a single sound that was not
 * assigned reads as null.
 */
using Nuvaro;

namespace Game;

/// <summary>The game's sounds.</summary>
public sealed class FactoryAudio : ScriptableObjectSingleton<FactoryAudio>
{
    [SerializeField] AudioConfig? _uiButtonClick;
    [SerializeField] AudioConfig? _uiPopupAppear;
    [SerializeField] AudioConfig? _upgrade;
    [SerializeField] List<AudioConfig> _enemyDie = new();

    static FactoryAudio asset => FactoryAssets.Loaded<FactoryAudio>();

    public static AudioConfig? uiButtonClick => asset._uiButtonClick;
    public static AudioConfig? uiPopupAppear => asset._uiPopupAppear;
    public static AudioConfig? upgrade => asset._upgrade;
    /// <summary>Kill sounds; one is picked at random per played sound.</summary>
    public static List<AudioConfig> enemyDie => asset._enemyDie;
}
