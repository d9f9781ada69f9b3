/*
 * Plays the game scene in a real window and works its buttons through pointer input instead of
 * calling their handlers. The nested Run wraps a GameWindow: Click turns an object's path into a
 * screen position and feeds a press and release over three frames, and Shot saves a frame for
 * later comparison. The test is one continuous session in which currencies, upgrades and open
 * popups carry over from step to step, so the order of the clicks matters.
 */
using Game;
using Nuvaro;
using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>The game scene's interface in a real window: its buttons answer clicks on their screen positions.</summary>
public class InterfaceClickWindowTests
{
    const int Width = GameWindow.Width, Height = GameWindow.Height;

    sealed class Run : IDisposable
    {
        readonly GameWindow _window = new(seed: 3);

        public World world => _window.world;

        public void Step(int frames) => _window.Step(frames);

        /// <summary>Presses and releases the pointer on the centre of the named object of the scene's interface.</summary>
        public void Click(string path)
        {
            // The scene's canvas is searched first and the last popup on the stack second, so a
            // path found in both resolves to the canvas. A path missing from the canvas needs an
            // open popup.
            var t = (Engine.UI.RectTransform)(GameObject.Find("Canvas")!.transform.Find("SafeArea/" + path)
                ?? PopupManager.stack[^1].transform.Find(path)
                ?? throw new InvalidOperationException(path));
            var corners = new Vector3[4];
            t.GetWorldCorners(corners);
            // Corners 0 and 2 are diagonally opposite, so their average is the centre. It is used
            // as a pointer position without conversion, which relies on the canvas's world units
            // being screen pixels.
            var at = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
            world.input.pointerPosition = at;
            // A frame with the button up at the new position comes first, so the next frame is a
            // fresh press there, and the one after it completes the click.
            world.input.SetPointerButton(0, false);
            Step(1);
            world.input.SetPointerButton(0, true);
            Step(1);
            world.input.SetPointerButton(0, false);
            Step(1);
        }

        public string Shot(string name)
        {
            string path = Path.Combine(_window.dir, name + ".png");
            // The path has to be set before the step, because the capture writes the next frame
            // drawn.
            _window.capture.path = path;
            Step(1);
            return path;
        }

        public void Dispose() => _window.Dispose();
    }

    [WindowFact]
    public void TheUpgradeButtonsTheShopAndTheSettingsAnswerClicksInTheWindow()
    {
        using var run = new Run();
        run.Step(10);
        DataCurrency.coin.value = 100000f;
        DataCurrency.gem.value = 50f;
        run.Step(60);
        var badge = GameObject.Find("Canvas")!.transform.Find("SafeArea/ShopButton/Badge")!.gameObject;
        Assert.True(badge.activeSelf, "the shop badge is not shown with 50 gems");

        run.Click("UpgradeButtonTrapSpeed");
        Assert.Equal(1, DataUpgrade.trapSpeed.value);
        // Gems are expected to go up from 50 to 51 across this click, not down.
        Assert.Equal(51f, DataCurrency.gem.value);

        run.Click("ShopButton");
        run.Step(40);
        Assert.Single(PopupManager.stack);
        string shop = run.Shot("shop-open");
        // This path is not in the canvas, so Click finds it in the shop popup, which must still be
        // open.
        run.Click("Panel/Content/TrapDamage/Buy");
        Assert.Equal(1, DataUpgrade.trapPower.value);
        run.Click("Panel/BtnClose");
        run.Step(40);
        Assert.Empty(PopupManager.stack);

        run.Click("Settings");
        run.Step(40);
        string settings = run.Shot("settings-open");
        run.Click("Settings/DropDown/Music");
        Assert.Equal(0f, DataSettings.musicVolume.value);
        Assert.Equal(0f, AudioManager.volumeMusic.value);
        Assert.Equal(0, run.world.exceptionCount);

        foreach (var (path, name) in new[] { (shop, "shop-open"), (settings, "settings-open") })
        {
            Assert.True(File.Exists(path), "no screenshot " + name);
            Picture.Load(path, Width, Height).MatchesReference(path, "Interface-" + name);
        }
    }
}
