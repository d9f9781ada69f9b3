/*
 * Drives the UI widgets and two timed components through whole frames and checks what the player
 * would see: clicks, scale, anchors, the shown sprite and removal. Every test class makes its own
 * TestWorld, and xUnit creates a new class instance per test case, so each case starts from a
 * fresh world that Dispose ends. Objects are built with UITestKit, designer fields are set before
 * activation, and then frames are stepped by hand so that times can be counted exactly.
 */
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Xunit;
using static Nuvaro.Tests.UITestKit;

namespace Nuvaro.Tests;

public class ButtonTests : IDisposable
{
    readonly TestWorld _world = World();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts the calls that reach the override through the base class's own wiring; the tests
    /// never call Button_OnClick themselves.
    /// </summary>
    public sealed class CountingButton : UIButtonBase
    {
        public int clicks;
        protected override void Button_OnClick() => clicks++;
    }

    /// <summary>
    /// Leaves out the base OnCreate, which is where the click gets connected, so its counter must
    /// stay at 0.
    /// </summary>
    public sealed class SilentButton : UIButtonBase
    {
        public int clicks;
        protected override void OnCreate() { }
        protected override void Button_OnClick() => clicks++;
    }

    /// <summary>
    /// Centre of the 1080 x 1920 screen that World sets.
    /// </summary>
    static Vector2 At => new(540, 960);

    [Fact]
    public void AClickReachesTheMostDerivedOverrideOnceAlsoWithTheButtonOnAChild()
    {
        var canvas = Canvas();
        var own = Rect("Own", canvas, At, new Vector2(200, 200));
        own.gameObject.AddComponent<Button>();
        var onSelf = own.gameObject.AddComponent<CountingButton>();

        var holder = Rect("Holder", canvas, new Vector2(540, 400), new Vector2(10, 10), image: false);
        // The offset (5, 5) is the centre of the 10 x 10 holder, so the child lies around (540,
        // 400), clear of the first button, whose lower edge is at y = 860.
        var child = Rect("Child", holder, new Vector2(5, 5), new Vector2(200, 200));
        child.gameObject.AddComponent<Button>();
        // Added after the child, because the widget looks for its Button when it is created and
        // here has to find it below itself.
        var onParent = holder.gameObject.AddComponent<CountingButton>();

        _world.host.Click(At);
        _world.host.Click(child.position.AsVector2());
        Assert.Equal((1, 1), (onSelf.clicks, onParent.clicks));
        Assert.Same(child.GetComponent<Button>(), onParent.button);
    }

    [Fact]
    public void AnOverrideOfTheCreationHookThatSkipsTheBaseGetsNoClicks()
    {
        var rt = Rect("B", Canvas(), At, new Vector2(200, 200));
        rt.gameObject.AddComponent<Button>();
        var silent = rt.gameObject.AddComponent<SilentButton>();
        _world.host.Click(At);
        Assert.Equal(0, silent.clicks);
    }

    [Fact]
    public void AButtonWidgetWithoutAButtonSaysSoAtCreation()
    {
        var rt = Rect("Bare", Canvas(), At, new Vector2(200, 200));
        rt.gameObject.AddComponent<CountingButton>();
        // The error surfaces as an exception recorded by the world, and it must name the object so
        // that the faulty widget can be found in a scene.
        Assert.Contains(_world.exceptions, e => e.Contains("finds no Button") && e.Contains("Bare"));
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void TheLinkButtonOpensOnlyWebLinks(string url, bool opens)
    {
        var rt = Rect("Link", Canvas(), At, new Vector2(200, 200));
        rt.gameObject.AddComponent<Button>();
        AddConfigured<UIButtonOpenURL>(rt.gameObject, ("_strURL", url));
        _world.host.Click(At);
        // The test world's opener records the links, so the click goes through the whole widget
        // without starting a browser. OriginalString is compared because a Uri may normalise its
        // other forms.
        var opened = ((RecordingUrlOpener)_world.world.urlOpener).opened;
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), opened.Select(u => u.OriginalString).ToArray());
    }
}

public class GraphicScaleTests : IDisposable
{
    readonly TestWorld _world = World();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Every test presses here, at the centre of the 200 x 200 target, so (100, 100) is well
    /// outside it.
    /// </summary>
    static Vector2 At => new(540, 960);

    (UIGraphicScale scale, Transform target) Make()
    {
        var rt = Rect("Pressable", Canvas(), At, new Vector2(200, 200));
        return (rt.gameObject.AddComponent<UIGraphicScale>(), rt);
    }

    [Fact]
    public void PressAndReleaseShrinkAndGrowInATenthOfRealTimeAlsoWhenTheGameIsStopped()
    {
        var (_, target) = Make();
        Time.timeScale = 0f;
        // Enters the target with the button up first, so that the press starts on it.
        _world.host.Move(At, false);
        _world.host.SetPointer(At, true);
        _world.Step(1, 0.02f); // the press lands in this frame; the tween moves from the next
        // Five frames of 0.02 s are the full 0.1 s of the tween, which runs although timeScale is
        // 0.
        _world.Step(5, 0.02f);
        Assert.Equal(0.9f, target.localScale.X, 4);
        Assert.Equal(new Vector3(0.9f), target.localScale);

        _world.host.SetPointer(At, false);
        _world.Step(1, 0.02f);
        // Two frames are 0.04 s of the 0.1 s growth, so the scale must lie strictly between 0.9
        // and 1; the three frames after the check complete it.
        _world.Step(2, 0.02f);
        Assert.True(target.localScale.X is > 0.9f and < 1f);
        _world.Step(3, 0.02f);
        Assert.Equal(1f, target.localScale.X, 4);
    }

    [Fact]
    public void DraggingOutGrowsBackDraggingInShrinksAndEnteringUnpressedDoesNothing()
    {
        var (_, target) = Make();
        var outside = new Vector2(100, 100);
        // Starting outside makes the next move a real enter without a press, which must not shrink
        // the target.
        _world.host.Move(outside, false);
        _world.host.Move(At, false);
        _world.Step(10);
        Assert.Equal(1f, target.localScale.X, 4);

        _world.host.Press(At);
        _world.Step(10);
        Assert.Equal(0.9f, target.localScale.X, 4);
        // The button stays held while the pointer leaves and returns, so the scale follows the
        // pointer's position and not only press and release.
        _world.host.Move(outside, true);
        _world.Step(10);
        Assert.Equal(1f, target.localScale.X, 4);
        _world.host.Move(At, true);
        _world.Step(10);
        Assert.Equal(0.9f, target.localScale.X, 4);
    }

    [Fact]
    public void DisablingWhilePressedLeavesTheTargetAtRest()
    {
        var (scale, target) = Make();
        _world.host.Move(At, false);
        _world.host.Press(At);
        _world.Step(3);
        Assert.True(target.localScale.X < 1f);
        scale.enabled = false;
        // No frame runs between the disabling and this check: the rest scale is set at once and
        // not by a tween, which a disabled widget could leave half done.
        Assert.Equal(1f, target.localScale.X, 4);
        scale.enabled = true;
        // Despite its name, ScaleUp leads to the pressed scale of 0.9. Calling it after the widget
        // is enabled again shows that the interrupted press left nothing blocking.
        scale.ScaleUp();
        _world.Step(10);
        Assert.Equal(0.9f, target.localScale.X, 4);
    }
}

public class SafeAreaTests : IDisposable
{
    readonly TestWorld _world = World();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The screen and its safe area must be set before this call, because the widget applies them
    /// when AddConfigured activates it. Rect leaves both anchors at zero, so any other value comes
    /// from the widget.
    /// </summary>
    static RectTransform Panel(bool conformX = true, bool conformY = true)
    {
        var rt = Rect("Panel", Canvas(), Vector2.Zero, Vector2.Zero, image: false);
        AddConfigured<UISafeArea>(rt.gameObject, ("_conformX", conformX), ("_conformY", conformY));
        return rt;
    }

    /// <summary>
    /// The safe area spans y from 80 to 80 + 2160 = 2240 of 2400, about 0.033 to 0.933. An axis
    /// that does not conform gets the full range 0 to 1; x has that range in every row because the
    /// safe area is as wide as the screen.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f, 80f / 2400f, 1f, 2240f / 2400f)]
    [InlineData(true, false, 0f, 0f, 1f, 1f)]
    [InlineData(false, true, 0f, 80f / 2400f, 1f, 2240f / 2400f)]
    public void TheSafeAreaOfATallerScreenBecomesThePanelsAnchors(bool x, bool y, float minX, float minY, float maxX, float maxY)
    {
        Screen.SetResolution(1080, 2400);
        Screen.SetSafeAreaOverride(new Rect(0, 80, 1080, 2160));
        var panel = Panel(x, y);
        Assert.Equal(new Vector2(minX, minY), panel.anchorMin);
        Assert.Equal(new Vector2(maxX, maxY), panel.anchorMax);
    }

    [Fact]
    public void ARefreshWithNothingChangedLeavesTheAnchorsAndARotationReapplies()
    {
        Screen.SetResolution(1080, 2400);
        Screen.SetSafeAreaOverride(new Rect(0, 80, 1080, 2160));
        var panel = Panel();
        var safe = panel.GetComponent<UISafeArea>()!;
        // A value the widget would not compute serves as a marker: if it survives Refresh, the
        // unchanged safe area was not applied again.
        panel.anchorMin = new Vector2(0.5f, 0.5f);
        safe.Refresh();
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.anchorMin);

        Screen.SetResolution(2400, 1080);
        // On the turned screen the inset moves to x: 80 / 2400 at the left and (80 + 2160) / 2400
        // at the right, with y filling 0 to 1.
        Screen.SetSafeAreaOverride(new Rect(80, 0, 2160, 1080));
        safe.Refresh();
        Assert.Equal(new Vector2(80f / 2400f, 0f), panel.anchorMin);
        Assert.Equal(new Vector2(2240f / 2400f, 1f), panel.anchorMax);
    }

    [Fact]
    public void ASafeAreaGivingNegativeAnchorsLeavesThePanelAsItWas()
    {
        // The left anchor would be -10 / 1080, which is below zero. The widget then writes neither
        // anchor, so even the upper one, which would have been valid, stays at Rect's zero.
        Screen.SetSafeAreaOverride(new Rect(-10, 0, 1080, 1920));
        var panel = Panel();
        Assert.Equal(Vector2.Zero, panel.anchorMin);
        Assert.Equal(Vector2.Zero, panel.anchorMax);
    }
}

public class FlipBookAndAutoDestructTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly TestWorld _world = World();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The index in each name lets a test read from the renderer which frame is shown.
    /// </summary>
    static List<Sprite> Frames(int n)
    {
        var list = new List<Sprite>();
        for (int i = 0; i < n; i++)
        {
            var s = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
            s.name = "f" + i;
            list.Add(s);
        }
        return list;
    }

    [Fact]
    public void TenFramesAtThirtyFpsCycleEveryThirdOfASecondUntilDisabledAndRestartAtFrameZero()
    {
        var go = new GameObject("Flip");
        var renderer = go.AddComponent<SpriteRenderer>();
        var frames = Frames(10);
        // Ten frames at 30 fps make a cycle of 1/3 s, or 20 steps of 1/60 s. The shown index is
        // the elapsed time times 30, rounded down, modulo 10: 3/60 s gives 1.5 and f1, 21/60 s
        // gives 10.5 and f0, 28/60 s gives 14 and f4.
        AddConfigured<SpriteRendererAnimated>(go, ("_frames", frames), ("_fps", 30), ("_loopCount", -1));
        string Shown() => renderer.sprite!.name;

        _world.Step(1, Frame); // 1/60 s
        Assert.Equal("f0", Shown());
        _world.Step(2, Frame); // 3/60 s
        Assert.Equal("f1", Shown());
        _world.Step(18, Frame); // 21/60 s: just into the second cycle
        Assert.Equal("f0", Shown());
        _world.Step(7, Frame); // 28/60 s
        Assert.Equal("f4", Shown());

        go.SetActive(false);
        _world.Step(10, Frame);
        Assert.Equal("f4", Shown());
        go.SetActive(true);
        _world.Step(1, Frame);
        // Resuming would show f4 or a later frame, so f0 means that enabling resets the elapsed
        // time.
        Assert.Equal("f0", Shown());
    }

    [Fact]
    public void AnAutoDestructStartsItsFullDelayAtEveryEnableAndTellsAfterTheRemoval()
    {
        var go = new GameObject("Temp");
        var auto = AddConfigured<AutoDestructObject>(go, ("_delay", 2f), ("_deactiveOnly", true));
        // Starts as null, so the later check fails both when the event never fires and when it
        // fires while the object is still active.
        bool? activeWhenTold = null;
        auto.eventDestruct += () => activeWhenTold = go.activeSelf;
        Time.timeScale = 0f; // real time

        _world.Step(50, 0.02f);
        // Switching off and on after 1 s must restart the full 2 s. The next 99 frames reach 1.98
        // s, still active although 2.98 s have passed in all, and two more reach 2.02 s.
        go.SetActive(false);
        go.SetActive(true);
        _world.Step(99, 0.02f);
        Assert.True(go.activeSelf);
        _world.Step(2, 0.02f);
        Assert.False(go.activeSelf);
        Assert.False(activeWhenTold);

        var doomed = new GameObject("Doomed");
        // Without _deactiveOnly the object is destroyed instead of switched off; ten frames are
        // 0.2 s, past the 0.1 s delay.
        var destroy = AddConfigured<AutoDestructObject>(doomed, ("_delay", 0.1f));
        bool told = false;
        destroy.eventDestruct += () => told = true;
        _world.Step(10, 0.02f);
        Assert.True(told);
        Assert.False(doomed.isAlive);
    }
}
