/*
 * Drives popups, a toast, flying coins and a scene change in a real window and judges them mainly
 * by the pixels drawn. Each test opens its own InterfaceWindow, advances it in simulated seconds
 * at 60 frames each, and samples the last frame through At and Count, which take 1080 x 1920 units
 * from the bottom-left. The colour checks depend on how far an animation has got, so each
 * assertion is tied to the Run and Shot calls before it; a Shot also advances one frame.
 */
using Engine.SceneManagement;
using Game;
using Nuvaro;
using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>The framework's interface pieces drawn in a real window on the interface test scene.</summary>
public class InterfaceWindowTests
{
    static readonly Color32 s_sky = new(0x3A, 0x86, 0xB4, 255);

    static float Brightness(Color32 c) => (c.r + c.g + c.b) / 3f;

    static bool Near(Color32 a, Color32 b, int tolerance = 10)
        => Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    /// <summary>
    /// The orange of the shop button (242, 154, 46) passes this test too, so a box counted with it
    /// has to leave that button out.
    /// </summary>
    static bool Gold(Color32 c) => c.r > 200 && c.g > 120 && c.b < 90;

    static T Find<T>() where T : class => EngineObject.FindFirstObjectByType<T>()!;

    [WindowFact]
    public void APopupOpensOverItsDimLayerAndClosesAgain()
    {
        using var w = new InterfaceWindow();
        w.Run(0.3f);
        w.Shot("interface");
        Assert.True(Near(s_sky, w.At(100, 1200)), $"sky {w.At(100, 1200)}");
        Assert.True(Gold(w.At(1080 - 30 - 380 + 62, 1920 - 85)), "the coin counter's icon");
        Assert.True(Near(new Color32(0xF2, 0x9A, 0x2E, 255), w.At(540 - 200, 520)), $"shop button {w.At(340, 520)}");

        var popup = Find<UIButtonOpenPopup>().SpawnPopup();
        w.Run(0.35f);
        w.Shot("popup-open");
        var dimmed = w.At(100, 1200);
        // The sky's brightness is (58 + 134 + 180) / 3 = 124, so the dimmed point must lie between
        // about 37 and 68: darker than the sky, yet not black.
        Assert.InRange(Brightness(dimmed), Brightness(s_sky) * 0.3f, Brightness(s_sky) * 0.55f);
        Assert.True(Near(new Color32(0xFF, 0xF6, 0xE4, 255), w.At(540, 800), 12), $"panel {w.At(540, 800)}");

        popup.Close();
        w.Run(0.3f);
        Assert.False(popup.isAlive);
        Assert.True(Near(s_sky, w.At(100, 1200)), "the dim layer went with the popup");
    }

    [WindowFact]
    public void AToastShowsAboveAnOpenPopupAndCoinsFlyToTheCounter()
    {
        using var w = new InterfaceWindow();
        w.Run(0.2f);
        Find<UIButtonOpenPopup>().SpawnPopup();
        w.Run(0.3f);
        UINotificationText.Push("Not enough coin!");
        w.Run(0.5f);
        w.Shot("toast");
        var bubble = w.At(540 - 380, 1920 * 0.75f);
        Assert.True(Brightness(bubble) < 50, $"the toast's bubble {bubble}");
        // Count samples every second unit, one sample per window pixel, so this 600 x 80 box gives
        // 12000 samples, of which more than 50 must be bright.
        Assert.True(w.Count(540 - 300, 1920 * 0.75f - 40, 540 + 300, 1920 * 0.75f + 40, c => Brightness(c) > 200) > 50, "the toast's text");

        Find<Popup>().CloseForced();
        w.Run(1.5f);
        var counter = Find<NCollectDestination>();
        bool ended = false;
        // Subscribed before the spawn, so the end of the flight cannot be missed.
        counter.eventReturnEnd += () => ended = true;
        var config = counter.config!;
        var from = Find<UIButtonOpenPopup>().transform.position;
        NCollectHelper.Spawn(config, 100, from, null);
        w.Run(1.15f);
        w.Shot("collect");
        // Icons are on their way: gold well above the spawn point and the world's coin, below the counter.
        int between = w.Count(0, 1000, 1080, 1700, Gold);
        // The box runs from 1000 to 1700, between the orange button near 520 and the counter's
        // icon at 1835, so neither adds to the count.
        Assert.True(between > 200, $"{between} gold pixels between the button and the counter");
        w.Run(1.5f);
        Assert.True(ended);
        Assert.Equal(0, w.Count(0, 1000, 1080, 1700, Gold));
    }

    [WindowFact]
    public void TheSceneChangeFadesOutThroughTheCoverAndBackIn()
    {
        using var w = new InterfaceWindow();
        w.Run(0.2f);
        Assert.NotNull(SceneLoaderHelper.instance);
        // Index 1 is "Second", the second scene InterfaceWindow adds to its list.
        SceneLoaderHelper.Load(1);
        w.Run(0.1f);
        w.Shot("transition-half");
        var half = w.At(100, 1200);
        var cover = new Color32(0x14, 0x1B, 0x2B, 255);
        // Seven frames into the change the point must be a mix: above the cover's brightness of 30
        // and below the sky's 124, each by at least 10.
        Assert.InRange(Brightness(half), Brightness(cover) + 10, Brightness(s_sky) - 10);
        w.Run(0.15f);
        Assert.True(Brightness(w.At(100, 1200)) < Brightness(cover) + 6, "covered while the scene changes");
        w.Run(0.5f);
        w.Shot("transition-done");
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.True(Near(new Color32(0x7A, 0x4F, 0xB0, 255), w.At(100, 1200)), $"the new scene {w.At(100, 1200)}");
        Assert.True(SceneLoaderHelper.instance!.isIdle);
    }
}
