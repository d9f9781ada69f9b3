using Engine.Rendering;

namespace Nuvaro;

public static class ExtensionsSpriteRenderer
{
    /// <summary>Keeps r, g and b and takes <paramref name="alpha"/>.</summary>
    public static void SetAlpha(this SpriteRenderer renderer, float alpha)
    {
        var c = Require.Alive(renderer).color;
        c.a = alpha;
        renderer.color = c;
    }
}
