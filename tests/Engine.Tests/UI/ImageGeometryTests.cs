/*
 * Checks the vertices and texture coordinates an Image builds for its filled, sliced and
 * aspect-preserving modes, and when that mesh follows a change. Each test opens a World, gets an
 * image centred on the canvas from MakeImage, sets the properties that matter and reads
 * GetGeometry. Positions are relative to the centre pivot, so a 400 by 100 image runs from (-200,
 * -50) to (200, 50). Shapes are compared through bounds, area or single vertices rather than whole
 * meshes.
 */
using Engine.UI;
using Xunit;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// The sprite covers its whole texture. At the default 100 pixels per unit one sprite pixel
    /// comes out as one canvas unit, which the slice and native size checks count on.
    /// </summary>
    static Sprite MakeSprite(int w, int h, Vector4 border = default, float ppu = 100f)
        => Sprite.Create(new Texture2D(w, h), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), ppu, border);

    /// <summary>
    /// Without a sprite the image is still drawn as a plain rectangle, which is enough for tests
    /// that look only at shape. A World must be open first, because the image is placed on a new
    /// canvas.
    /// </summary>
    static Image MakeImage(Vector2 size, Sprite? sprite = null)
    {
        var rt = Rect("Image", Canvas(), new Vector2(540, 960), size);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    /// <summary>
    /// The four floats are the covered part as fractions of the rectangle. Filling 0.3 of 400 units
    /// from the left gives x from -200 to -80; from the right it starts at 0.7 and gives 80 to 200.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0f, 0f, 0.3f, 1f)]   // from the left
    [InlineData(Image.FillMethod.Horizontal, 1, 0.7f, 0f, 1f, 1f)]   // from the right
    [InlineData(Image.FillMethod.Vertical, 0, 0f, 0f, 1f, 0.3f)]     // from the bottom
    [InlineData(Image.FillMethod.Vertical, 1, 0f, 0.7f, 1f, 1f)]     // from the top
    public void ALinearFillAtPointThreeCoversThatShareOfRectAndTexture(Image.FillMethod method, int origin,
        float x0, float y0, float x1, float y1)
    {
        using var world = World();
        var image = MakeImage(new Vector2(400, 100), MakeSprite(64, 16));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = 0.3f;

        var g = image.GetGeometry();
        var b = g.Bounds();
        Assert.Equal(-200 + 400 * x0, b.xMin, 3);
        Assert.Equal(-200 + 400 * x1, b.xMax, 3);
        Assert.Equal(-50 + 100 * y0, b.yMin, 3);
        Assert.Equal(-50 + 100 * y1, b.yMax, 3);
        // The largest u must match the right edge of the fill. For the fill from the left that is
        // 0.3, which shows that the texture is cut off with the shape and not squeezed into it.
        float uMax = 0f;
        foreach (var uv in g.uvs) uMax = MathF.Max(uMax, uv.X);
        Assert.Equal(x1, uMax, 4);
    }

    /// <summary>
    /// An eighth of a Radial360 fill runs from the middle of an edge to a corner: a triangle of 50
    /// * 50 / 2 = 1250, which is 0.125 of the 10000 square.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 2, false, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 1, true, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 3, true, 1f)]
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f)]
    [InlineData(Image.FillMethod.Radial180, 3, false, 1f)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 2, false, 1f)]
    public void ARadialFillSweepsItsShareOfTheSquare(Image.FillMethod method, int origin, bool clockwise, float amount)
    {
        using var world = World();
        var image = MakeImage(new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        // These amounts end on a corner or an edge's middle, where the swept area is the same share.
        Assert.Equal(10000f * amount, image.GetGeometry().Area(), 1);
    }

    /// <summary>
    /// Both directions cover the same area at one half, so the bounds are compared instead to tell
    /// left from right. The origin is left at its default, which has to be the bottom for these
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(true, -50f, 0f)]  // clockwise from the bottom sweeps the left half first
    [InlineData(false, 0f, 50f)]
    public void AHalfRadialFillFromTheBottomTurnsTheRightWay(bool clockwise, float xMin, float xMax)
    {
        using var world = World();
        var image = MakeImage(new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillClockwise = clockwise;
        image.fillAmount = 0.5f;
        var b = image.GetGeometry().Bounds();
        Assert.Equal(xMin, b.xMin, 3);
        Assert.Equal(xMax, b.xMax, 3);
    }

    [Fact]
    public void ANineSliceKeepsItsCornersAndStretchesTheMiddle()
    {
        using var world = World();
        var image = MakeImage(new Vector2(200, 100), MakeSprite(32, 32, new Vector4(8, 8, 8, 8)));
        image.type = Image.Type.Sliced;

        var g = image.GetGeometry();
        // Each quad is two triangles with six vertices of their own: 9 * 6 = 54. Leaving out the
        // centre removes one quad and gives 48.
        Assert.Equal(54, g.vertexCount); // nine quads
        // The first quad is the lower-left corner: 8 units square, sampling the sprite's corner pixels.
        var p = g.positions;
        var uv = g.uvs;
        // Vertices 0 and 2 are opposite corners of the quad. The border of 8 pixels out of 32 ends
        // at u and v 8 / 32 = 0.25.
        Assert.Equal(new Vector2(-100, -50), p[0]);
        Assert.Equal(new Vector2(-92, -42), p[2]);
        Assert.Equal(new Vector2(0.25f, 0.25f), uv[2]);

        image.fillCenter = false;
        Assert.Equal(48, image.GetGeometry().vertexCount);

        // Borders wider than the rectangle shrink so the corners meet.
        image.rectTransform.sizeDelta = new Vector2(10, 10);
        var small = image.GetGeometry();
        // Two borders of 8 need 16 units but only 10 exist, so each shrinks to 5 and the corner
        // quad runs from (-5, -5) to the centre.
        Assert.Equal(new Vector2(0, 0), small.positions[2]);
    }

    [Fact]
    public void PreserveAspectAndNativeSizeFollowTheSprite()
    {
        using var world = World();
        var image = MakeImage(new Vector2(100, 100), MakeSprite(64, 32));
        image.preserveAspect = true;
        var b = image.GetGeometry().Bounds();
        // The sprite is twice as wide as high, so in a 100 by 100 rectangle the width limits it:
        // 100 by 50, centred vertically.
        Assert.Equal(new Rect(-50, -25, 100, 50), b);

        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.rectTransform.sizeDelta);
        // Twice the pixels per unit halves the native size, from 64 by 32 to 32 by 16.
        image.sprite = MakeSprite(64, 32, ppu: 200f);
        image.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), image.rectTransform.sizeDelta);
    }

    [Fact]
    public void TheGeometryIsRebuiltOnlyWhenSomethingItDependsOnChanges()
    {
        using var world = World();
        var image = MakeImage(new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = 0.5f;
        Assert.Equal(50f, image.GetGeometry().Bounds().width, 3);
        image.color = Color.red; // colour is applied when drawing, not baked in
        Assert.Equal(50f, image.GetGeometry().Bounds().width, 3);
        image.rectTransform.sizeDelta = new Vector2(300, 100);
        // Half of the new width of 300. A mesh kept from before the resize would still measure 50.
        Assert.Equal(150f, image.GetGeometry().Bounds().width, 3);
    }

    [Fact]
    public void AGraphicNeedsARectTransform()
    {
        using var world = World();
        var plain = new GameObject("plain");
        Assert.Throws<InvalidOperationException>(() => plain.AddComponent<Image>());
        // The failed add must also leave nothing behind on the object.
        Assert.Null(plain.GetComponent<Image>());
    }
}
