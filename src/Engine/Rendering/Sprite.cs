namespace Engine;

/// <summary>
/// A rectangle of a texture placed in the world: <see cref="pivot"/> (pixels from the rectangle's bottom-left
/// corner) is the sprite's origin and <see cref="pixelsPerUnit"/> its scale.
/// </summary>
public class Sprite : EngineObject
{
    public Texture2D? texture;
    /// <summary>Pixels of the texture, origin bottom-left.</summary>
    public Rect rect;
    /// <summary>Pixels from the bottom-left corner of <see cref="rect"/>.</summary>
    public Vector2 pivot;
    public float pixelsPerUnit = 100f;
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top (sliced UI images keep them unstretched).</summary>
    public Vector4 border;

    /// <summary>A sprite of <paramref name="rect"/> with the pivot given as fractions of its size.</summary>
    public static Sprite Create(Texture2D? texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (pixelsPerUnit <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        return new Sprite
        {
            texture = texture,
            rect = rect,
            pivot = new Vector2(rect.width * normalizedPivot.X, rect.height * normalizedPivot.Y),
            pixelsPerUnit = pixelsPerUnit,
            border = border,
            name = texture?.name ?? "Sprite",
        };
    }

    /// <summary>The rectangle inside the texture (sprites are not packed, so it is <see cref="rect"/>).</summary>
    public Rect textureRect => rect;
    public Vector2 textureRectOffset => Vector2.Zero;

    /// <summary>The sprite's box in its own space, in world units; flat in z.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector2(rect.width, rect.height) / pixelsPerUnit;
            var center = (new Vector2(rect.width, rect.height) * 0.5f - pivot) / pixelsPerUnit;
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0f));
        }
    }
}
