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
        const int frames = 8;
        for (int i = 0; i < frames; i++)
            yield return ($"Interface/CoinSpin/CoinSpin{i}", Coin(96, MathF.Cos(i * MathF.PI / frames)));
    }

    /// <summary>A white rounded rectangle with a slightly darker lower edge, so a tint keeps some depth.</summary>
    static Canvas RoundedPanel(int w, int h, float radius)
    {
        var c = new Canvas(w, h);
        c.Fill(Shape.RoundRect(w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, radius), new Rgba(0.78f, 0.78f, 0.82f, 1f));
        c.Fill(Shape.RoundRect(w / 2f, h / 2f + 4, w / 2f - 1, h / 2f - 5, radius - 2), s_white);
        return c;
    }

    static Canvas CloseIcon(int size)
    {
        var c = new Canvas(size, size);
        float m = size / 2f, r = size / 2f - 2;
        c.Fill(Shape.Circle(m, m - 2, r - 2), Rgba.Hex(0x8C1C1C));
        c.Fill(Shape.Circle(m, m + 1, r - 3), Rgba.Hex(0xE04545));
        float k = r * 0.42f;
        var cross = Shape.Union(Shape.Segment(m - k, m - k, m + k, m + k, size * 0.07f), Shape.Segment(m - k, m + k, m + k, m - k, size * 0.07f));
        c.Fill((x, y) => cross(x, y - 1), s_white);
        return c;
    }

    /// <summary>A gold coin; <paramref name="turn"/> squeezes it sideways (1 faces the viewer, 0 is edge-on).</summary>
    static Canvas Coin(int size, float turn)
    {
        var c = new Canvas(size, size);
        float m = size / 2f, r = size / 2f - 3;
        float rx = MathF.Max(3f, r * MathF.Abs(turn));
        c.Fill(Shape.Ellipse(m, m, rx, r), Rgba.Hex(0xB8770F));
        c.Fill(Shape.Ellipse(m, m, MathF.Max(1.5f, rx * 0.8f), r * 0.8f), (x, y) =>
            Rgba.Lerp(Rgba.Hex(0xFFE37A), Rgba.Hex(0xF2A81D), Math.Clamp((m + r - y) / (2 * r), 0f, 1f)));
        if (MathF.Abs(turn) > 0.3f)
        {
            float s = MathF.Abs(turn);
            var bar = Shape.Union(Shape.Segment(m, m - r * 0.42f, m, m + r * 0.42f, r * 0.1f * s),
                Shape.Segment(m - r * 0.22f * s, m, m + r * 0.22f * s, m, r * 0.09f));
            c.Fill(bar, Rgba.Hex(0xC9860F));
        }
        c.Fill(Shape.Ellipse(m - rx * 0.35f, m + r * 0.4f, MathF.Max(1f, rx * 0.18f), r * 0.12f), new Rgba(1f, 1f, 1f, 0.7f));
        return c;
    }

    static Canvas Gem(int size)
    {
        var c = new Canvas(size, size);
        float m = size / 2f, r = size / 2f - 4;
        var outline = Shape.Polygon((m, m - r), (m + r, m + r * 0.25f), (m + r * 0.55f, m + r * 0.7f), (m - r * 0.55f, m + r * 0.7f), (m - r, m + r * 0.25f));
        c.Fill(outline, Rgba.Hex(0x1E7FC9));
        c.Fill(Shape.Polygon((m, m - r * 0.85f), (m + r * 0.45f, m + r * 0.25f), (m - r * 0.45f, m + r * 0.25f)), Rgba.Hex(0x45C2F5));
        c.Fill(Shape.Polygon((m - r * 0.45f, m + r * 0.3f), (m + r * 0.45f, m + r * 0.3f), (m + r * 0.3f, m + r * 0.62f), (m - r * 0.3f, m + r * 0.62f)), Rgba.Hex(0xA8E8FF));
        return c;
    }
}
