namespace Engine.Rendering;

/// <summary>
/// Draws a sprite in its object's XY plane, tinted by <see cref="color"/> (alpha blends), seen from -Z.
/// Sprites draw with the transparent things, ordered by <see cref="Renderer.sortingOrder"/> then back to front.
/// </summary>
public sealed class SpriteRenderer : Renderer, Engine.Tweening.IColorTweenTarget
{
    public Sprite? sprite;
    public Color color = Color.white;

    // Colour tweens reach the field through the shortcut interface.
    Color Engine.Tweening.IColorTweenTarget.color { get => color; set => color = value; }
    public bool flipX;
    public bool flipY;

    internal override RendererKind kind => RendererKind.Sprite;

    public override Bounds localBounds
    {
        get
        {
            if (sprite is null) return default;
            var b = sprite.bounds;
            if (flipX) b.center = new Vector3(-b.center.X, b.center.Y, b.center.Z);
            if (flipY) b.center = new Vector3(b.center.X, -b.center.Y, b.center.Z);
            return b;
        }
    }
}
