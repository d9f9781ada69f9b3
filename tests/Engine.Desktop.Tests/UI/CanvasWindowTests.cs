/*
 * Draws user interface elements with the canvas pass and checks single pixels of the result. Each
 * test opens its own UIWindow, places rectangles in reference units, calls Render and then reads
 * colours back with At. Units run from the canvas's bottom-left at two per pixel, while Pixel and
 * Ink use window pixels counted from the top. A change made after Render is seen only after
 * another Render. The PNGs saved under the given names are for looking at and are not compared.
 */
using Engine.UI;
using Tests.Shared;
using Xunit;
using Image = Engine.UI.Image;
using static Engine.Desktop.Tests.UI.PixelAssert;

namespace Engine.Desktop.Tests.UI;

/// <summary>Pixel checks of the canvas pass in a real window (a virtual screen in CI).</summary>
public class CanvasWindowTests
{
    static readonly Color32 s_black = new(0, 0, 0, 255), s_red = new(255, 0, 0, 255), s_green = new(0, 255, 0, 255);

    /// <summary>
    /// A sprite whose colour comes from its texels and not from the image's tint, so a material has
    /// to process the texture to change it.
    /// </summary>
    static Sprite Solid(int size, Color32 colour)
    {
        var t = new Texture2D(size, size);
        var pixels = new Color32[size * size];
        Array.Fill(pixels, colour);
        t.SetPixels32(pixels);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The image is 600 x 300 around (540, 960), so it spans x 240 to 840 and y 810 to 1110; the
    /// probes are offsets from those edges.
    /// </summary>
    [WindowFact]
    public void ASlicedImageKeepsItsBordersAndStretchesItsMiddle()
    {
        using var w = new UIWindow();
        // 64 px sprite: a 16 px red frame around green, sliced at the frame.
        var t = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
            t.SetPixel(x, y, x < 16 || x >= 48 || y < 16 || y >= 48 ? Color.red : Color.green);
        t.Apply();
        var image = w.Rect("Sliced", new Vector2(540, 960), new Vector2(600, 300)).gameObject.AddComponent<Image>();
        // The vector gives the four border widths in texels, matching the red frame painted above.
        image.sprite = Sprite.Create(t, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, new Vector4(16, 16, 16, 16));
        image.type = Image.Type.Sliced;

        w.Render("sliced");

        // The frame stays 16 units (8 px) thick however far the image stretches.
        Near(s_red, w.At(240 + 6, 960), where: "left border");
        Near(s_red, w.At(840 - 6, 960), where: "right border");
        Near(s_red, w.At(540, 1110 - 6), where: "top border");
        Near(s_red, w.At(240 + 6, 1110 - 6), where: "top-left corner");
        // Tells slicing from plain stretching: a sprite stretched whole would have a border of 600
        // * 16 / 64 = 150 units, and this point would be red.
        Near(s_green, w.At(240 + 26, 960), where: "just inside the frame");
        Near(s_green, w.At(540, 960), where: "middle");
        Near(s_black, w.At(240 - 10, 960), where: "outside");
    }

    /// <summary>
    /// The bar runs from x 140 to 940, so 0.3 of its 800 units ends at 140 + 240 = 380. The probes
    /// sit 10 units, or 5 pixels, either side of that.
    /// </summary>
    [WindowFact]
    public void AFilledBarAtPointThreeShowsThatShare()
    {
        using var w = new UIWindow();
        var bar = w.Rect("Bar", new Vector2(540, 960), new Vector2(800, 100)).gameObject.AddComponent<Image>();
        bar.color = new Color(1f, 1f, 0f);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.3f;

        w.Render("filled");

        var yellow = new Color32(255, 255, 0, 255);
        Near(yellow, w.At(150, 960), where: "start");
        Near(yellow, w.At(140 + 240 - 10, 960), where: "just before 30%");
        Near(s_black, w.At(140 + 240 + 10, 960), where: "just after 30%");
        Near(s_black, w.At(900, 960), where: "end");
    }

    [WindowFact]
    public void AGreyscaleMaterialGreysAColouredSprite()
    {
        using var w = new UIWindow();
        var sprite = Solid(16, s_red);
        var grey = w.Rect("Grey", new Vector2(300, 960), new Vector2(200, 200)).gameObject.AddComponent<Image>();
        grey.sprite = sprite;
        grey.material = new Material(ShaderKind.Greyscale);
        // The same sprite without the material: it shows that greyscale does not carry over to the
        // next image drawn.
        var plain = w.Rect("Plain", new Vector2(780, 960), new Vector2(200, 200)).gameObject.AddComponent<Image>();
        plain.sprite = sprite;

        w.Render("greyscale");

        // Red's luminance weight is 0.299, and 0.299 * 255 is about 76.
        Near(new Color32(76, 76, 76, 255), w.At(300, 960), where: "greyscale");
        Near(s_red, w.At(780, 960), where: "default material");

        grey.material = null!; // back to the default
        w.Render();
        Near(s_red, w.At(300, 960), where: "material removed");
    }

    [WindowFact]
    public void ACanvasGroupAtHalfAlphaHalvesItsSubtree()
    {
        using var w = new UIWindow();
        // Covers the whole canvas, so that its children's positions, counted from their parent's
        // bottom-left, are canvas positions as well.
        var outer = w.Rect("Outer", new Vector2(540, 960), new Vector2(1080, 1920));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        w.Rect("Half", new Vector2(270, 960), new Vector2(400, 400), outer).gameObject.AddComponent<Image>();
        var inner = w.Rect("Inner", new Vector2(810, 960), new Vector2(400, 400), outer);
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        inner.gameObject.AddComponent<Image>();

        w.Render("canvas-group");

        Near(new Color32(128, 128, 128, 255), w.At(270, 960), tolerance: 2, where: "alpha 0.5");
        // Alphas multiply down the tree: 0.5 * 0.5 * 255 is about 64 for white over black. If only
        // the nearest group counted it would be 128.
        Near(new Color32(64, 64, 64, 255), w.At(810, 960), tolerance: 2, where: "nested 0.5 x 0.5");
    }

    [WindowFact]
    public void AMaskClipsItsContent()
    {
        using var w = new UIWindow();
        var window = w.Rect("Window", new Vector2(540, 960), new Vector2(200, 200));
        window.gameObject.AddComponent<RectMask2D>();
        // Centred in the 200-unit window and reaching x 140 to 940, so the content would cover the
        // probe at 690 if the mask, which ends at 640, did not cut it.
        w.Rect("Content", new Vector2(100, 100), new Vector2(800, 800), window).gameObject.AddComponent<Image>();
        // Drawn after the masked content and far outside the mask, so it disappears if the clip is
        // left on.
        w.Rect("After", new Vector2(100, 100), new Vector2(100, 100)).gameObject.AddComponent<Image>().color = Color.green;

        w.Render("mask");

        Near(new Color32(255, 255, 255, 255), w.At(540, 960), where: "inside the mask");
        Near(s_black, w.At(540 + 150, 960), where: "content outside the mask");
        Near(s_green, w.At(100, 100), where: "a later graphic is not clipped");
    }

    [WindowFact]
    public void CanvasesDrawInSortOrderAndLaterSiblingsOnTop()
    {
        using var w = new UIWindow();
        // A second canvas with its own scaler, so that its rectangles use the same units as those
        // on the window's canvas.
        var top = new GameObject("Top", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler)).GetComponent<Canvas>()!;
        top.sortingOrder = 10;
        w.Rect("OnTop", new Vector2(300, 960), new Vector2(200, 200), top.transform).gameObject.AddComponent<Image>().color = Color.red;
        w.Rect("Under", new Vector2(300, 960), new Vector2(400, 400)).gameObject.AddComponent<Image>().color = Color.green;
        w.Rect("First", new Vector2(780, 960), new Vector2(200, 200)).gameObject.AddComponent<Image>().color = Color.red;
        w.Rect("Second", new Vector2(780, 960), new Vector2(200, 200)).gameObject.AddComponent<Image>().color = Color.green;

        w.Render("sort-order");
        Near(s_red, w.At(300, 960), where: "the higher canvas");
        // 150 units above the centre is beyond the red square's 100 but within the green one's
        // 200.
        Near(s_green, w.At(300, 960 + 150), where: "the lower canvas around it");
        Near(s_green, w.At(780, 960), where: "the later sibling");

        // Changes the order of a canvas already drawn, so an order sorted once and kept would fail
        // here.
        top.sortingOrder = -10;
        w.Render();
        Near(s_green, w.At(300, 960), where: "the canvas moved below");
    }

    /// <summary>Bounds, in window pixels, of the bright pixels within a box.</summary>
    static (int left, int top, int right, int bottom) Ink(UIWindow w, int x0, int y0, int x1, int y1)
    {
        // The start values lie outside any picture, so the first bright pixel replaces them all.
        // The box excludes x1 and y1, and red alone decides brightness, which suits white text on
        // black.
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            if (w.Pixel(x, y).r < 128) continue;
            left = Math.Min(left, x); right = Math.Max(right, x);
            top = Math.Min(top, y); bottom = Math.Max(bottom, y);
        }
        return (left, top, right, bottom);
    }

    [WindowFact]
    public void CentredTextIsDrawnInDejaVuWithItsAccents()
    {
        using var w = new UIWindow();
        Assert.EndsWith("DejaVuSans.ttf", w.pass.defaultFontPath);
        // Centred both ways, so the ink can be compared with the middle of the rectangle. A size
        // of 80 units is 40 pixels in the window.
        Text Label(string name, string s, Vector2 centre, Vector2 size)
        {
            var text = w.Rect(name, centre, size).gameObject.AddComponent<Text>();
            text.text = s;
            text.fontSize = 80;
            text.alignment = TextAnchor.MiddleCenter;
            return text;
        }
        Label("Title", "Café é", new Vector2(540, 1400), new Vector2(900, 200));
        Label("Plain", "e", new Vector2(340, 600), new Vector2(200, 200));
        Label("Accent", "é", new Vector2(740, 600), new Vector2(200, 200));

        w.Render("text");

        // The title's ink is centred in its box (x 45..495 px, y 210..310 px from the top).
        var title = Ink(w, 45, 210, 495, 310);
        Assert.True(title.right > title.left + 100, $"the title drew too little ink: {title}");
        Assert.InRange((title.left + title.right) / 2f, 270 - 4, 270 + 4);
        // The box's middle is 960 - 1400 / 2 = 260 from the top. The slack is wider than sideways
        // because this text has accents but no descenders, so its ink need not be centred in the
        // line.
        Assert.InRange((title.top + title.bottom) / 2f, 260 - 12, 260 + 12);

        // "é" is an "e" with an accent above it: same baseline, taller ink.
        var e = Ink(w, 120, 610, 220, 710);
        // The box of the second rectangle: x 740 / 2 = 370 and y 960 - 600 / 2 = 660, each with 50
        // pixels either side.
        var accented = Ink(w, 320, 610, 420, 710);
        // With no ink found, right is -1 and left is int.MaxValue, so this fails before the
        // comparisons that need real bounds.
        Assert.True(e.right > e.left, "the plain e drew nothing");
        // Rows count downwards, so equal bottoms mean a shared baseline, and a smaller top below
        // means taller ink.
        Assert.InRange(accented.bottom, e.bottom - 1, e.bottom + 1);
        Assert.True(accented.top < e.top - 4, $"no accent above é: e {e}, é {accented}");
    }
}
