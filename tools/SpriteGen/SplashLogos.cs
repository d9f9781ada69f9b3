namespace SpriteGen;

/// <summary>The splash logos, one per build flavour: a saw blade on a ring, in the flavour's colours.</summary>
public static class SplashLogos
{
    public static IEnumerable<(string name, Canvas image)> All()
    {
        yield return ("Splash/LogoCasual", Logo(512, Rgba.Hex(0xF29A2E), Rgba.Hex(0xFFF1D6), 14));
        yield return ("Splash/LogoHyper", Logo(512, Rgba.Hex(0x3FE0D0), Rgba.Hex(0xE6FFFC), 18));
        yield return ("Splash/LogoPublish", Logo(512, Rgba.Hex(0xF5C542), Rgba.Hex(0xFFF8DC), 10));
    }

    static Canvas Logo(int size, Rgba ring, Rgba blade, int teeth)
    {
        var c = new Canvas(size, size);
        float m = size / 2f, r = size * 0.46f;
        c.Fill(Shape.Circle(m, m + 6, r), new Rgba(0f, 0f, 0f, 0.28f));
        c.Fill(Shape.Circle(m, m, r), ring);
        c.Fill(Shape.Circle(m, m, r * 0.86f), Rgba.Lerp(ring, new Rgba(0f, 0f, 0f, 1f), 0.35f));
        // The blade: a disc with one triangular tooth per step, each leaning the way the blade turns.
        float br = r * 0.62f;
        Func<float, float, float> saw = Shape.Circle(m, m, br * 0.84f);
        for (int i = 0; i < teeth; i++)
        {
            float a0 = i * MathF.Tau / teeth, a1 = a0 + MathF.Tau / teeth * 0.8f;
            var tip = (m + MathF.Cos(a0) * br * 1.08f, m + MathF.Sin(a0) * br * 1.08f);
            var b0 = (m + MathF.Cos(a0) * br * 0.7f, m + MathF.Sin(a0) * br * 0.7f);
            var b1 = (m + MathF.Cos(a1) * br * 0.8f, m + MathF.Sin(a1) * br * 0.8f);
            saw = Shape.Union(saw, Ordered(b0, tip, b1));
        }
        c.Fill(saw, blade);
        c.Fill(Shape.Circle(m, m, br * 0.34f), Rgba.Lerp(ring, new Rgba(0f, 0f, 0f, 1f), 0.2f));
        c.Fill(Shape.Circle(m, m, br * 0.14f), blade);
        return c;
    }

    /// <summary>A triangle whatever the winding of its corners.</summary>
    static Func<float, float, float> Ordered((float x, float y) a, (float x, float y) b, (float x, float y) c)
    {
        float cross = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
        return cross > 0 ? Shape.Polygon(a, b, c) : Shape.Polygon(a, c, b);
    }
}
