namespace ModelGen;

/// <summary>White splash blots (tinted per enemy kind at run time): a ragged disc with droplets around it, soft at the edge.</summary>
internal static class Splashes
{
    public const int Size = 128;

    public static IEnumerable<(string name, byte[] png)> All()
    {
        for (int v = 0; v < 3; v++) yield return ($"Splash{v + 1:00}", Tools.Png.Encode(Size, Size, Draw(new System.Random(17 + v * 31))));
    }

    static byte[] Draw(System.Random rng)
    {
        // The rim radius wobbles with a few random harmonics; droplets are small discs beyond it.
        var harmonics = new (int k, float amp, float phase)[5];
        for (int i = 0; i < harmonics.Length; i++) harmonics[i] = (i + 3, 0.04f + (float)rng.NextDouble() * 0.07f, (float)(rng.NextDouble() * MathF.Tau));
        var drops = new (float x, float y, float r)[9];
        for (int i = 0; i < drops.Length; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau), d = 0.62f + (float)rng.NextDouble() * 0.3f;
            drops[i] = (MathF.Cos(a) * d, MathF.Sin(a) * d, 0.04f + (float)rng.NextDouble() * 0.07f);
        }
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f, w = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(u * u + w * w), a = MathF.Atan2(w, u);
                float rim = 0.5f;
                foreach (var (k, amp, phase) in harmonics) rim += amp * MathF.Sin(k * a + phase);
                float cover = Edge(rim - r);
                foreach (var (dx, dy, dr) in drops)
                {
                    float dd = MathF.Sqrt((u - dx) * (u - dx) + (w - dy) * (w - dy));
                    cover = MathF.Max(cover, Edge(dr - dd));
                }
                int i = (y * Size + x) * 4;
                // A little darker towards the middle, so the tinted blot has some depth.
                byte shade = (byte)(255 - 40 * MathF.Max(0f, 1f - r / 0.5f));
                rgba[i] = rgba[i + 1] = rgba[i + 2] = shade;
                rgba[i + 3] = (byte)(cover * 255f);
            }
        return rgba;
    }

    static float Edge(float inside) => Math.Clamp(inside / 0.03f + 0.5f, 0f, 1f);
}
