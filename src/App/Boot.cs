using Game;
using Nuvaro;

namespace App;

/// <summary>
/// The first scene's one object: brings the audio manager and the saved game data to life, so that pause and
/// quit write the save files, then opens the game scene.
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

    protected override void Start() => Engine.SceneManagement.SceneManager.LoadScene("Game");
}
