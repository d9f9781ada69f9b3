namespace Nuvaro;

/// <summary>A sprite's size, scale to a wanted size, texture coordinates and pivot arithmetic.</summary>
public static class ExtensionsSprite
{
    /// <summary>Width in world units.</summary>
    public static float GetWidth(this Sprite sprite) => Require.Alive(sprite).bounds.extents.X * 2f;

    /// <summary>Height in world units.</summary>
    public static float GetHeight(this Sprite sprite) => Require.Alive(sprite).bounds.extents.Y * 2f;

    public static Vector3 GetScale(this Sprite sprite, float desireWidth, float desireHeight, bool preserveAspect = false)
        => sprite.GetScale(new Vector2(desireWidth, desireHeight), preserveAspect);

    /// <summary>
    /// The scale that makes the sprite <paramref name="desireSize"/> large; keeping the aspect takes the larger
    /// factor on both axes, so the sprite covers the whole box and may overflow it along one axis.
    /// </summary>
    public static Vector3 GetScale(this Sprite sprite, Vector2 desireSize, bool preserveAspect = false)
    {
        float sx = desireSize.X / sprite.GetWidth();
        float sy = desireSize.Y / sprite.GetHeight();
        if (!preserveAspect) return new Vector3(sx, sy, 1f);
        float s = MathF.Max(sx, sy);
        return new Vector3(s, s, 1f);
    }

    /// <summary>The texture coordinates of the sprite's edges; all 0 for a sprite without a texture.</summary>
    public static void GetUVs(this Sprite sprite, out float uvLeft, out float uvTop, out float uvRight, out float uvBottom,
        bool flipX = false, bool flipY = false)
    {
        Require.Alive(sprite);
        var texture = sprite.texture;
        if (texture is null)
        {
            uvLeft = uvTop = uvRight = uvBottom = 0f;
            return;
        }
        var rect = sprite.textureRect;
        var offset = sprite.textureRectOffset;
        uvLeft = (rect.x + offset.X) / texture.width;
        uvRight = uvLeft + rect.width / texture.width;
        uvBottom = (rect.y + offset.Y) / texture.height;
        uvTop = uvBottom + rect.height / texture.height;
        if (flipX) Swap(ref uvLeft, ref uvRight);
        if (flipY) Swap(ref uvTop, ref uvBottom);
    }

    /// <summary>The corners: uv0 (left, bottom), uv1 (left, top), uv2 (right, bottom), uv3 (right, top).</summary>
    public static void GetUVs(this Sprite sprite, out Vector2 uv0, out Vector2 uv1, out Vector2 uv2, out Vector2 uv3)
    {
        sprite.GetUVs(out float left, out float top, out float right, out float bottom);
        uv0 = new Vector2(left, bottom);
        uv1 = new Vector2(left, top);
        uv2 = new Vector2(right, bottom);
        uv3 = new Vector2(right, top);
    }

    /// <summary>uv0 (left, bottom) and uvSize (width, height) in texture coordinates; a missing sprite leaves both as they were.</summary>
    public static void GetUVs(this Sprite? sprite, ref Vector2 uv0, ref Vector2 uvSize)
    {
        if (!EngineObject.IsAlive(sprite)) return;
        sprite!.GetUVs(out float left, out float top, out float right, out float bottom);
        uv0 = new Vector2(left, bottom);
        uvSize = new Vector2(right - left, top - bottom);
    }

    public static void Swap(ref float a, ref float b) => (a, b) = (b, a);

    /// <summary>The pivot as fractions of the sprite's size: (0.5, 0.5) when centred, (0, 0) at the bottom-left corner.</summary>
    public static Vector2 NormalizedPivot(this Sprite sprite)
    {
        var bounds = Require.Alive(sprite).bounds;
        return new Vector2(
            0.5f - 0.5f * bounds.center.X / bounds.extents.X,
            0.5f - 0.5f * bounds.center.Y / bounds.extents.Y);
    }

    /// <summary>
    /// Moves a rectangle centred on a point so that the point falls on the sprite's pivot inside it; a flip
    /// mirrors the pivot on that axis.
    /// </summary>
    public static void FixPosByPivot(this Sprite sprite, ref float left, ref float top, ref float right, ref float bottom,
        bool flipX = false, bool flipY = false)
    {
        var p = sprite.NormalizedPivot();
        if (flipX) p.X = 1f - p.X;
        if (flipY) p.Y = 1f - p.Y;
        float dx = (right - left) * (0.5f - p.X);
        left += dx;
        right += dx;
        float dy = (top - bottom) * (0.5f - p.Y);
        top += dy;
        bottom += dy;
    }

    /// <summary>The height that keeps the sprite's aspect at <paramref name="width"/>.</summary>
    public static float GetFixedHeight(this Sprite sprite, float width) => width / sprite.GetWidth() * sprite.GetHeight();

    /// <summary>The width that keeps the sprite's aspect at <paramref name="height"/>.</summary>
    public static float GetFixedWidth(this Sprite sprite, float height) => height / sprite.GetHeight() * sprite.GetWidth();
}
