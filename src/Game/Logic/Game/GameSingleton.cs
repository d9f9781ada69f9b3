using Nuvaro;

namespace Game;

/// <summary>The persistent game object: fixes the frame rate at 60 with vertical sync off.</summary>
public sealed class GameSingleton : MonoSingleton<GameSingleton>
{
    protected override void Start()
    {
        Application.targetFrameRate = 60;
        QualitySettings.vSyncCount = 0;
    }
}
