using Nuvaro;
using Tavrin;

namespace Game;

/// <summary>The start of each stage scene: the play log of the stage and the main music.</summary>
public sealed class GameStart : Behaviour
{
    [SerializeField] AudioConfig? _bgmMain;

    protected override void Start()
    {
        TavrinSdk.LogPlay(GameLoggerLevelPlayState.PLAY, "level", DataStage.index + 1);
        if (_bgmMain is not null) GameBGM.Play(_bgmMain);
    }
}
