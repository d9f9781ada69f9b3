namespace Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot, a pixels-per-unit scale and nine-slice borders.</summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <param name="pivot">Normalised: (0.5, 0.5) is the centre of <paramref name="rect"/>.</param>
    /// <param name="border">Left, bottom, right, top, in pixels.</param>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        return new Sprite(texture, rect, pivot * rect.size, pixelsPerUnit, border) { name = texture.name };
    }

    public Texture2D texture { get; }
    /// <summary>Pixels of the texture it covers (origin bottom-left).</summary>
    public Rect rect { get; }
    /// <summary>In pixels from the bottom-left of <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders: left, bottom, right, top, in pixels.</summary>
    public Vector4 border { get; }
    public Rect textureRect => rect;
    public Vector2 textureRectOffset => Vector2.Zero;

    /// <summary>Its box in world units around the pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = rect.size / pixelsPerUnit;
            var centre = (rect.size * 0.5f - pivot) / pixelsPerUnit;
            return new Bounds(new Vector3(centre, 0f), new Vector3(size, 0f));
        }
    }
}
