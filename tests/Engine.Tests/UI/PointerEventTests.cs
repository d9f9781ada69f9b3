/*
 * Drives a simulated pointer over small UI scenes and checks which handlers hear which events, and
 * in what order. Each test opens a World, builds a canvas with buttons or Target objects, and
 * calls Click, Press, Move and Release on the host. Handlers append to one shared list, as
 * "Name.Event" for recorders and "clicked" for buttons, so comparing that list checks both
 * delivery and order. Moves pass true while the pointer is held and false while it only hovers.
 * Positions given to the host are in screen pixels, whereas objects are placed from the lower-left
 * corner of their parent.
 */
using Engine.UI;
using Xunit;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The middle of the 1080 by 1920 screen, where the canvas scale is 1 and canvas units equal
    /// pixels.
    /// </summary>
    static readonly Vector2 s_centre = new(540, 960);
    /// <summary>
    /// Hits reach 100 to each side and 50 up or down from the centre; the offsets in the tests are
    /// chosen against these limits.
    /// </summary>
    static readonly Vector2 s_small = new(200, 100);

    /// <summary>
    /// The Image gives the pointer something to hit and the Button turns that hit into a click. The
    /// centre is measured from the parent's lower-left corner, so it equals a screen position only
    /// under a parent that fills the screen.
    /// </summary>
    static Button AddButton(Component parent, Vector2 centre, List<string> log)
    {
        var rt = Rect("Button", parent, centre, s_small);
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => log.Add("clicked"));
        return button;
    }

    [Fact]
    public void AClickReachesTheButtonAndRunsItsListenersInOrder()
    {
        using var world = World();
        var log = new List<string>();
        var button = AddButton(Canvas(), s_centre, log);
        button.onClick.AddListener(() => log.Add("second"));

        world.host.Click(s_centre);
        // 150 is beyond the half width of 100, so this click must add nothing to the log.
        world.host.Click(s_centre + new Vector2(150, 0)); // beside it

        Assert.Equal(new[] { "clicked", "second" }, log);
    }

    [Fact]
    public void AFullScreenImageAboveAButtonTakesTheClick()
    {
        using var world = World();
        var log = new List<string>();
        var canvas = Canvas();
        AddButton(canvas, s_centre, log);
        // Added after the button under the same canvas, so it lies above it.
        var blocker = FullScreen("Blocker", canvas).gameObject.AddComponent<Image>();
        blocker.color = Color.clear; // invisible still blocks

        world.host.Click(s_centre);
        Assert.Empty(log);

        // Without the hit test seeing it, the click goes through to the button underneath.
        blocker.raycastTarget = false;
        world.host.Click(s_centre);
        Assert.Equal(new[] { "clicked" }, log);
    }

    /// <summary>
    /// All three targets have the same place and size, so only canvas order and then sibling order
    /// can decide which one is hit.
    /// </summary>
    [Fact]
    public void TheLaterSiblingAndTheHigherCanvasAreOnTop()
    {
        using var world = World();
        var log = new List<string>();
        var low = Canvas("Low", sortingOrder: 0);
        var high = Canvas("High", sortingOrder: 5);
        Target("OnHigh", high, s_centre, s_small, log);
        Target("First", low, s_centre, s_small, log);
        Target("Second", low, s_centre, s_small, log);

        world.host.Click(s_centre);
        Assert.Contains("OnHigh.Click", log);
        Assert.DoesNotContain("First.Click", log);

        log.Clear();
        // Puts this canvas below the one at 0. The very next click must use the new order, and
        // within the low canvas the later sibling wins.
        high.sortingOrder = -1;
        world.host.Click(s_centre);
        Assert.Contains("Second.Click", log);
        Assert.DoesNotContain("First.Click", log);
        Assert.DoesNotContain("OnHigh.Click", log);
    }

    [Fact]
    public void ANonInteractableGroupBlocksButDeliversNothing()
    {
        using var world = World();
        var log = new List<string>();
        var canvas = Canvas();
        var under = Target("Under", canvas, s_centre, s_small, log);
        var panel = FullScreen("Panel", canvas);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = AddButton(panel, s_centre, log);
        // Covers x from 740 to 940, clear of the button at 440 to 640, so the two clicks below
        // test a button and a plain handler separately.
        var inside = Target("Inside", panel, s_centre + new Vector2(300, 0), s_small, log);
        group.interactable = false;

        world.host.Click(s_centre);
        world.host.Click(s_centre + new Vector2(300, 0));
        Assert.Empty(log); // not the button, not a plain handler inside, not what lies under them
        Assert.False(button.IsInteractable());

        // Letting the pointer through the group reaches the handler underneath.
        group.blocksRaycasts = false;
        world.host.Click(s_centre);
        Assert.Contains("Under.Click", log);

        // With both switches back on, the button is again the topmost hit and hides the handler
        // underneath.
        group.interactable = true;
        group.blocksRaycasts = true;
        log.Clear();
        world.host.Click(s_centre);
        Assert.Contains("clicked", log);
        Assert.DoesNotContain("Under.Click", log);
        Assert.NotNull(inside);
        Assert.NotNull(under);
    }

    [Fact]
    public void AHandlerAboveANonInteractableGroupGetsNothingFromInsideIt()
    {
        using var world = World();
        var log = new List<string>();
        var canvas = Canvas();
        // Its lower-left corner is at (40, 460). The button at (500, 500) inside it is therefore
        // under the screen centre, and Plain at (200, 200) is under (240, 660).
        var outer = Target("Outer", canvas, s_centre, new Vector2(1000, 1000), log);
        var panel = FullScreen("Panel", outer);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        AddButton(panel, new Vector2(500, 500), log);
        var plain = Rect("Plain", panel, new Vector2(200, 200), s_small); // no handler of its own
        plain.gameObject.AddComponent<Image>();

        world.host.Click(s_centre);
        world.host.Click(new Vector2(240, 660));
        // Only hover may reach the outer handler through the group. A press, release, click or
        // drag that climbed from the group to its ancestor would fail here.
        Assert.DoesNotContain(log, e => e.StartsWith("Outer.") && e != "Outer.Enter" && e != "Outer.Exit");
        Assert.DoesNotContain("clicked", log);

        // Outside the group the outer handler still works.
        log.Clear();
        // At x = 990 the point is still within Outer, which ends at 1040, but misses the button
        // and Plain. The panel stretches over this point too, but is given no graphic here, so
        // Outer itself is hit.
        world.host.Click(s_centre + new Vector2(450, 0));
        Assert.Contains("Outer.Click", log);
    }

    /// <summary>
    /// A handler that was told of a press or drag must also be told that it ended, even if its
    /// group is switched off in between. Only the closing events come through: Up, EndDrag if a
    /// drag had begun, and Exit.
    /// </summary>
    [Theory]
    [InlineData(false)] // a press that is still a press
    [InlineData(true)]  // a press that became a drag
    public void SwitchingTheGroupOffUnderAHeldPointerStillFinishesThePressAndDrag(bool dragged)
    {
        using var world = World();
        var log = new List<string>();
        var canvas = Canvas();
        var panel = FullScreen("Panel", canvas);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        Target("T", panel, s_centre, new Vector2(400, 400), log);
        // 30 pixels is well past the drag threshold of 10, while the later move of 5 is too short
        // to start a drag in the other case.
        var end = dragged ? s_centre + new Vector2(30, 0) : s_centre;

        world.host.Move(s_centre, false);
        world.host.Press(s_centre);
        if (dragged) world.host.Move(end, true);
        group.interactable = false;
        world.host.Move(end + new Vector2(5, 0), true); // no drag through a switched-off group
        world.host.Release(end + new Vector2(5, 0));
        world.host.Move(new Vector2(10, 10), false);     // leaving it still says so

        // Neither list has a Click, although the pointer is released over the object it pressed.
        // The dragged case has one Drag only, from the move made before the group was switched
        // off.
        var expected = dragged
            ? new[] { "T.Enter", "T.Down", "T.BeginDrag", "T.Drag", "T.Up", "T.EndDrag", "T.Exit" }
            : new[] { "T.Enter", "T.Down", "T.Up", "T.Exit" };
        Assert.Equal(expected, log);
    }

    [Fact]
    public void ADisabledOrInactiveHandlerGetsNothingAndTheEventGoesToItsParent()
    {
        using var world = World();
        var log = new List<string>();
        var canvas = Canvas();
        var parent = Target("Parent", canvas, s_centre, new Vector2(600, 600), log);
        // (300, 300) is the middle of the 600 by 600 parent, so the child lies under the screen
        // centre and is the first thing hit there.
        var child = Target("Child", parent, new Vector2(300, 300), s_small, log);

        child.enabled = false;
        world.host.Click(s_centre);
        Assert.DoesNotContain(log, e => e.StartsWith("Child."));
        Assert.Contains("Parent.Down", log);
        Assert.Contains("Parent.Click", log);

        // A disabled button does not click either.
        log.Clear();
        // Placed at (100, 100), outside the parent that starts at (240, 660), so neither target
        // can take these clicks.
        var button = AddButton(canvas, new Vector2(100, 100), log);
        button.enabled = false;
        world.host.Click(new Vector2(100, 100));
        // The first click met a disabled component on an active object; this one meets an enabled
        // component on an inactive object. Each state must stop the click by itself.
        button.gameObject.SetActive(false);
        button.enabled = true;
        world.host.Click(new Vector2(100, 100));
        Assert.DoesNotContain("clicked", log);
    }

    [Fact]
    public void ReleaseSendsUpThenClickThenEndDrag()
    {
        using var world = World();
        var log = new List<string>();
        Target("T", Canvas(), s_centre, new Vector2(400, 400), log);

        world.host.Move(s_centre, false);
        world.host.Press(s_centre);
        world.host.Move(s_centre + new Vector2(30, 0), true);
        world.host.Release(s_centre + new Vector2(30, 0));

        // The click still comes after a drag, because press and release hit the same object. It
        // falls between Up and EndDrag, and TapDetector depends on that order.
        Assert.Equal(new[] { "T.Enter", "T.Down", "T.BeginDrag", "T.Drag", "T.Up", "T.Click", "T.EndDrag" }, log);
    }

    /// <summary>
    /// Counts taps on an object that can also be dragged. The flag is still set when the click of a
    /// finished drag arrives, because EndDrag comes after the click; with the order reversed every
    /// drag would count as a tap too.
    /// </summary>
    sealed class TapDetector : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        bool _isDragging;
        public int taps, drags;
        public void OnBeginDrag(PointerEventData eventData) { _isDragging = true; drags++; }
        public void OnDrag(PointerEventData eventData) { }
        public void OnEndDrag(PointerEventData eventData) => _isDragging = false;
        public void OnPointerClick(PointerEventData eventData) { if (!_isDragging) taps++; }
    }

    [Theory]
    [InlineData(0f, 1, 0)]    // a tap
    [InlineData(9f, 1, 0)]    // moved under the threshold: still a tap, no drag
    [InlineData(10f, 0, 1)]   // at the threshold: a drag, and the click it ends is dropped
    [InlineData(200f, 0, 1)]
    public void APressThatTurnsIntoADragIsNoTap(float distance, int taps, int drags)
    {
        using var world = World();
        var go = FullScreen("Catcher", Canvas()).gameObject;
        // A fully transparent image still takes hits, so the catcher hears the pointer anywhere on
        // the screen.
        go.AddComponent<Image>().color = Color.clear;
        var detector = go.AddComponent<TapDetector>();

        world.host.Press(s_centre);
        world.host.Move(s_centre + new Vector2(0, distance), true);
        world.host.Release(s_centre + new Vector2(0, distance));

        Assert.Equal(taps, detector.taps);
        Assert.Equal(drags, detector.drags);
    }

    /// <summary>
    /// The button handles presses but not drags, so the drag goes to the scroller above it in the
    /// hierarchy. That takeover cancels the button's press for good: even a release back over the
    /// button gives no click.
    /// </summary>
    [Fact]
    public void ADragTakenByAParentReleasesThePressedChildWithoutAClick()
    {
        using var world = World();
        var log = new List<string>();
        var canvas = Canvas();
        var scroller = FullScreen("Scroller", canvas).gameObject;
        scroller.AddComponent<Image>();
        var list = scroller.AddComponent<Recorder>();
        // Set before the first pointer call, since the recorder writes its events into this list.
        list.log = log;
        var button = AddButton(scroller.transform as RectTransform ?? throw new InvalidOperationException(), s_centre, log);

        world.host.Press(s_centre);
        Assert.True(button.IsInteractable());
        world.host.Move(s_centre + new Vector2(0, 50), true);
        world.host.Move(s_centre, true); // back over the button before letting go
        world.host.Release(s_centre);

        Assert.DoesNotContain("clicked", log);
        // Enter comes from the press itself, as no hover move precedes it. There is no
        // Scroller.Down or Scroller.Up because the button took the press. The first move gives
        // BeginDrag and Drag, the second one more Drag.
        Assert.Equal(new[] { "Scroller.Enter", "Scroller.BeginDrag", "Scroller.Drag", "Scroller.Drag", "Scroller.EndDrag" }, log);
    }

    [Fact]
    public void EnterAndExitFollowAHeldPointerAndTheClickNeedsTheSameTarget()
    {
        using var world = World();
        var log = new List<string>();
        var canvas = Canvas();
        // A covers x from 200 to 400 and B from 700 to 900, so the screen centre at 540 lies in
        // the gap between them.
        var a = new Vector2(300, 960);
        var b = new Vector2(800, 960);
        Target("A", canvas, a, s_small, log);
        Target("B", canvas, b, s_small, log);

        world.host.Move(a, false);
        world.host.Press(a);
        world.host.Move(s_centre, true);   // off both
        world.host.Move(a, true);        // back in while held
        world.host.Move(b, true);
        world.host.Release(b);

        // A also handles drags, so the held pointer drags it throughout; hover still follows the pointer, and
        // the release over B gives A its up and end-drag but no click.
        Assert.Equal(new[]
        {
            "A.Enter", "A.Down",
            "A.Exit", "A.BeginDrag", "A.Drag",
            "A.Enter", "A.Drag",
            "A.Exit", "B.Enter", "A.Drag",
            "A.Up", "A.EndDrag",
        }, log);
    }

    /// <summary>
    /// Moving from a parent into its child does not count as leaving the parent. The panel spans x
    /// from 240 to 840 and the child 440 to 640, so an offset of 200 (x = 740) is over the panel
    /// alone.
    /// </summary>
    [Fact]
    public void ParentsHearEnterOnceAndExitWhenThePointerLeavesThemToo()
    {
        using var world = World();
        var log = new List<string>();
        var canvas = Canvas();
        var panel = Target("Panel", canvas, s_centre, new Vector2(600, 600), log);
        Target("Child", panel, new Vector2(300, 300), s_small, log);

        world.host.Move(s_centre + new Vector2(200, 0), false); // panel only
        world.host.Move(s_centre, false);                        // into the child
        world.host.Move(s_centre + new Vector2(200, 0), false); // back to the panel
        world.host.Move(new Vector2(10, 10), false);           // off everything

        Assert.Equal(new[] { "Panel.Enter", "Child.Enter", "Child.Exit", "Panel.Exit" }, log);
    }

    [Fact]
    public void AMaskClipsWhatThePointerCanHit()
    {
        using var world = World();
        var log = new List<string>();
        var canvas = Canvas();
        var window = Rect("Window", canvas, s_centre, new Vector2(200, 200));
        window.gameObject.AddComponent<RectMask2D>();
        // Centred on the window but four times as wide: it spans x from 140 to 940, the window
        // only 440 to 640. The first click at 840 is on the content but clipped; the second at 590
        // is inside both.
        Target("Content", window, new Vector2(100, 100), new Vector2(800, 800), log);

        world.host.Click(s_centre + new Vector2(300, 0)); // on the content, outside the window
        Assert.Empty(log);
        world.host.Click(s_centre + new Vector2(50, 0));
        Assert.Contains("Content.Click", log);
    }

    [Fact]
    public void AHandlerThatThrowsIsReportedAndTheOthersStillRun()
    {
        using var world = World();
        var log = new List<string>();
        var canvas = Canvas();
        var rt = Rect("B", canvas, s_centre, s_small);
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Sits on the same object as the button, so one click has to reach two handlers, one of
        // which throws.
        var recorder = rt.gameObject.AddComponent<Recorder>();
        recorder.log = log;

        world.host.Click(s_centre);

        Assert.Contains("B.Click", log);
        // The exception is counted by the world and does not escape from Click, which would have
        // ended the test early.
        Assert.Equal(1, world.world.exceptionCount);
    }

    [Fact]
    public void DestroyingThePressedObjectMidPressIsHarmless()
    {
        using var world = World();
        var log = new List<string>();
        var target = Target("T", Canvas(), s_centre, s_small, log);
        world.host.Press(s_centre);
        EngineObject.Destroy(target.gameObject);
        // Runs a frame between the destroy and the next pointer calls, so that they meet a pressed
        // object that is already gone.
        world.host.Step(0.02f);
        // 40 pixels would start a drag if the object still existed. The log must end at Down, with
        // no drag, Up or Exit sent to the destroyed object.
        world.host.Move(s_centre + new Vector2(40, 0), true);
        world.host.Release(s_centre + new Vector2(40, 0));
        Assert.Equal(new[] { "T.Enter", "T.Down" }, log);
        Assert.Equal(0, world.world.exceptionCount);
    }
}
