/*
 * Checks the toast that UINotificationText.Push shows: its timing, its place in the draw order,
 * what a second message does to it and what a scene change leaves. xUnit builds the class anew for
 * each test, so each one starts in a fresh TestWorld whose two scenes both get their canvas from
 * Interface. A test pushes a message, finds the toast through Toast, then steps the world by whole
 * frames and reads the result.
 */
using Engine.SceneManagement;
using Engine.UI;
using Nuvaro;
using Xunit;

namespace Game.Tests;

public class UINotificationTextTests : IDisposable
{
    const float Frame = 0.05f;
    readonly TestWorld _world = new(new SceneList().Add("A", Interface).Add("B", Interface));

    public UINotificationTextTests() => Screen.SetResolution(1080, 1920);

    public void Dispose() => _world.Dispose();

    static void Interface(Scene _) => new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));

    static UINotificationText Toast() => EngineObject.FindFirstObjectByType<UINotificationText>(true)!;

    /// <summary>
    /// Scale and height are animated on this first child, while the CanvasGroup that fades is on
    /// the toast itself.
    /// </summary>
    static Transform Bubble(UINotificationText toast) => toast.transform.GetChild(0);

    [Fact]
    public void AToastPopsInRisesHoldsAndFadesOnRealTimeThenHides()
    {
        // With game time stopped, the toast can get on only if it runs on unscaled time.
        Time.timeScale = 0f;
        UINotificationText.Push("Not enough coin!");
        var toast = Toast();
        var group = toast.GetComponent<CanvasGroup>()!;
        var bubble = (RectTransform)Bubble(toast);
        Assert.Equal("Not enough coin!", toast.txtMain!.text);
        Assert.Same(Engine.SceneManagement.SceneManager.GetActiveScene(), toast.gameObject.scene);
        // The start is 0.7 of the 1920 screen height, 1344, and the rise ends at 0.75, 1440.
        Assert.Equal(0.7f * 1920f, bubble.anchoredPosition.Y, 2);

        _world.Step(9, Frame); // 0.45 s: popped in, risen, fully visible
        Assert.Equal((1f, 1f), (bubble.localScale.X, group.alpha));
        Assert.Equal(0.75f * 1920f, bubble.anchoredPosition.Y, 2);
        _world.Step(9, Frame); // 0.9 s: the fade starts
        Assert.True(group.alpha > 0.95f);
        _world.Step(16, Frame); // 1.7 s
        Assert.True(toast.gameObject.activeSelf);
        Assert.True(group.alpha < 0.2f);
        _world.Step(3, Frame);
        Assert.False(toast.gameObject.activeSelf);
    }

    [Fact]
    public void TheToastDrawsWhollyOverTheShopAndOverAPopupOpenedWhileItShows()
    {
        var template = Resources.Load<GameObject>("Templates/Interface/UpgradePopup")!;
        var shop = PopupManager.Create(template);
        _world.Step(2, Frame);
        UINotificationText.Push("Not enough gem!");
        _world.Step(2, Frame);
        // Opened after the push, this popup would cover a toast that was merely placed last when
        // it was shown.
        var later = PopupManager.Create(template);
        _world.Step(2, Frame);

        var toast = Toast().transform;
        var items = new List<UIDrawItem>();
        CanvasWalker.Collect(EngineObject.FindFirstObjectByType<Canvas>()!, items);
        int firstOfToast = items.FindIndex(i => i.graphic.transform.IsChildOf(toast));
        int lastOfPopups = items.FindLastIndex(i => i.graphic.transform.IsChildOf(shop.transform) || i.graphic.transform.IsChildOf(later.transform));
        // An index of -1, for no popup graphic, would let the next check pass emptily; a toast
        // that draws nothing gives -1 too and fails there.
        Assert.True(lastOfPopups > 0, "the popups draw nothing");
        Assert.True(firstOfToast > lastOfPopups, $"the toast draws at {firstOfToast}, under popup graphics up to {lastOfPopups}");
        // Shown, the bubble hides what lies under it: nothing of the popup's header reads through.
        Assert.Equal(1f, Bubble(Toast()).GetComponent<Image>()!.color.a);
    }

    [Fact]
    public void ASecondMessageReplacesTheFirstAtOnceAndStartsAgainFromThePopIn()
    {
        var root = PopupManager.root!;
        var cover = new GameObject("Popup", typeof(RectTransform));
        cover.transform.SetParent(root, false);
        UINotificationText.Push("Not enough coin!");
        var toast = Toast();
        // Half a second is past the pop-in, so a scale under 0.3 after the second push shows a
        // restart.
        _world.Step(10, Frame);
        // Added after the toast, it takes the last sibling place, which the second push must win
        // back.
        new GameObject("Later popup", typeof(RectTransform)).transform.SetParent(root, false);

        UINotificationText.Push("Maxed out!");
        Assert.Same(toast, Toast());
        Assert.Equal("Maxed out!", toast.txtMain!.text);
        Assert.Equal(root.childCount - 1, toast.transform.GetSiblingIndex());
        _world.Step(1, Frame);
        Assert.True(Bubble(toast).localScale.X < 0.3f);
    }

    [Fact]
    public void TheFirstMessageAfterASceneChangeMakesANewToastThatLaterMessagesReuse()
    {
        UINotificationText.Push("one");
        var first = Toast();
        SceneManager.LoadScene(1);
        _world.Step(1, Frame);
        // The toast lived in the first scene and went with it, so the next push has to build
        // another.
        Assert.False(first.isAlive);

        UINotificationText.Push("two");
        var second = Toast();
        Assert.NotSame(first, second);
        UINotificationText.Push("three");
        Assert.Same(second, Toast());
        Assert.Single(EngineObject.FindObjectsByType<UINotificationText>(true));
    }
}
