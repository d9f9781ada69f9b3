using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>
/// The stage header: the stage name, the points against the goal as text and a filled bar, and the next-stage
/// button that appears once the goal is reached and opens the stage-completed popup.
/// </summary>
public sealed class StageProgress : MonoCached
{
    [SerializeField] Text? _txtStage;
    [SerializeField] Text? _txtProgress;
    [SerializeField] Image? _imgProgress;
    [SerializeField] Button? _btnNextStage;
    [SerializeField] GameObject? _completedPopup;
    [NonSerialized] int _stageIndex;
    [NonSerialized] Popup? _popup;

    public Button? btnNextStage => _btnNextStage;
    /// <summary>The stage-completed popup this header opened, while it lives.</summary>
    public Popup? popup => IsAlive(_popup) ? _popup : null;

    protected override void Awake()
    {
        _btnNextStage?.gameObject.SetActive(false);
        StaticBus<EventStageProgress>.Subscribe(StaticBus_StageProgress);
        StaticBus<EventStageGoalReached>.Subscribe(StaticBus_StageGoalReached);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventStageProgress>.Unsubscribe(StaticBus_StageProgress);
        StaticBus<EventStageGoalReached>.Unsubscribe(StaticBus_StageGoalReached);
    }

    protected override void Start()
    {
        _stageIndex = DataStage.index;
        if (_txtStage is not null) _txtStage.text = $"Stage {_stageIndex + 1}";
        _btnNextStage?.onClick.AddListener(BtnNextStage_OnClick);
    }

    public void StaticBus_StageProgress(EventStageProgress e)
    {
        if (_imgProgress is not null) _imgProgress.fillAmount = (float)e.point / e.pointGoal;
        if (_txtProgress is null) return;
        // Every rewarded kill: written without making a string.
        Span<char> chars = stackalloc char[2 * UtilsNumber.MaxChars + 1];
        int n = UtilsNumber.Format(e.point, chars);
        chars[n++] = '/';
        n += UtilsNumber.Format(e.pointGoal, chars[n..]);
        _txtProgress.SetText(chars[..n]);
    }

    public void StaticBus_StageGoalReached(EventStageGoalReached? e) => _btnNextStage?.gameObject.SetActive(true);

    public void BtnNextStage_OnClick()
    {
        _btnNextStage?.gameObject.SetActive(false);
        _popup = PopupManager.Create(_completedPopup!);
        _popup.onCloseStart.AddListener(CompletedPopup_OnCloseStart);
    }

    // A popup closed without Next would leave the stage with no way forward until a restart: the button
    // comes back. Once Next was pressed the stage index has moved on and the scene is about to reload.
    void CompletedPopup_OnCloseStart()
    {
        if (DataStage.index == _stageIndex && IsAlive(_btnNextStage)) _btnNextStage!.gameObject.SetActive(true);
    }
}
