/*
 * Covers both ends of a tap: the pointer input that posts EventControlClick, and ClickPower, which
 * answers it with a timed speed boost. ClickPowerTests posts the event directly and steps frames
 * until the boost falls back to 1. TapCatcherTests moves a simulated pointer over a full-screen
 * catcher and counts the events that come out. The boost is static and can outlive the component
 * that set it.
 */
using Engine.UI;
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class ClickPowerTests : IDisposable
{
    /// <summary>
    /// The 0.3 s boost lasts 15 such frames at normal speed, so the checks at 0.26 s and 0.32 s
    /// fall on either side of its end.
    /// </summary>
    const float Frame = 0.02f;
    readonly TestWorld _world = new();

    public ClickPowerTests()
    {
        new GameObject("ClickPower").AddComponent<ClickPower>();
        _world.Step(); // its first frame arms the timer
    }

    public void Dispose() => _world.Dispose();

    static float boost => ClickPower.speedBoostMultiple.value;

    static void Tap() => StaticBus<EventControlClick>.Post(null);

    /// <summary>Steps real frames until <paramref name="seconds"/> of game time have passed.</summary>
    void RunGame(float seconds) => _world.Step((int)MathF.Round(seconds / (Frame * Time.timeScale)), Frame);

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void ABoostHoldsWhileTapsComeWithinItsDurationOfGameTimeAndEndsThatLongAfterTheLast(float timeScale)
    {
        // At scale 2 each frame is worth 0.04 s of game time, so RunGame covers 0.2 s in 5 frames
        // instead of 10. A timer on unscaled time would then end too late.
        Time.timeScale = timeScale;
        float level0 = FactoryConfig.upgradeClickPowerMultiple[0];
        // The waits below are chosen for this duration; if the setting changes, this line fails
        // first and they need new numbers.
        Assert.Equal(0.3f, FactoryConfig.enemySpeedBoostDuration);

        Tap();
        Assert.Equal(level0, boost);
        RunGame(0.2f);
        Tap(); // re-armed before it ran out
        RunGame(0.2f);
        Assert.Equal(level0, boost); // 0.4 s after the first tap, 0.2 s after the second
        RunGame(0.06f);
        Assert.Equal(level0, boost);
        RunGame(0.06f); // 0.32 s after the last tap
        Assert.Equal(1f, boost);
    }

    [Fact]
    public void ATapAtTheLevelsValueAnnouncesNothingButStillReArmsTheTimer()
    {
        Tap();
        int announced = 0;
        // Subscribed after the first tap, so that tap's rise is not counted. The one announcement
        // expected at the end is the fall back to 1.
        ClickPower.speedBoostMultiple.eventValueChanged += _ => announced++;
        RunGame(0.2f);
        Tap();
        Assert.Equal(0, announced);
        RunGame(0.2f);
        Assert.NotEqual(1f, boost);
        RunGame(0.12f);
        Assert.Equal(1f, boost);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void ARaisedClickPowerLevelActsAtTheNextTapNotAtOnce()
    {
        Tap();
        // Raising the level leaves the running boost alone, because the table is read when a tap
        // arrives.
        DataUpgrade.clickPower.value = 5;
        Assert.Equal(FactoryConfig.upgradeClickPowerMultiple[0], boost);
        Tap();
        Assert.Equal(FactoryConfig.upgradeClickPowerMultiple[5], boost);
        DataUpgrade.clickPower.value = 999; // past the table: its last entry
        Tap();
        Assert.Equal(FactoryConfig.upgradeClickPowerMultiple[^1], boost);
    }

    [Fact]
    public void TheFirstFrameOfANewClickPowerPutsALeftOverBoostBackTo1()
    {
        Tap();
        // Nothing resets the static boost on destruction, so the next component has to do it in
        // its first frame.
        EngineObject.DestroyImmediate(EngineObject.FindFirstObjectByType<ClickPower>()!.gameObject);
        Assert.NotEqual(1f, boost); // left where the old scene had it
        new GameObject("next").AddComponent<ClickPower>();
        _world.Step();
        Assert.Equal(1f, boost);
        Tap(); // the old one unsubscribed: only the new one answers, and its timer ends the boost
        RunGame(0.32f);
        Assert.Equal(1f, boost);
    }
}

public class TapCatcherTests : IDisposable
{
    readonly TestWorld _world = new();
    /// <summary>
    /// Field initialisers run in order, before the constructor body, so the recorder exists before
    /// any pointer input; Dispose releases it ahead of the world.
    /// </summary>
    readonly Fixture.Posts<EventControlClick> _taps = new();
    readonly List<string> _log = new();

    public TapCatcherTests()
    {
        Screen.SetResolution(1080, 1920);
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var catcher = new GameObject("Catcher", typeof(RectTransform));
        var rt = (RectTransform)catcher.transform;
        rt.SetParent(canvas.transform, false);
        // Anchors in opposite corners and a zero size delta stretch the catcher over the whole
        // canvas, so the positions used below land on it.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        // Fully transparent, the image draws nothing visible but still gives the pointer a graphic
        // to hit.
        catcher.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var detector = catcher.AddComponent<ControlPointerDetector>();
        detector.eventPointerDown += _ => _log.Add("down");
        detector.eventPointerUp += _ => _log.Add("up");
        detector.eventPointerClick += _ => _log.Add("click");
        detector.eventBeginDrag += _ => _log.Add("begin");
        detector.eventEndDrag += _ => _log.Add("end");
        var control = new GameObject("Control").AddComponent<Control>();
        // The detector is assigned before the first step, so Control has it when its first frame
        // runs.
        Fixture.Set(control, "_controlPointerDetector", detector);
        _world.Step();
    }

    public void Dispose()
    {
        _taps.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Sets one pointer state and runs one frame on it, so a press and its release need separate
    /// calls.
    /// </summary>
    void Pointer(Vector2 at, bool held)
    {
        _world.host.SetPointer(at, held);
        _world.Step();
    }

    [Fact]
    public void APressAndReleaseInPlaceIsOneTap()
    {
        // The first call only brings the unpressed pointer into place; the press then starts there
        // without any movement.
        Pointer(new Vector2(500, 900), false);
        Pointer(new Vector2(500, 900), true);
        Pointer(new Vector2(500, 900), false);
        Assert.Equal(1, _taps.count);
        Assert.Equal(new[] { "down", "up", "click" }, _log);
    }

    [Fact]
    public void APressTurnedIntoADragGivesNoTap()
    {
        Pointer(new Vector2(500, 900), false);
        Pointer(new Vector2(500, 900), true);
        // The pointer moves 60 across and 80 up, 100 pixels in all, which is enough to count as a
        // drag.
        Pointer(new Vector2(560, 980), true);
        Pointer(new Vector2(560, 980), false);
        Assert.Equal(0, _taps.count);
        // The release still reports "up", ahead of "end", but the drag has cancelled the click,
        // and with it the tap.
        Assert.Equal(new[] { "down", "begin", "up", "end" }, _log);

        Pointer(new Vector2(560, 980), true); // the drag ended: the next press taps again
        Pointer(new Vector2(560, 980), false);
        Assert.Equal(1, _taps.count);
    }
}
