/*
 * Plays popups in a simulated world and checks how they open, close, stack, answer input and
 * survive or leave with a scene. The constructor adds a canvas and an inactive template holder; a
 * test then builds a template with PopupKit, passes it to PopupManager.Create and steps time
 * forward before it looks at the result. Time moves in fixed frames, so the expected values follow
 * from frame counts. xUnit constructs and disposes the class around each test, which gives each
 * its own world.
 */
using Engine.UI;
using Xunit;
using static Nuvaro.Tests.PopupKit;
using static Nuvaro.Tests.UITestKit;

namespace Nuvaro.Tests;

public class PopupTests : IDisposable
{
    /// <summary>
    /// In seconds. The default opening or closing of 0.2 s takes 4 frames, so Run(5) finishes one
    /// with a frame to spare.
    /// </summary>
    const float Frame = 0.05f;
    readonly TestWorld _world = World();
    readonly Transform _holder;
    readonly Canvas _canvas;

    public PopupTests()
    {
        // Field initialisers run before this body, so the world already exists when the canvas and
        // holder are made.
        _canvas = Canvas();
        _holder = Holder();
    }

    public void Dispose() => _world.Dispose();

    void Run(int frames) => _world.Step(frames, Frame);

    /// <summary>
    /// Both parts span the whole duration, so the dim layer and the scale start and end together.
    /// </summary>
    GameObject Default(string name = "Panel", bool locked = false, bool deactive = false)
        => Template(_holder, name, locked: locked, deactiveOnClosed: deactive,
            parts: new PopupAnimation[] { Part<PopupAnimationBackground>(), Part<PopupAnimationScale>() });

    [Fact]
    public void ADefaultPopupScalesInOverItsDimLayerAndClosingReversesBothThenRemovesThem()
    {
        var popup = PopupManager.Create(Default());
        var log = new List<string>();
        popup.onOpenEnd.AddListener(() => log.Add("openEnd"));
        popup.onCloseEnd.AddListener(() => log.Add("closeEnd"));
        var bg = Background(popup)!;
        var dim = bg.GetComponent<Image>()!;
        Assert.Same(_canvas.transform, popup.transform.parent);
        // The dim layer comes directly before the panel among the siblings, so it is drawn behind
        // it but over what came earlier.
        Assert.Equal(bg.transform.GetSiblingIndex() + 1, popup.transform.GetSiblingIndex());
        // The start values apply at creation, before any frame has run, so the panel is never seen
        // at full size first.
        Assert.Equal(0.3f, popup.transform.localScale.X, 4);
        Assert.Equal(0f, dim.color.a);

        Run(2);
        // Two of four frames is half-way. A linear scale would be 0.3 + 0.7 * 0.5 = 0.65, and the
        // dim layer, on its way to 0.5, is at 0.25.
        Assert.True(popup.transform.localScale.X > 0.65f, "out-back runs ahead of linear");
        Assert.Equal(0.25f, dim.color.a, 3);
        Run(2);
        Assert.Equal((1f, 0.5f), (popup.transform.localScale.X, dim.color.a));
        Assert.Equal(new[] { "openEnd" }, log);
        Assert.True(popup.canvasGroup.interactable);

        popup.Close();
        Assert.False(popup.canvasGroup.interactable);
        Run(2);
        Assert.Equal(0.25f, dim.color.a, 3);
        // Two frames finish the closing and the third leaves room for the objects to be removed.
        Run(3);
        Assert.False(popup.isAlive);
        Assert.False(bg.isAlive);
        Assert.Equal(new[] { "openEnd", "closeEnd" }, log);
    }

    /// <summary>
    /// In the second row the part starts at 0.5 * 0.4 = 0.2 s, which is 4 frames, and runs for the
    /// other 4. In the first row the part opens over 8 frames but closes in 4, since 0.2 s is the
    /// close duration.
    /// </summary>
    [Theory]
    // open, close, part range, frames to the part's start, the part's length in frames, frames of the closing
    [InlineData(0.4f, 0.2f, 0f, 1f, 0, 8, 4)]
    [InlineData(0.4f, 0.4f, 0.5f, 1f, 4, 4, 8)]
    public void PartsSitInTheirSpanOfTheOpenDurationAndTheClosingTakesTheCloseDuration(
        float open, float close, float from, float to, int startFrames, int lengthFrames, int closeFrames)
    {
        var popup = PopupManager.Create(Template(_holder, open: open, close: close, parts: Part<PopupAnimationFade>(from, to)));
        var group = popup.canvasGroup;
        if (startFrames > 0)
        {
            Run(startFrames);
            Assert.Equal(0f, group.alpha);
        }
        Run(lengthFrames / 2);
        // The wide bounds only ask that the fade is under way, without fixing its curve.
        Assert.True(group.alpha is > 0.05f and < 0.95f);
        Run(lengthFrames - lengthFrames / 2);
        Assert.Equal(1f, group.alpha);

        popup.Close();
        // One frame short of the close duration the popup must still exist; two more carry it past
        // the end.
        Run(closeFrames - 1);
        Assert.True(popup.isAlive);
        Run(2);
        Assert.False(popup.isAlive);
    }

    [Fact]
    public void APartOfNoSpanLastsAHundredthAndAPopupWithoutPartsOpensInItsOpenDuration()
    {
        var flash = PopupManager.Create(Template(_holder, open: 0.4f, parts: Part<PopupAnimationFade>(0.5f, 0.5f)));
        _world.Step(19, 0.01f); // starts at 0.2 s
        Assert.Equal(0f, flash.canvasGroup.alpha);
        _world.Step(2, 0.01f); // and is over a hundredth later
        Assert.Equal(1f, flash.canvasGroup.alpha);

        // Without parts nothing but the open duration sets the end: 0.19 s is too early and 0.21 s
        // is past it.
        var plain = PopupManager.Create(Template(_holder, open: 0.2f));
        bool ended = false;
        plain.onOpenEnd.AddListener(() => ended = true);
        _world.Step(19, 0.01f);
        Assert.False(ended);
        _world.Step(2, 0.01f);
        Assert.True(ended);
    }

    [Fact]
    public void OnlyTheTopPopupAnswersTheBackKeyAndALockedTopBlocksItForBoth()
    {
        var lower = PopupManager.Create(Default("Lower"));
        var upper = PopupManager.Create(Default("Upper"));
        Run(5);
        // The stack runs from bottom to top, and only its last popup is enabled.
        Assert.Equal(new[] { lower, upper }, PopupManager.stack);
        Assert.Equal((false, true), (lower.isEnabled, upper.isEnabled));

        _world.host.input.TapKey(KeyCode.Escape);
        // Six frames cover the closing and the removal, after which the popup below is enabled
        // again and can take the next key press.
        Run(6);
        Assert.False(upper.isAlive);
        Assert.True(lower.isAlive);
        Assert.True(lower.isEnabled);
        _world.host.input.TapKey(KeyCode.Escape);
        Run(6);
        Assert.False(lower.isAlive);
        Assert.Empty(PopupManager.stack);

        // The lock must hold against both the key and a plain Close, and the key must not pass
        // through to the popup beneath.
        var under = PopupManager.Create(Default("Under"));
        var locked = PopupManager.Create(Default("Locked", locked: true));
        Run(5);
        _world.host.input.TapKey(KeyCode.Escape);
        Run(6);
        locked.Close();
        Run(6);
        Assert.True(under.isAlive && locked.isAlive);
    }

    [Fact]
    public void AForcedCloseAlsoClosesDuringTheOpeningWhileAPlainCloseOrADimLayerPressThenIsDropped()
    {
        var popup = PopupManager.Create(Default(locked: false));
        // Stops half-way through the opening. The close and the press that follow are dropped, not
        // kept for later, so the popup ends up open and interactable.
        Run(2);
        popup.Close();
        _world.host.Click(new Vector2(50, 50)); // on the dim layer, outside the panel
        Run(3);
        Assert.True(popup.isAlive);
        Assert.True(popup.canvasGroup.interactable);

        var ad = PopupManager.Create(Default("AdBreak", locked: true));
        Run(2);
        var closing = new List<string>();
        ad.onCloseStart.AddListener(() => closing.Add("start"));
        ad.onCloseEnd.AddListener(() => closing.Add("end"));
        // Gets past two barriers at once, the lock and the unfinished opening, and still raises
        // both closing events.
        ad.CloseForced();
        Run(3); // turns back from mid-way: at most the 0.1 s it had played
        Assert.False(ad.isAlive);
        Assert.Equal(new[] { "start", "end" }, closing);
    }

    [Fact]
    public void ALockedPopupIgnoresItsDimLayer()
    {
        var popup = PopupManager.Create(Default(locked: true));
        // Lets the opening finish first, so that it is the lock and not the opening that refuses
        // the press.
        Run(5);
        _world.host.Click(new Vector2(50, 50));
        Run(6);
        Assert.True(popup.isAlive);
    }

    [Fact]
    public void APopupReopenedAfterAQuickCloseOpensAtItsOwnSpeedWithItsDimLayerBack()
    {
        // The speeds differ on purpose: opening takes 8 frames and closing 2. If the close speed
        // were still in force on reopening, the popup would be open long before the check after 7
        // frames.
        var template = Template(_holder, open: 0.4f, close: 0.1f, deactiveOnClosed: true,
            parts: new PopupAnimation[] { Part<PopupAnimationBackground>(), Part<PopupAnimationFade>() });
        var popup = PopupManager.Create(template);
        Run(8);
        popup.Close();
        Run(3);
        Assert.True(popup.isAlive);
        Assert.False(popup.gameObject.activeSelf);
        var bg = Background(popup)!;
        Assert.False(bg.activeSelf);

        bool ended = false;
        popup.onOpenEnd.AddListener(() => ended = true);
        // This popup is only deactivated by closing, so activating it starts the opening again and
        // brings back its dim layer.
        popup.gameObject.SetActive(true);
        Assert.True(bg.activeSelf);
        Run(7);
        Assert.False(ended);
        Run(2);
        Assert.True(ended);
    }

    [Fact]
    public void DisablingAPopupBelowTheTopLeavesTheStackQuietly()
    {
        var closed = new List<Popup>();
        PopupManager.eventPopupClosed += closed.Add;
        var lower = PopupManager.Create(Default("Lower"));
        var upper = PopupManager.Create(Default("Upper"));
        // A popup below the top leaves the stack without the closed event and without disturbing
        // the top one. Disabling the top popup does raise the event.
        lower.gameObject.SetActive(false);
        Assert.Equal(new[] { upper }, PopupManager.stack);
        Assert.Empty(closed);
        Assert.True(upper.isEnabled);
        upper.gameObject.SetActive(false);
        Assert.Equal(new[] { upper }, closed);
    }

    [Fact]
    public void ReloadingTheSceneDisablesItsPopupsAndEmptiesTheStack()
    {
        var popup = PopupManager.Create(Default());
        bool ended = false;
        popup.onCloseEnd.AddListener(() => ended = true);
        Run(5);
        // Close is never called: leaving the scene is enough to raise onCloseEnd and clear the
        // stack.
        Engine.SceneManagement.SceneManager.LoadScene(0);
        Run(1);
        Assert.True(ended);
        Assert.Empty(PopupManager.stack);
    }

    [Fact]
    public void TheRootIsTheInterfaceCanvasNeverTheTransitionOverlayUnlessASetterNamesOne()
    {
        // This canvas survives the scene load and is older than the game canvas, so a search for
        // just any canvas could settle on it.
        var overlay = new GameObject("Overlay", typeof(RectTransform), typeof(Canvas));
        overlay.AddComponent<SceneLoader>();
        EngineObject.DontDestroyOnLoad(overlay);
        Engine.SceneManagement.SceneManager.LoadScene(1);
        Run(1);
        var game = Canvas("Game");
        Assert.Same(game.transform, PopupManager.root);

        var setter = Rect("PopupLayer", game, Vector2.Zero, Vector2.Zero, image: false);
        // Once a setter is present its own transform becomes the root, ahead of the canvas it sits
        // in.
        setter.gameObject.AddComponent<PopupRootSetter>();
        Assert.Same(setter, PopupManager.root);
    }

    public sealed class Opener : UIButtonOpenPopup
    {
        public Popup? handled;
        /// <summary>
        /// Records what the subclass hook receives, to compare with the popup announced by the
        /// event.
        /// </summary>
        protected override void HandleSpawnPopup(Popup popupBehaviour) => handled = popupBehaviour;
    }

    [Fact]
    public void TheOpenButtonCreatesThePopupAnnouncesItAndHandsItToSubclasses()
    {
        var rt = Rect("Open", _canvas, new Vector2(540, 960), new Vector2(200, 200));
        rt.gameObject.AddComponent<Button>();
        var opener = AddConfigured<Opener>(rt.gameObject, ("_popup", Default()));
        Popup? announced = null;
        opener.eventSpawnPopup += p => announced = p;
        // Hits the centre of the button. The event, the hook and the top of the stack must then
        // all name the same popup.
        _world.host.Click(new Vector2(540, 960));
        Assert.NotNull(announced);
        Assert.Same(announced, opener.handled);
        Assert.Same(announced, PopupManager.stack[^1]);
    }
}
