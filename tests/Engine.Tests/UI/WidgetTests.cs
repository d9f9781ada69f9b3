/*
 * Drives Button, Toggle and Slider with a scripted pointer and checks their values, tints and
 * notifications, then checks ButtonClickedEvent by itself without a world. Widget tests build
 * their objects around s_centre, the middle of the 1080 by 1920 screen, so pointer offsets can be
 * read as offsets within the widget. Tints fade over time, so a test must run the host before it
 * reads a settled colour.
 */
using Engine.UI;
using Xunit;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class WidgetTests
{
    static readonly Vector2 s_centre = new(540, 960);

    /// <summary>
    /// The image is added but never assigned to the button; the tint tests rely on the button
    /// finding the image on its own object.
    /// </summary>
    static (Button button, Image image) MakeButton(Component parent)
    {
        var rt = Rect("Button", parent, s_centre, new Vector2(200, 100));
        var image = rt.gameObject.AddComponent<Image>();
        return (rt.gameObject.AddComponent<Button>(), image);
    }

    /// <summary>
    /// Compares red and alpha within a joint tolerance of 0.001; green and blue take no part.
    /// </summary>
    static void Near(Color expected, Color actual)
        => Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.a - actual.a) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheColourTintFollowsHoverPressAndAGroupsInteraction()
    {
        using var world = World();
        var canvas = Canvas();
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        var (button, image) = MakeButton(canvas);
        var colors = ColorBlock.defaultColorBlock;
        Near(colors.normalColor, image.tint);

        world.host.Move(s_centre, false);
        // Running for 0.2 s is twice the fade time, so the tint has settled when it is read.
        world.host.RunFor(0.2f, 0.02f);
        Near(colors.highlightedColor, image.tint);

        world.host.Press(s_centre);
        // Press has already stepped 0.02 s, but the expected half-way colour counts just these
        // 0.05 s: the fade starts from the highlighted colour during the press step.
        world.host.Step(0.05f); // half of the 0.1 s fade
        Near(Color.Lerp(colors.highlightedColor, colors.pressedColor, 0.5f), image.tint);
        world.host.RunFor(0.2f, 0.02f);
        Near(colors.pressedColor, image.tint);

        world.host.Release(s_centre);
        // The button's own interactable flag is untouched; switching off the group above it must
        // be enough to disable it.
        group.interactable = false;
        world.host.RunFor(0.2f, 0.02f);
        Near(colors.disabledColor, image.tint);

        // The transition is removed before the group is enabled again, otherwise the button would
        // fade away from the disabled colour.
        button.transition = Selectable.Transition.None;
        group.interactable = true;
        world.host.RunFor(0.2f, 0.02f);
        Near(colors.disabledColor, image.tint); // no transition: the look is left alone
    }

    [Fact]
    public void AToggleFlipsOnClickAndShowsItsCheckMarkOnlyWhileOn()
    {
        using var world = World();
        var rt = Rect("Toggle", Canvas(), s_centre, new Vector2(100, 100));
        rt.gameObject.AddComponent<Image>();
        var toggle = rt.gameObject.AddComponent<Toggle>();
        var check = Rect("Check", rt, new Vector2(50, 50), new Vector2(50, 50)).gameObject.AddComponent<Image>();
        // The check mark covers the middle of the toggle, so it must let the pointer through to
        // the toggle's own image.
        check.raycastTarget = false;
        toggle.graphic = check;
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);

        // A new toggle starts on, so the first click turns it off and the first value heard is
        // false.
        world.host.Click(s_centre);
        world.host.RunFor(0.2f, 0.02f);
        Assert.False(toggle.isOn);
        Assert.Equal(0f, check.tint.a, 3);

        world.host.Click(s_centre);
        // Turns the toggle off silently: the list still ends with the true from the second click.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { false, true }, heard);
        toggle.interactable = false;
        world.host.Click(s_centre);
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void ASliderFollowsThePointerAlongItsTrack()
    {
        using var world = World();
        var track = Rect("Track", Canvas(), s_centre, new Vector2(400, 40));
        track.gameObject.AddComponent<Image>();
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = FullScreen("Fill", track);
        slider.fillRect = fill;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var heard = new List<float>();
        // The listener is added after the range is set up, so the list holds changes made by the
        // pointer alone.
        slider.onValueChanged.AddListener(heard.Add);

        // The track is 400 wide and starts 200 left of the centre, so 120 / 400 = 0.3, which gives
        // 3 on a scale up to 10.
        world.host.Press(s_centre + new Vector2(-200 + 120, 0)); // 30% along
        Assert.Equal(3f, slider.value);
        Assert.Equal(0.3f, fill.anchorMax.X, 4);

        // The point is 200 beyond the right end, so the value stops at 10. Releasing at the same
        // place must not notify again.
        world.host.Move(s_centre + new Vector2(400, 0), true);  // past the end while dragging
        world.host.Release(s_centre + new Vector2(400, 0));
        Assert.Equal(10f, slider.value);
        Assert.Equal(new[] { 3f, 10f }, heard);
    }

    [Fact]
    public void ClickListenersCanBeRemovedAndChangesDuringACallApplyToTheNext()
    {
        var log = new List<string>();
        var e = new ButtonClickedEvent();
        // Kept in a variable because removal needs the same delegate that was added.
        Action b = () => log.Add("b");
        e.AddListener(() => { log.Add("a"); e.RemoveListener(b); });
        e.AddListener(b);
        // The first call logs a and still b, although a removes b while the call runs. The second
        // logs a alone, and removing the absent b again does no harm.
        e.Invoke();
        e.Invoke();
        Assert.Equal(new[] { "a", "b", "a" }, log);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(3, log.Count);
    }
}
