/*
 * Checks the RectTransform helpers for stretching, unit ratios, sizes and anchored positions
 * against the layout values the engine reports. Each test builds its rectangles through Rect
 * inside a TestWorld. xUnit creates a new instance of the class for each test, so the world is
 * made before the test body and disposed after it.
 */
using Engine.UI;
using Xunit;

namespace Nuvaro.Tests;

public class RectTransformExtensionsTests : IDisposable
{
    readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    static RectTransform Rect(string name, Transform? parent = null)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        // Passing false keeps the local values instead of the world placement, so the parent
        // doesn't alter the child's starting numbers.
        if (parent is not null) rect.SetParent(parent, false);
        return rect;
    }

    [Fact]
    public void StretchByParentFillsTheParent()
    {
        var parent = Rect("parent");
        parent.sizeDelta = new Vector2(300, 200);
        var child = Rect("child", parent);
        // Position, depth and size start away from zero so that each must be reset for the
        // assertions to hold.
        child.anchoredPosition3D = new Vector3(10, 20, 5);
        child.sizeDelta = new Vector2(40, 40);

        child.StretchByParent();
        Assert.Equal((Vector2.Zero, Vector2.One), (child.anchorMin, child.anchorMax));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (child.offsetMin, child.offsetMax));
        Assert.Equal(Vector3.Zero, child.anchoredPosition3D);
        Assert.Equal((300f, 200f), (child.rect.width, child.rect.height));
    }

    [Fact]
    public void UnitRatiosCompareTheRectanglesWidthWithItsWorldWidth()
    {
        var rect = Rect("label");
        rect.sizeDelta = new Vector2(200, 50);
        rect.localScale = new Vector3(0.02f); // 200 UI units span 4 world units
        // 4 / 200 gives 0.02 world units per UI unit, and the inverse 200 / 4 gives 50.
        Assert.Equal(0.02f, rect.GetUnitPerPixel(), 5);
        Assert.Equal(50f, rect.GetPixelPerUnit(), 3);
    }

    [Fact]
    public void SizeAndAnchoredPositionEditsKeepTheOtherAxis()
    {
        var parent = Rect("parent");
        parent.sizeDelta = new Vector2(400, 400);
        var rect = Rect("rect", parent);
        rect.anchorMin = new Vector2(0.25f, 0.5f);
        rect.anchorMax = new Vector2(0.75f, 0.5f); // stretched across half the width

        rect.SetWidth(300f);
        rect.SetHeight(80f);
        Assert.Equal((300f, 80f), (rect.rect.width, rect.rect.height));
        // On a stretched axis sizeDelta is the difference from the anchored span: the anchors
        // cover 0.5 * 400 = 200, so a width of 300 needs 100. The vertical anchors coincide, so
        // there the delta equals the height of 80.
        Assert.Equal(new Vector2(100, 80), rect.sizeDelta);

        rect.anchoredPosition = new Vector2(5, 6);
        rect.SetAnchoredPositionY(-20f);
        rect.SetAnchoredPositionX(7f);
        rect.TranslateXY(1f, 2f);
        rect.TranslateY(3f);
        rect.TranslateX(-8f); // the rectangle's own translator: anchored units, not world
        // X runs 7 + 1 - 8 = 0 and Y runs -20 + 2 + 3 = -15. A call that touched the other axis
        // would shift one of these sums.
        Assert.Equal(new Vector2(0, -15), rect.anchoredPosition);
    }
}
