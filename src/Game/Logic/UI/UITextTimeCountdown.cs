using Nuvaro;

namespace Game;

/// <summary>
/// A countdown text: counts its remaining time down to 0 (real time by default), then stops and says so once.
/// Like the rest of the game it waits while the game's time is held.
/// </summary>
public class UITextTimeCountdown : UITextBase
{
    [SerializeField] bool _unscaledTime = true;
    [SerializeField] float _timeRemain;

    public event Action? eventTimeUp;

    public float timeRemain => _timeRemain;

    public void Construct(float timeRemain)
    {
        _timeRemain = timeRemain;
        UpdateTimeDisplay(timeRemain);
        enabled = timeRemain > 0f;
    }

    public void SetEnabled(bool isEnabled) => enabled = isEnabled;

    protected override void Update()
    {
        if (Time.isHeld) return;
        float t = _timeRemain - (_unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
        _timeRemain = t;
        if (t <= 0f)
        {
            _timeRemain = 0f;
            enabled = false;
            eventTimeUp?.Invoke();
        }
        UpdateTimeDisplay(_timeRemain);
    }

    protected virtual void UpdateTimeDisplay(float timeToDisplay) { }
}
