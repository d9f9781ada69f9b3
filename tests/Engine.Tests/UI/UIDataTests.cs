/*
 * Checks UI objects that come from data or from copying: a JSON popup template, a copied live
 * button and the default graphic material of a world. The template test writes Popup to temporary
 * resources, loads and instantiates it under a canvas, then checks corners and clicks the button
 * bound to Closer. Expected positions are in screen pixels, which equal UI units at the fixture's
 * resolution.
 */
using Engine.Tests.Assets;
using Engine.UI;
using Xunit;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

/// <summary>
/// Counts the calls that reach Close. The Popup JSON refers to this type by its full name and to
/// the method by its name, so renaming either means changing the template too.
/// </summary>
public sealed class Closer : Behaviour
{
    public int closes;
    public void Close() => closes++;
}

/// <summary>UI templates as designers write them: layout fields, graphics and a designer-bound click.</summary>
public class UIDataTests
{
    /// <summary>
    /// The root's anchors stretch over the parent, so _sizeDelta is added to the parent's size:
    /// 1080 - 100 = 980 wide and 1920 - 200 = 1720 high.
    /// </summary>
    const string Popup = """
        {
          "name": "Popup",
          "transform": { "$type": "Engine.UI.RectTransform", "_anchorMin": [0, 0], "_anchorMax": [1, 1], "_sizeDelta": [-100, -200] },
          "components": [
            { "$type": "Engine.UI.Image", "_color": [0, 0, 0, 0.5] },
            { "$type": "Engine.Tests.UI.Closer" }
          ],
          "children": [
            {
              "name": "BtnClose",
              "transform": {
                "$type": "Engine.UI.RectTransform",
                "_anchorMin": [1, 1], "_anchorMax": [1, 1], "_pivot": [1, 1], "_sizeDelta": [120, 120], "_anchoredPosition": [-20, -20]
              },
              "components": [
                { "$type": "Engine.UI.Image" },
                { "$type": "Engine.UI.Button", "_onClick": [ { "target": { "$ref": "", "$component": "Engine.Tests.UI.Closer" }, "method": "Close" } ] }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Compares X and Y within a thousandth of a unit and ignores Z.
    /// </summary>
    static void Near(Vector2 expected, Vector3 actual)
        => Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void EachWorldMakesItsOwnDefaultGraphicMaterial()
    {
        // The first material is kept past its world's end to show that the next world does not
        // reuse it, while two reads within one world give the same object.
        Material first;
        using (World()) first = Graphic.defaultGraphicMaterial;
        using (World())
        {
            var second = Graphic.defaultGraphicMaterial;
            Assert.NotSame(first, second);
            Assert.Same(second, Graphic.defaultGraphicMaterial);
        }
    }

    [Fact]
    public void ALoadedTemplateLaysOutUnderACanvasAndItsButtonCallsTheBoundMethod()
    {
        using var world = World();
        using var res = new TempResources();
        res.Write("Popup.prefab.json", Popup);
        var template = res.store.Load<GameObject>("Popup")!;

        var popup = EngineObject.Instantiate(template, Canvas().transform, false);
        var close = (RectTransform)popup.transform.Find("BtnClose")!;
        var corners = new Vector3[4];
        close.GetWorldCorners(corners);
        // The popup is inset 50 left and right and 100 top and bottom; the button is pinned 20 inside its top-right.
        Near(new Vector2(1080 - 50 - 20, 1920 - 100 - 20), corners[2]);
        Near(new Vector2(1080 - 50 - 20 - 120, 1920 - 100 - 20 - 120), corners[0]);

        // This is the button's centre: it spans 890 to 1010 across and 1680 to 1800 up. The count
        // is read from the copy's own Closer, so the binding must lead there and not to the
        // template.
        world.host.Click(new Vector2(1080 - 50 - 80, 1920 - 100 - 80));
        Assert.Equal(1, popup.GetComponent<Closer>()!.closes);

        Screen.SetResolution(1080, 2400);
        // The corners are read after a step so that the canvas can take up the new height; the
        // width is unchanged, so x stays at 1010.
        world.Step();
        close.GetWorldCorners(corners);
        Near(new Vector2(1080 - 50 - 20, 2400 - 100 - 20), corners[2]);
    }

    [Fact]
    public void ACopyOfALiveWidgetKeepsItsLayoutButNotItsRunTimeListeners()
    {
        using var world = World();
        var canvas = Canvas();
        var rt = Rect("Button", canvas, new Vector2(300, 400), new Vector2(200, 80));
        rt.pivot = new Vector2(0, 1);
        rt.gameObject.AddComponent<Image>();
        int clicks = 0;
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);

        var copy = (RectTransform)EngineObject.Instantiate(rt.gameObject, canvas.transform, false).transform;
        Assert.Equal(rt.anchoredPosition, copy.anchoredPosition);
        Assert.Equal(rt.sizeDelta, copy.sizeDelta);
        Assert.Equal(rt.pivot, copy.pivot);
        Assert.Equal(rt.rect, copy.rect);
        // No line here assigns targetGraphic, yet the copied button must point at the image on its
        // own object, not at the source's.
        Assert.Same(copy.GetComponent<Image>(), copy.GetComponent<Button>()!.targetGraphic);

        // The point lies inside both buttons. The copy is the later sibling and takes the click,
        // and since it lacks the listener added at run time, the count stays 0.
        world.host.Click(new Vector2(350, 370)); // the copy is on top
        Assert.Equal(0, clicks);
    }
}
