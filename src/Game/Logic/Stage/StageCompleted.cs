using Engine.UI;
using Nuvaro;
using Tavrin;

namespace Game;

/// <summary>
/// The stage-completed popup's Next button: advances and saves the stage, grants the gem reward with a collect
/// burst, and when the burst is over reloads the scene for the next stage and asks for an interstitial.
/// </summary>
public sealed class StageCompleted : MonoCached
{
    public const int GemReward = 5;

    [SerializeField] Button? _btnNext;
    [SerializeField] NCollectConfig? _nCollectConfig;
    [NonSerialized] bool _isAdvanced;
    [NonSerialized] bool _isNextStageStarted;

    // The stage whose win this run has logged: the popup may be closed and opened again before Next.
    static int s_winLoggedStage = -1;

    static StageCompleted() => RuntimeStatics.RegisterReset(static () => s_winLoggedStage = -1);

    public Button? btnNext => _btnNext;
    /// <summary>Whether Next was pressed: the stage has moved on.</summary>
    public bool isAdvanced => _isAdvanced;

    protected override void Start()
    {
        _btnNext?.onClick.AddListener(BtnNext_OnClick);
        if (s_winLoggedStage == DataStage.index) return;
        s_winLoggedStage = DataStage.index;
        TavrinSdk.LogPlay(GameLoggerLevelPlayState.WIN, "level", DataStage.index + 1);
    }

    public void BtnNext_OnClick()
    {
        // Guarded first and saved before the effect: a press that fails half-way must neither advance the
        // stage twice nor lose the reward, and must still reach the next stage.
        if (_isAdvanced) return;
        _isAdvanced = true;
        if (_btnNext is not null) _btnNext.interactable = false;

        DataStage.index += 1;
        DataStage.point = 0;
        DataStage.Save();
        DataCurrency.gem.value += GemReward;
        DataCurrency.Save();

        try
        {
            NCollectHelper.Spawn(_nCollectConfig!, GemReward, _btnNext!.transform.position, NextStage);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            NextStage();
        }
    }

    /// <summary>Once: reloads the scene through the transition, then asks for the interstitial.</summary>
    public void NextStage()
    {
        if (_isNextStageStarted) return;
        _isNextStageStarted = true;
        SceneLoaderHelper.Reload();
        AdsHelper.ShowInterstitial(AdsPlacement.Stage_Next_Button);
    }
}
