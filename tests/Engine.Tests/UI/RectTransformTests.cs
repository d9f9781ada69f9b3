/*
 * Checks how anchors, pivot, offsets, parents and the canvas scale together place a rectangle. The
 * tests open a World, build rectangles on a canvas, change one aspect and compare world corners or
 * anchored values with numbers worked out by hand. World positions are screen pixels from the
 * lower-left corner, and the reference size is 1080 by 1920, where the scale is 1. Near allows for
 * rounding; exact equality is kept for values that must come back just as written.
 */
using Engine.UI;
using Xunit;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Compares x and y only; z is ignored.
    /// </summary>
    static void Near(Vector2 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < tolerance, $"expected {expected}, got {actual}");

    static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Anchors (0.1, 0.2)-(0.9, 0.5), pivot (0, 0.5), anchored (10, 5), size delta (-20, -40).</summary>
    static RectTransform StretchedPanel(Canvas canvas)
    {
        // The pivot splits the size delta between the two sides: the lower-left offset is (10, 5)
        // - (-20, -40) * (0, 0.5) = (10, 25), and the upper-right is (10, 5) + (-20, -40) * (1,
        // 0.5) = (-10, -15).
        var rt = (RectTransform)new GameObject("Panel", typeof(RectTransform)).transform;
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = new Vector2(0.1f, 0.2f);
        rt.anchorMax = new Vector2(0.9f, 0.5f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = new Vector2(-20, -40);
        rt.anchoredPosition = new Vector2(10, 5);
        return rt;
    }

    /// <summary>
    /// In the first row the left edge is 0.1 * 1080 + 10 = 118 and the top 0.5 * 1920 - 15 = 945.
    /// The last row has the same canvas size as the second at scale 0.5, so its numbers are halved.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2> Screens => new()
    {
        // Worked by hand: the lower-left anchor plus the lower-left offset (10, 25), the upper-right anchor
        // plus (-10, -15), all times the canvas scale (the width ratio to 1080).
        { 1080, 1920, new Vector2(118, 409), new Vector2(962, 945) },
        { 1080, 2400, new Vector2(118, 505), new Vector2(962, 1185) },
        { 540, 1200, new Vector2(59, 252.5f), new Vector2(481, 592.5f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnchorsAndPivotPlaceTheRectangleAfterTheWindowIsResized(int width, int height, Vector2 bottomLeft, Vector2 topRight)
    {
        using var world = World();
        var panel = StretchedPanel(Canvas());
        var corner = Rect("Corner", panel, Vector2.Zero, new Vector2(50, 20));
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One; // pinned to the panel's top-right

        // Resized after the rectangles are set up, so they must be placed anew from their anchors.
        // The frame that follows comes before any corner is read.
        Screen.SetResolution(width, height);
        world.Step();

        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        // Corners come in the order lower-left, upper-left, upper-right, lower-right.
        Near(bottomLeft, corners[0]);
        Near(new Vector2(bottomLeft.X, topRight.Y), corners[1]);
        Near(topRight, corners[2]);
        Near(new Vector2(topRight.X, bottomLeft.Y), corners[3]);
        Near(new Vector2(10, 5), panel.anchoredPosition);

        corner.GetWorldCorners(corners);
        Near(topRight, corners[2]);
        float scale = width / 1080f;
        Near(topRight - new Vector2(50, 20) * scale, corners[0]);
    }

    [Fact]
    public void OffsetsSizesAndRectAgree()
    {
        using var world = World();
        var panel = StretchedPanel(Canvas());
        Near(new Vector2(10, 25), panel.offsetMin);
        Near(new Vector2(-10, -15), panel.offsetMax);
        // The rect is measured from the pivot, here the middle of the left edge: height 0.3 * 1920
        // - 40 = 536 puts the bottom at -268, and width is 0.8 * 1080 - 20 = 844.
        Near(new Vector2(0, -268), panel.rect.position);
        Near(new Vector2(844, 536), panel.rect.size);

        panel.offsetMin = new Vector2(0, 0);
        panel.offsetMax = new Vector2(0, 0);
        Near(Vector2.Zero, panel.sizeDelta);
        Assert.Equal(864f, panel.rect.width, 3);

        panel.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        panel.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 100);
        Assert.Equal(500f, panel.rect.width, 3);
        Assert.Equal(100f, panel.rect.height, 3);
        // The size delta is the wanted size less the span between the anchors, which is 864 by 576
        // on this canvas.
        Near(new Vector2(500 - 864, 100 - 576), panel.sizeDelta);
    }

    [Fact]
    public void StretchingOverTheParentCoversItExactly()
    {
        using var world = World();
        var canvas = Canvas();
        var rt = Rect("Popup", canvas, new Vector2(123, 456), new Vector2(10, 10));
        // An off-centre pivot, to show that the result does not depend on it: once both offsets
        // are zero the size delta is zero too, and the anchored position stays zero.
        rt.pivot = new Vector2(0.2f, 0.9f);
        // In this order, as the popups do it.
        rt.anchoredPosition3D = Vector3.Zero;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;

        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Near(Vector2.Zero, corners[0]);
        Near(new Vector2(1080, 1920), corners[2]);
        Assert.Equal(Vector3.Zero, rt.anchoredPosition3D);
    }

    [Fact]
    public void ReparentingKeepsTheAnchoredPositionOrTheWorldPlacement()
    {
        using var world = World();
        var canvas = Canvas();
        var left = Rect("Left", canvas, new Vector2(200, 960), new Vector2(400, 400));
        var right = Rect("Right", canvas, new Vector2(800, 960), new Vector2(400, 400));
        var item = Rect("Item", left, new Vector2(200, 200), new Vector2(20, 20));
        var before = item.position;

        item.SetParent(right, worldPositionStays: true);
        Near(new Vector2(before.X, before.Y), item.position);
        // The item stays at (200, 960) in the world. The lower-left corner of Right is at (600,
        // 760), so the anchored position becomes (200 - 600, 960 - 760).
        Near(new Vector2(-400, 200), item.anchoredPosition);

        item.SetParent(left, worldPositionStays: false);
        Near(new Vector2(-400, 200), item.anchoredPosition);
        // Now the anchored position is kept and the world position changes: the corner of Left at
        // (0, 760) plus (-400, 200).
        Near(new Vector2(-400 + 0, 960 - 200 + 200), item.position);
    }

    [Fact]
    public void MovingThePlainTransformMovesTheAnchoredPosition()
    {
        using var world = World();
        var rt = Rect("R", Canvas(), new Vector2(100, 100), new Vector2(10, 10));
        rt.position = new Vector3(300, 400, 0);
        Near(new Vector2(300, 400), rt.anchoredPosition);
        rt.anchoredPosition = new Vector2(0.1f, 0.3f);
        // Compared without tolerance: a value worked back from the world position could differ in
        // its last digits.
        Assert.Equal(new Vector2(0.1f, 0.3f), rt.anchoredPosition); // exactly what was written
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f); // anchors move, the anchored position stays
        Assert.Equal(new Vector2(0.1f, 0.3f), rt.anchoredPosition);
        // The same anchored position now counts from the canvas centre, (540, 960).
        Near(new Vector2(540.1f, 960.3f), rt.position);
    }

    /// <summary>
    /// The scale is (width / 1080)^(1 - match) * (height / 1920)^match. At 1080 by 2400 with match
    /// 0.5 that is the square root of 1 * 1.25, about 1.118.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1080, 2400, 0.5f, 1.118034f)]
    [InlineData(720, 1920, 0.5f, 0.8164966f)]
    public void TheScalerMatchesWidthOrHeightOnALogScale(int width, int height, float match, float scale)
    {
        using var world = World(width, height);
        var canvas = Canvas();
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        // Read with no frame stepped since the match value was set, so the new factor must be
        // there at once.
        Assert.Equal(scale, canvas.scaleFactor, 4);
        // The canvas is the window divided by the scale, for example 1080 / 1.25 = 864 units wide,
        // yet its world corners still reach the window's edges.
        Assert.Equal(width / scale, canvas.rectTransform.rect.width, 2);
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        Near(new Vector2(width, height), corners[2]);
    }
}
