/*
 * Pushes messages through UINotificationText and follows the toast that shows them: its animation,
 * its place among the popups and its life across scenes. Push is static and finds or creates the
 * toast itself, so the tests look the object up afterwards instead of holding one from the start.
 * Time moves in frames of 0.05 s, and both scenes carry a canvas so that a toast can be shown
 * after a scene change.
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

    /// <summary>
    /// The expected positions are fractions of this height of 1920: 0.7 is 1344 and 0.75 is 1440.
    /// </summary>
    public UINotificationTextTests() => Screen.SetResolution(1080, 1920);

    public void Dispose() => _world.Dispose();

    static void Interface(Scene _) => new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));

    /// <summary>
    /// The argument includes inactive objects, so a toast that has hidden itself is found as well.
    /// </summary>
    static UINotificationText Toast() => EngineObject.FindFirstObjectByType<UINotificationText>(true)!;

    static Transform Bubble(UINotificationText toast) => toast.transform.GetChild(0);

    [Fact]
    public void AToastPopsInRisesHoldsAndFadesOnRealTimeThenHides()
    {
        // With game time stopped, any movement below must come from real time.
        Time.timeScale = 0f;
        UINotificationText.Push("Not enough coin!");
        var toast = Toast();
        var group = toast.GetComponent<CanvasGroup>()!;
        var bubble = (RectTransform)Bubble(toast);
        Assert.Equal("Not enough coin!", toast.txtMain!.text);
        Assert.Same(Engine.SceneManagement.SceneManager.GetActiveScene(), toast.gameObject.scene);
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
        // The 37 frames add up to 1.85 s, by which time the fade is over and the object is
        // switched off.
        Assert.False(toast.gameObject.activeSelf);
    }

    [Fact]
    public void ASecondMessageReplacesTheFirstAtOnceAndStartsAgainFromThePopIn()
    {
        var root = PopupManager.root!;
        var cover = new GameObject("Popup", typeof(RectTransform));
        cover.transform.SetParent(root, false);
        UINotificationText.Push("Not enough coin!");
        var toast = Toast();
        _world.Step(10, Frame);
        // This popup lands after the toast among the root's children, so the next Push has to move
        // the toast back to last place.
        new GameObject("Later popup", typeof(RectTransform)).transform.SetParent(root, false);

        UINotificationText.Push("Maxed out!");
        Assert.Same(toast, Toast());
        Assert.Equal("Maxed out!", toast.txtMain!.text);
        Assert.Equal(root.childCount - 1, toast.transform.GetSiblingIndex());
        _world.Step(1, Frame);
        // The first message had fully popped in after 0.5 s; a scale this small one frame later
        // shows that the pop-in began again.
        Assert.True(Bubble(toast).localScale.X < 0.3f);
    }

    [Fact]
    public void TheFirstMessageAfterASceneChangeMakesANewToastThatLaterMessagesReuse()
    {
        UINotificationText.Push("one");
        var first = Toast();
        // The load is carried out in the following frame, which destroys the first toast with its
        // scene.
        SceneManager.LoadScene(1);
        _world.Step(1, Frame);
        Assert.False(first.isAlive);

        UINotificationText.Push("two");
        var second = Toast();
        Assert.NotSame(first, second);
        UINotificationText.Push("three");
        Assert.Same(second, Toast());
        Assert.Single(EngineObject.FindObjectsByType<UINotificationText>(true));
    }
}
