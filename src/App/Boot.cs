using Game;
using Nuvaro;

namespace App;

/// <summary>
/// Brings the audio manager and the saved game data to life in the first scene, so that pause and quit write
/// the save files; the splash moves on to the game.
/// </summary>
public sealed class Boot : Behaviour
{
    protected override void Awake()
    {
        _ = AudioManager.instance;
        _ = DataCurrency.instance;
        _ = DataUpgrade.instance;
        _ = DataStage.instance;
        _ = DataSettings.instance;
        _ = DataAds.instance;
    }
}
