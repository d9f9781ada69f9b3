using System.Globalization;
using Engine.UI;

namespace Services.Ads;

/// <summary>
/// One full-screen house ad in the game window. An interstitial or app-open ad can be closed once its delay
/// has passed; a rewarded ad counts down and earns its reward only when watched to the end. The game waits
/// while the ad is up; the ad itself runs on real time.
/// </summary>
public sealed class HouseAdScreen : Behaviour
{
    static readonly Vector2 s_centre = new(0.5f, 0.5f);

    AdFormat _format;
    float _closableAfter, _duration, _elapsed;
    int _shownSecond = -1;
    bool _watched, _closed;
    Action? _onWatched, _onClosed;
    TimeHold? _hold;
    Text? _status;
    Image? _progress;

    public Button? closeButton { get; private set; }
    public AdFormat format => _format;
    public bool watchedToEnd => _watched;
    /// <summary>
    /// A rewarded ad may be left at any moment; leaving early just means that the watched callback
    /// has not run.
    /// </summary>
    public bool canClose => _format == AdFormat.Rewarded || _elapsed >= _closableAfter;

    internal static HouseAdScreen Open(AdFormat format, HouseAdOptions options, Action onWatched, Action onClosed)
    {
        var canvas = HouseCanvas.Create("HouseAd." + format, 1000);
        var screen = canvas.gameObject.AddComponent<HouseAdScreen>();
        screen._format = format;
        screen._closableAfter = options.closableAfter;
        screen._duration = options.rewardedDuration;
        screen._onWatched = onWatched;
        screen._onClosed = onClosed;
        screen._hold = HouseCanvas.HoldGame();
        screen.Build(canvas.transform);
        screen.Refresh();
        return screen;
    }

    void Build(Transform root)
    {
        HouseCanvas.Panel(HouseCanvas.Stretch("Backdrop", root), HouseCanvas.backdrop);
        var card = HouseCanvas.Rect("Card", root, s_centre, new Vector2(0, 40), new Vector2(900, 1300));
        HouseCanvas.Panel(card, HouseCanvas.card);
        var top = new Vector2(0.5f, 1f);
        HouseCanvas.Label("Badge", card, top, new Vector2(-360, -40), new Vector2(120, 60), "AD", 36, HouseCanvas.accent);
        HouseCanvas.Label("Title", card, top, new Vector2(0, -200), new Vector2(840, 140), "TRAP DEFENSE", 96, Color.white);
        HouseCanvas.Label("Body", card, s_centre, new Vector2(0, 120), new Vector2(800, 400), Pitch(_format), 52, new Color(0.85f, 0.9f, 1f));
        _status = HouseCanvas.Label("Status", card, s_centre, new Vector2(0, -220), new Vector2(800, 100), "", 48, HouseCanvas.accent);
        if (_format == AdFormat.Rewarded)
        {
            var track = HouseCanvas.Rect("Progress", card, s_centre, new Vector2(0, -330), new Vector2(760, 40));
            HouseCanvas.Panel(track, HouseCanvas.muted);
            _progress = HouseCanvas.Panel(HouseCanvas.Stretch("Fill", track), HouseCanvas.accent);
            _progress.type = Image.Type.Filled;
            _progress.fillMethod = Image.FillMethod.Horizontal;
            _progress.fillAmount = 0f;
        }
        closeButton = HouseCanvas.Button("Close", card, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(520, 130), "", HouseCanvas.muted);
        closeButton.onClick.AddListener(Close);
    }

    static string Pitch(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "Watch to the end\nto earn your reward!",
        AdFormat.AppOpen => "Welcome back!\nYour traps are ready.",
        _ => "Sharper saws, faster hammers.\nNew traps wait in the shop!",
    };

    protected override void Update()
    {
        if (_closed) return;
        // Unscaled time keeps the countdown running while the game is paused by a time scale of 0.
        _elapsed += Time.unscaledDeltaTime;
        if (_format == AdFormat.Rewarded && !_watched && _elapsed >= _duration)
        {
            // Set before the callback, and tested above, so the reward is reported once however
            // long the ad stays open.
            _watched = true;
            // Makes Refresh rewrite the texts even when the second is unchanged. With a duration
            // of 0 the first Refresh has already stored 0 along with the skip label, which would
            // otherwise stay.
            _shownSecond = -1;
            _onWatched?.Invoke();
        }
        Refresh();
    }

    // Texts change once a second, not every frame.
    void Refresh()
    {
        float left = (_format == AdFormat.Rewarded ? _duration : _closableAfter) - _elapsed;
        // Rounds up, so 0 appears only when the time is really over: with a delay of 3, 2.1
        // seconds elapsed leave 0.9 and show 1, and 3 elapsed show 0.
        int second = left > 0f ? (int)MathF.Ceiling(left) : 0;
        // Comes before the early return so that the bar moves every frame; a duration of 0 counts
        // as full instead of being divided by.
        if (_progress is not null) _progress.fillAmount = _duration > 0f ? Mathf.Clamp01(_elapsed / _duration) : 1f;
        if (second == _shownSecond) return;
        _shownSecond = second;
        string seconds = second.ToString(CultureInfo.InvariantCulture);
        var label = closeButton!.GetComponentInChildren<Text>()!;
        if (_format == AdFormat.Rewarded)
        {
            _status!.text = _watched ? "Reward earned!" : $"Reward in {seconds} s";
            label.text = _watched ? "Close" : "Skip (no reward)";
        }
        else
        {
            // Second 0 is reached when _elapsed gets to _closableAfter, the same moment canClose
            // turns true, so the button and Close agree.
            closeButton.interactable = second == 0;
            label.text = second == 0 ? "Close" : $"Close in {seconds}";
        }
        // The way out is bright once it gives what the ad promised; skipping early stays muted.
        bool done = _format == AdFormat.Rewarded ? _watched : second == 0;
        closeButton.targetGraphic!.color = done ? HouseCanvas.accent : HouseCanvas.muted;
    }

    /// <summary>Closes the ad; an interstitial or app-open ad refuses until its delay has passed.</summary>
    public void Close()
    {
        if (_closed || !canClose) return;
        _closed = true;
        _hold?.Release();
        Destroy(gameObject);
        _onClosed?.Invoke();
    }

    protected override void OnDestroy()
    {
        _hold?.Release();
        // Torn down from outside (the app quit): the ad still ends, once.
        if (_closed) return;
        _closed = true;
        _onClosed?.Invoke();
    }
}
