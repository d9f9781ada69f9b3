/*
 * Draws the interface's pictures in code and yields each with its path relative to the output
 * folder; Program adds the extension and writes the file. Canvases are painted back to front, so
 * the order of the Fill calls decides what covers what. Panels, coins and the gem paint straight
 * onto a canvas whose y runs up. Glyph methods only return a signed distance, in coordinates
 * scaled by the size and with y running down, and Glyph turns that into a white picture. The
 * sequence is lazy, and it ends with the splash logos, so the caller has one list to walk.
 */
namespace SpriteGen;

/// <summary>The interface's pictures: panels and buttons in white (tinted by their images), icons in colour.</summary>
public static class Sprites
{
    static readonly Rgba s_white = new(1f, 1f, 1f, 1f);

    public static IEnumerable<(string name, Canvas image)> All()
    {
        // Drawn near the shapes they are used at (popups 880 x 1040, buttons 3:1, bars 6:1), so the corners stay round.
        yield return ("Interface/PanelRound", RoundedPanel(440, 520, 40));
        yield return ("Interface/ButtonRound", RoundedPanel(270, 90, 42));
        yield return ("Interface/BarRound", RoundedPanel(444, 76, 36));
        yield return ("Interface/IconClose", CloseIcon(96));
        yield return ("Interface/IconCoin", Coin(96, 1f));
        yield return ("Interface/IconGem", Gem(96));
        // The colours of these panels are baked in, the edge first and then the face, so they need
        // no tint.
        yield return ("Interface/ButtonGreen", TintedPanel(270, 90, 42, 0x3FA34D, 0x5FD36B));
        yield return ("Interface/ButtonGrey", TintedPanel(270, 90, 42, 0x6E6E76, 0x9A9AA3));
        yield return ("Interface/ButtonOrange", TintedPanel(270, 90, 42, 0xC7661A, 0xF29A2E));
        yield return ("Interface/ButtonBlue", TintedPanel(270, 90, 42, 0x1F5E9E, 0x3C8FE0));
        // Glyphs in white, tinted by their images.
        yield return ("Interface/Glyphs/Gear", Glyph(96, Gear));
        // The method itself is passed, not its result: Glyph calls it with the size, so a shape
        // scales with its picture.
        yield return ("Interface/Glyphs/Music", Glyph(96, Music));
        yield return ("Interface/Glyphs/Sound", Glyph(96, Sound));
        yield return ("Interface/Glyphs/Vibration", Glyph(96, Vibration));
        yield return ("Interface/Glyphs/ArrowUp", Glyph(96, ArrowUp));
        yield return ("Interface/Glyphs/Bolt", Glyph(96, Bolt));
        yield return ("Interface/Glyphs/Cursor", Glyph(96, Cursor));
        yield return ("Interface/Glyphs/Video", Glyph(96, Video));
        yield return ("Interface/Glyphs/Enemy", Glyph(96, Enemy));
        yield return ("Interface/Glyphs/Saw", Glyph(96, Saw));
        yield return ("Interface/Glyphs/Speed", Glyph(96, Speed));
        yield return ("Interface/Glyphs/Coins", Glyph(96, Coins));
        yield return ("Interface/Glyphs/Sword", Glyph(96, Sword));
        yield return ("Interface/Glyphs/Plus", Glyph(96, Plus));
        yield return ("Interface/Glyphs/Cross", Glyph(96, CrossGlyph));
        yield return ("Interface/Glyphs/Bug", Glyph(96, Bug));
        const int frames = 8;
        // Eight steps of 22.5 degrees cover half a turn. The width shrinks to edge-on at frame 4
        // and grows again, since Coin ignores the sign; the next step would be -1, which looks
        // like frame 0, so the animation repeats smoothly.
        for (int i = 0; i < frames; i++)
            yield return ($"Interface/CoinSpin/CoinSpin{i}", Coin(96, MathF.Cos(i * MathF.PI / frames)));
        foreach (var logo in SplashLogos.All()) yield return logo;
    }

    /// <summary>A white rounded rectangle with a slightly darker lower edge, so a tint keeps some depth.</summary>
    static Canvas RoundedPanel(int w, int h, float radius)
    {
        var c = new Canvas(w, h);
        // The half sizes stop one pixel short of the canvas, which leaves room for the soft edge.
        c.Fill(Shape.RoundRect(w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, radius), new Rgba(0.78f, 0.78f, 0.82f, 1f));
        // The white face is 4 higher and 4 less in half height than the base, so both tops meet at
        // h - 1 while the bottom rises from 1 to 9: the grey shows as a lip 8 pixels high.
        c.Fill(Shape.RoundRect(w / 2f, h / 2f + 4, w / 2f - 1, h / 2f - 5, radius - 2), s_white);
        return c;
    }

    static Canvas CloseIcon(int size)
    {
        var c = new Canvas(size, size);
        float m = size / 2f, r = size / 2f - 2;
        c.Fill(Shape.Circle(m, m - 2, r - 2), Rgba.Hex(0x8C1C1C));
        // The red disc sits 3 higher than the dark one and is 1 smaller, so the dark colour shows
        // as a rim below. At size 96 the discs start at y = 6 and y = 2.
        c.Fill(Shape.Circle(m, m + 1, r - 3), Rgba.Hex(0xE04545));
        float k = r * 0.42f;
        var cross = Shape.Union(Shape.Segment(m - k, m - k, m + k, m + k, size * 0.07f), Shape.Segment(m - k, m + k, m + k, m - k, size * 0.07f));
        // Sampling at y - 1 moves the cross up by one pixel, onto the centre of the red disc.
        c.Fill((x, y) => cross(x, y - 1), s_white);
        return c;
    }

    /// <summary>A gold coin; <paramref name="turn"/> squeezes it sideways (1 faces the viewer, 0 is edge-on).</summary>
    static Canvas Coin(int size, float turn)
    {
        var c = new Canvas(size, size);
        float m = size / 2f, r = size / 2f - 3;
        // The floor of 3 keeps the coin visible when edge-on, where the cosine is practically
        // zero. Only the width follows turn; the height stays.
        float rx = MathF.Max(3f, r * MathF.Abs(turn));
        c.Fill(Shape.Ellipse(m, m, rx, r), Rgba.Hex(0xB8770F));
        // The blend runs from 0 at the top of the coin, light yellow, to 1 at the bottom, orange.
        c.Fill(Shape.Ellipse(m, m, MathF.Max(1.5f, rx * 0.8f), r * 0.8f), (x, y) =>
            Rgba.Lerp(Rgba.Hex(0xFFE37A), Rgba.Hex(0xF2A81D), Math.Clamp((m + r - y) / (2 * r), 0f, 1f)));
        // The mark is left out when the coin is too narrow to hold it. In the spin that is frame 4
        // alone; frames 3 and 5 have a turn of about 0.38 and keep it.
        if (MathF.Abs(turn) > 0.3f)
        {
            float s = MathF.Abs(turn);
            // Widths are scaled by s and heights are not, so the mark narrows together with the
            // coin.
            var bar = Shape.Union(Shape.Segment(m, m - r * 0.42f, m, m + r * 0.42f, r * 0.1f * s),
                Shape.Segment(m - r * 0.22f * s, m, m + r * 0.22f * s, m, r * 0.09f));
            c.Fill(bar, Rgba.Hex(0xC9860F));
        }
        // The glint's offset follows rx, so it keeps its place on the upper left as the coin
        // turns.
        c.Fill(Shape.Ellipse(m - rx * 0.35f, m + r * 0.4f, MathF.Max(1f, rx * 0.18f), r * 0.12f), new Rgba(1f, 1f, 1f, 0.7f));
        return c;
    }

    static Canvas Gem(int size)
    {
        var c = new Canvas(size, size);
        float m = size / 2f, r = size / 2f - 4;
        // The gem points down. Shape.Polygon needs convex corners in counter-clockwise order;
        // reversed, the outline would come out empty.
        var outline = Shape.Polygon((m, m - r), (m + r, m + r * 0.25f), (m + r * 0.55f, m + r * 0.7f), (m - r * 0.55f, m + r * 0.7f), (m - r, m + r * 0.25f));
        c.Fill(outline, Rgba.Hex(0x1E7FC9));
        c.Fill(Shape.Polygon((m, m - r * 0.85f), (m + r * 0.45f, m + r * 0.25f), (m - r * 0.45f, m + r * 0.25f)), Rgba.Hex(0x45C2F5));
        // The crown starts 0.05 r above the lower facet, about 2 pixels at size 96, and the dark
        // outline shows through as a line between them.
        c.Fill(Shape.Polygon((m - r * 0.45f, m + r * 0.3f), (m + r * 0.45f, m + r * 0.3f), (m + r * 0.3f, m + r * 0.62f), (m - r * 0.3f, m + r * 0.62f)), Rgba.Hex(0xA8E8FF));
        return c;
    }

    static Canvas TintedPanel(int w, int h, float radius, uint edge, uint face)
    {
        var c = new Canvas(w, h);
        c.Fill(Shape.RoundRect(w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, radius), Rgba.Hex(edge));
        c.Fill(Shape.RoundRect(w / 2f, h / 2f - 3, w / 2f - 4, h / 2f - 7, radius - 3), Rgba.Hex(face));
        // The highlight's half width is w / 2 - 24, which is 111 at w = 270, so w has to stay well
        // above 48. Its corner radius equals its half height, which makes the ends round.
        c.Fill(Shape.RoundRect(w / 2f, h * 0.28f, w / 2f - 24, h * 0.1f, h * 0.1f), new Rgba(1f, 1f, 1f, 0.25f));
        return c;
    }

    /// <summary>A glyph drawn with y down (as one reads a sketch); the canvas counts y up.</summary>
    static Canvas Glyph(int size, Func<float, Func<float, float, float>> shape)
    {
        var c = new Canvas(size, size);
        // The shape is built once; the returned function then runs for every pixel.
        var d = shape(size);
        // Flipping y also flips the winding: corners that Shape.Polygon takes as counter-clockwise
        // run clockwise as seen in the finished glyph. Keep to that order when adding polygons.
        c.Fill((x, y) => d(x, size - y), s_white);
        return c;
    }

    static Func<float, float, float> Ring(float m, float outer, float inner) => Shape.Minus(Shape.Circle(m, m, outer), Shape.Circle(m, m, inner));

    /// <summary>
    /// A disc of radius from with count bars running outwards from its rim. The bars have round
    /// ends, so the teeth reach to + half: for the gear 0.42 + 0.06 = 0.48 of the size, just inside
    /// the picture.
    /// </summary>
    static Func<float, float, float> Teeth(float m, int count, float from, float to, float half)
    {
        Func<float, float, float> teeth = Shape.Circle(m, m, from);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            teeth = Shape.Union(teeth, Shape.Segment(m + MathF.Cos(a) * from, m + MathF.Sin(a) * from, m + MathF.Cos(a) * to, m + MathF.Sin(a) * to, half));
        }
        return teeth;
    }

    /// <summary>
    /// The hole is cut last, out of disc and teeth together.
    /// </summary>
    static Func<float, float, float> Gear(float s) => Shape.Minus(Teeth(s / 2, 8, s * 0.3f, s * 0.42f, s * 0.06f), Shape.Circle(s / 2, s / 2, s * 0.13f));

    static Func<float, float, float> Saw(float s)
    {
        float m = s / 2;
        Func<float, float, float> blade = Shape.Circle(m, m, s * 0.32f);
        for (int i = 0; i < 10; i++)
        {
            // A tooth spans 0.45 of the 0.63 radians between two teeth, which leaves a gap. Its
            // root at 0.3 s lies inside the disc of 0.32 s, so no seam shows.
            float a = i * MathF.Tau / 10, b = a + 0.45f;
            float r0 = s * 0.3f, r1 = s * 0.46f;
            blade = Shape.Union(blade, Shape.Polygon((m + MathF.Cos(a) * r0, m + MathF.Sin(a) * r0), (m + MathF.Cos(b) * r1, m + MathF.Sin(b) * r1), (m + MathF.Cos(b) * r0, m + MathF.Sin(b) * r0)));
        }
        return Shape.Minus(blade, Shape.Circle(m, m, s * 0.1f));
    }

    /// <summary>
    /// The stem starts inside the note head and the flag inside the stem, so the three parts read
    /// as one shape.
    /// </summary>
    static Func<float, float, float> Music(float s) => Shape.Union(Shape.Union(
        Shape.Ellipse(s * 0.36f, s * 0.72f, s * 0.15f, s * 0.11f), Shape.Segment(s * 0.48f, s * 0.72f, s * 0.48f, s * 0.14f, s * 0.04f)),
        Shape.Segment(s * 0.48f, s * 0.16f, s * 0.72f, s * 0.32f, s * 0.05f));

    static Func<float, float, float> Sound(float s)
    {
        var body = Shape.Union(Shape.RoundRect(s * 0.24f, s * 0.5f, s * 0.09f, s * 0.12f, 2f),
            Shape.Polygon((s * 0.24f, s * 0.38f), (s * 0.5f, s * 0.16f), (s * 0.5f, s * 0.84f), (s * 0.24f, s * 0.62f)));
        // A ring cut by a full-height rectangle that ends at x = 0.58 s, which leaves only the arc
        // on the right. The cut is made before the union with the body, so the speaker stays
        // whole.
        var waves = Shape.Minus(Shape.Minus(Shape.Circle(s * 0.5f, s * 0.5f, s * 0.4f), Shape.Circle(s * 0.5f, s * 0.5f, s * 0.32f)),
            Shape.RoundRect(s * 0.3f, s * 0.5f, s * 0.28f, s * 0.5f, 0f));
        var inner = Shape.Minus(Shape.Minus(Shape.Circle(s * 0.5f, s * 0.5f, s * 0.24f), Shape.Circle(s * 0.5f, s * 0.5f, s * 0.16f)),
            Shape.RoundRect(s * 0.3f, s * 0.5f, s * 0.28f, s * 0.5f, 0f));
        return Shape.Union(Shape.Union(body, waves), inner);
    }

    static Func<float, float, float> Vibration(float s)
    {
        // Subtracting the smaller rectangle leaves a frame with a transparent screen.
        var phone = Shape.Minus(Shape.RoundRect(s / 2, s / 2, s * 0.18f, s * 0.32f, s * 0.06f), Shape.RoundRect(s / 2, s / 2, s * 0.11f, s * 0.24f, s * 0.03f));
        var left = Shape.Union(Shape.Segment(s * 0.16f, s * 0.36f, s * 0.16f, s * 0.64f, s * 0.035f), Shape.Segment(s * 0.06f, s * 0.42f, s * 0.06f, s * 0.58f, s * 0.035f));
        // Mirrors the left bars: each x becomes s - x, 0.16 to 0.84 and 0.06 to 0.94. Change both
        // sides together.
        var right = Shape.Union(Shape.Segment(s * 0.84f, s * 0.36f, s * 0.84f, s * 0.64f, s * 0.035f), Shape.Segment(s * 0.94f, s * 0.42f, s * 0.94f, s * 0.58f, s * 0.035f));
        return Shape.Union(phone, Shape.Union(left, right));
    }

    /// <summary>
    /// The stem reaches up to 0.48 s, slightly into the head, whose base is at 0.5 s. Edges that
    /// merely met would each cover half a pixel there and show a faint line.
    /// </summary>
    static Func<float, float, float> ArrowUp(float s) => Shape.Union(
        Shape.Polygon((s * 0.5f, s * 0.1f), (s * 0.86f, s * 0.5f), (s * 0.14f, s * 0.5f)),
        Shape.RoundRect(s * 0.5f, s * 0.68f, s * 0.14f, s * 0.2f, 3f));

    /// <summary>
    /// The zigzag is concave, which Shape.Polygon cannot take, so it is made of two triangles that
    /// overlap in the middle.
    /// </summary>
    static Func<float, float, float> Bolt(float s) => Shape.Union(
        Shape.Polygon((s * 0.6f, s * 0.06f), (s * 0.64f, s * 0.5f), (s * 0.24f, s * 0.56f)),
        Shape.Polygon((s * 0.76f, s * 0.44f), (s * 0.4f, s * 0.94f), (s * 0.36f, s * 0.5f)));

    static Func<float, float, float> Cursor(float s) => Shape.Union(
        Shape.Polygon((s * 0.22f, s * 0.08f), (s * 0.78f, s * 0.58f), (s * 0.22f, s * 0.72f)),
        Shape.Segment(s * 0.42f, s * 0.5f, s * 0.62f, s * 0.9f, s * 0.08f));

    /// <summary>
    /// The play triangle is a hole, so whatever lies behind the picture shows through it.
    /// </summary>
    static Func<float, float, float> Video(float s) => Shape.Minus(
        Shape.RoundRect(s / 2, s / 2, s * 0.44f, s * 0.32f, s * 0.1f),
        Shape.Polygon((s * 0.38f, s * 0.3f), (s * 0.7f, s * 0.5f), (s * 0.38f, s * 0.7f)));

    /// <summary>
    /// Eyes and mouth slit are cut out of the finished head; adding to the head after the cuts
    /// could fill them again.
    /// </summary>
    static Func<float, float, float> Enemy(float s)
    {
        var head = Shape.Union(Shape.Circle(s / 2, s * 0.48f, s * 0.36f), Shape.RoundRect(s / 2, s * 0.78f, s * 0.26f, s * 0.12f, s * 0.05f));
        var eyes = Shape.Union(Shape.Circle(s * 0.36f, s * 0.46f, s * 0.09f), Shape.Circle(s * 0.64f, s * 0.46f, s * 0.09f));
        return Shape.Minus(Shape.Minus(head, eyes), Shape.RoundRect(s / 2, s * 0.8f, s * 0.03f, s * 0.1f, 1f));
    }

    /// <summary>
    /// Two equal chevrons, the second shifted right by 0.32 s.
    /// </summary>
    static Func<float, float, float> Speed(float s) => Shape.Union(
        Shape.Union(Shape.Segment(s * 0.18f, s * 0.2f, s * 0.46f, s * 0.5f, s * 0.07f), Shape.Segment(s * 0.46f, s * 0.5f, s * 0.18f, s * 0.8f, s * 0.07f)),
        Shape.Union(Shape.Segment(s * 0.5f, s * 0.2f, s * 0.78f, s * 0.5f, s * 0.07f), Shape.Segment(s * 0.78f, s * 0.5f, s * 0.5f, s * 0.8f, s * 0.07f)));

    static Func<float, float, float> Coins(float s)
    {
        // The bars are 0.16 s high and 0.2 s apart, which leaves gaps of 0.04 s, about 4 pixels at
        // size 96. The single coin dips 0.02 s into the top bar.
        Func<float, float, float> stack = Shape.RoundRect(s / 2, s * 0.8f, s * 0.34f, s * 0.08f, s * 0.08f);
        stack = Shape.Union(stack, Shape.RoundRect(s / 2, s * 0.6f, s * 0.34f, s * 0.08f, s * 0.08f));
        stack = Shape.Union(stack, Shape.RoundRect(s / 2, s * 0.4f, s * 0.34f, s * 0.08f, s * 0.08f));
        return Shape.Union(stack, Shape.Circle(s * 0.72f, s * 0.2f, s * 0.14f));
    }

    /// <summary>
    /// Blade, guard and grip overlap where they meet, near (0.35 s, 0.63 s).
    /// </summary>
    static Func<float, float, float> Sword(float s) => Shape.Union(Shape.Union(
        Shape.Segment(s * 0.78f, s * 0.12f, s * 0.36f, s * 0.6f, s * 0.07f),
        Shape.Segment(s * 0.22f, s * 0.5f, s * 0.5f, s * 0.78f, s * 0.05f)),
        Shape.Segment(s * 0.34f, s * 0.66f, s * 0.16f, s * 0.86f, s * 0.05f));

    /// <summary>
    /// Round ends add the half thickness, so the arms reach 0.94 s.
    /// </summary>
    static Func<float, float, float> Plus(float s) => Shape.Union(
        Shape.Segment(s * 0.5f, s * 0.16f, s * 0.5f, s * 0.84f, s * 0.1f), Shape.Segment(s * 0.16f, s * 0.5f, s * 0.84f, s * 0.5f, s * 0.1f));

    static Func<float, float, float> CrossGlyph(float s) => Shape.Union(
        Shape.Segment(s * 0.22f, s * 0.22f, s * 0.78f, s * 0.78f, s * 0.09f), Shape.Segment(s * 0.22f, s * 0.78f, s * 0.78f, s * 0.22f, s * 0.09f));

    static Func<float, float, float> Bug(float s)
    {
        var body = Shape.Union(Shape.Ellipse(s / 2, s * 0.58f, s * 0.2f, s * 0.28f), Shape.Circle(s / 2, s * 0.26f, s * 0.12f));
        // Each pair of legs is one bar drawn straight through the body; the union swallows the
        // part that overlaps.
        Func<float, float, float> legs = Shape.Segment(s * 0.18f, s * 0.42f, s * 0.82f, s * 0.42f, s * 0.035f);
        legs = Shape.Union(legs, Shape.Segment(s * 0.16f, s * 0.62f, s * 0.84f, s * 0.62f, s * 0.035f));
        legs = Shape.Union(legs, Shape.Segment(s * 0.2f, s * 0.84f, s * 0.8f, s * 0.84f, s * 0.035f));
        return Shape.Union(body, legs);
    }
}
