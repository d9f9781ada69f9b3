/*
 * Turns an image's rectangle, sprite and fill settings into triangles appended to a UIGeometry.
 * Build picks the route: one quad, a nine-cell grid, or a partial fill, which is either a cropped
 * quad or a triangle fan. Fills are worked out in a unit square and mapped onto both the rectangle
 * and the texture rectangle, so position and texture coordinates stay in step. No state is kept
 * between calls and nothing here empties the buffer, so Image.GetGeometry clears it before calling
 * Build.
 */
namespace Engine.UI;

/// <summary>The triangles of an image for each of its types.</summary>
internal static class ImageMesh
{
    public static void Build(Image image, UIGeometry into)
    {
        var rect = image.rectTransform.rect;
        var sprite = image.sprite;
        var outerUv = OuterUv(sprite);
        switch (image.type)
        {
            // Without a texture or a border there is nothing to slice, so such an image drops to
            // the plain quad below, where its type still keeps preserveAspect from applying.
            case Image.Type.Sliced when sprite is { texture: not null } && sprite.border != Vector4.Zero:
                Sliced(rect, sprite, image.fillCenter, image.canvas?.referencePixelsPerUnit ?? 100f, into);
                break;
            case Image.Type.Filled:
                if (image.preserveAspect) rect = PreserveAspect(rect, sprite, image.rectTransform.pivot);
                Filled(rect, outerUv, image.fillMethod, image.fillAmount, image.fillOrigin, image.fillClockwise, into);
                break;
            default:
                if (image.preserveAspect && image.type == Image.Type.Simple) rect = PreserveAspect(rect, sprite, image.rectTransform.pivot);
                into.AddQuad(rect.min, rect.max, outerUv.min, outerUv.max);
                break;
        }
    }

    /// <summary>The sprite's rectangle in texture coordinates; the whole texture without a sprite.</summary>
    public static Rect OuterUv(Sprite? sprite)
    {
        // The size checks also keep the divisions below from dividing by zero.
        if (sprite?.texture is null || sprite.texture.width <= 0 || sprite.texture.height <= 0) return new Rect(0f, 0f, 1f, 1f);
        var r = sprite.rect;
        float w = sprite.texture.width, h = sprite.texture.height;
        return new Rect(r.x / w, r.y / h, r.width / w, r.height / h);
    }

    /// <summary>Shrinks the rectangle to the sprite's aspect, keeping the pivot's place.</summary>
    static Rect PreserveAspect(Rect rect, Sprite? sprite, Vector2 pivot)
    {
        if (sprite is null || sprite.rect.width <= 0f || sprite.rect.height <= 0f) return rect;
        float spriteRatio = sprite.rect.width / sprite.rect.height;
        // A 200 by 100 rectangle with a square sprite has ratio 2 against 1, so the width shrinks
        // to 100 and a pivot of 0.5 moves x by 50.
        float rectRatio = rect.width / rect.height;
        if (spriteRatio > rectRatio)
        {
            float h = rect.width / spriteRatio;
            rect.y += (rect.height - h) * pivot.Y;
            rect.height = h;
        }
        else
        {
            float w = rect.height * spriteRatio;
            rect.x += (rect.width - w) * pivot.X;
            rect.width = w;
        }
        return rect;
    }

    static void Sliced(Rect rect, Sprite sprite, bool fillCenter, float referencePpu, UIGeometry into)
    {
        var b = sprite.border; // left, bottom, right, top in sprite pixels
        // Converts sprite pixels to rectangle units: at 200 pixels per unit and a reference of
        // 100, a 20 pixel border becomes 10 units wide.
        float toRect = referencePpu / sprite.pixelsPerUnit;
        float left = b.X * toRect, bottom = b.Y * toRect, right = b.Z * toRect, top = b.W * toRect;

        // Borders wider than the rectangle shrink together, so the corners never overlap.
        float sumX = left + right, sumY = bottom + top;
        // Borders of 30 and 10 in a width of 20 give k = 0.5, so they become 15 and 5 and the
        // middle column has no width.
        if (sumX > rect.width && sumX > 0f) { float k = rect.width / sumX; left *= k; right *= k; }
        if (sumY > rect.height && sumY > 0f) { float k = rect.height / sumY; bottom *= k; top *= k; }

        Span<float> xs = stackalloc float[] { rect.x, rect.x + left, rect.xMax - right, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.y, rect.y + bottom, rect.yMax - top, rect.yMax };

        var sr = sprite.rect;
        float tw = sprite.texture!.width, th = sprite.texture.height;
        // Texture cuts use the unscaled border, so a shrunken corner still shows its whole
        // artwork, only smaller.
        Span<float> us = stackalloc float[] { sr.x / tw, (sr.x + b.X) / tw, (sr.xMax - b.Z) / tw, sr.xMax / tw };
        Span<float> vs = stackalloc float[] { sr.y / th, (sr.y + b.Y) / th, (sr.yMax - b.W) / th, sr.yMax / th };

        for (int yi = 0; yi < 3; yi++)
        for (int xi = 0; xi < 3; xi++)
        {
            if (!fillCenter && xi == 1 && yi == 1) continue;
            into.AddQuad(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]),
                new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]));
        }
    }

    static void Filled(Rect rect, Rect uv, Image.FillMethod method, float amount, int origin, bool clockwise, UIGeometry into)
    {
        if (amount <= 0f) return;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
            {
                // In the unit square first, then mapped onto the rectangle and the texture alike.
                float a = origin == (int)Image.OriginHorizontal.Right ? 1f - amount : 0f;
                // A quarter fill from the right spans 0.75 to 1 in both rectangle and texture, so
                // the sprite is cropped, not squeezed.
                AddUnitQuad(rect, uv, new Vector2(a, 0f), new Vector2(a + amount, 1f), into);
                break;
            }
            case Image.FillMethod.Vertical:
            {
                float a = origin == (int)Image.OriginVertical.Top ? 1f - amount : 0f;
                AddUnitQuad(rect, uv, new Vector2(0f, a), new Vector2(1f, a + amount), into);
                break;
            }
            default:
                // The mask keeps the origin within 0 to 3, so 5 acts as 1 and the last arm of each
                // origin switch stands for 3.
                Radial(rect, uv, method, amount, origin & 3, clockwise, into);
                break;
        }
    }

    static void AddUnitQuad(Rect rect, Rect uv, Vector2 min, Vector2 max, UIGeometry into)
        => into.AddQuad(Map(rect, min), Map(rect, max), Map(uv, min), Map(uv, max));

    static Vector2 Map(Rect r, Vector2 unit) => new(r.x + r.width * unit.X, r.y + r.height * unit.Y);

    /// <summary>
    /// A fan from the fill's centre in the unit square: from the start direction, sweeping the filled share
    /// of the method's angle, through every corner of the square it passes.
    /// </summary>
    static void Radial(Rect rect, Rect uv, Image.FillMethod method, float amount, int origin, bool clockwise, UIGeometry into)
    {
        Vector2 centre;
        float startAngle; // direction the fill starts from when clockwise, in degrees (0 = +x, counter-clockwise positive)
        float span;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                centre = origin switch { 0 => new(0f, 0f), 1 => new(0f, 1f), 2 => new(1f, 1f), _ => new(1f, 0f) };
                startAngle = origin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                span = 90f;
                break;
            case Image.FillMethod.Radial180:
                centre = origin switch { 0 => new(0.5f, 0f), 1 => new(0f, 0.5f), 2 => new(0.5f, 1f), _ => new(1f, 0.5f) };
                startAngle = origin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                span = 180f;
                break;
            default:
                centre = new(0.5f, 0.5f);
                startAngle = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                span = 360f;
                break;
        }
        // Counter-clockwise fills start from the other end of the same arc.
        if (!clockwise && span < 360f) startAngle -= span;
        float sweep = span * amount;
        // Sweep distances below are positive in either direction; the sign turns them back into
        // angles.
        float sign = clockwise ? -1f : 1f;

        // Six slots cover the most there can be: the start, four corners and the end.
        Span<float> angles = stackalloc float[6];
        int count = 0;
        angles[count++] = 0f;
        Span<Vector2> corners = stackalloc Vector2[] { new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f) };
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            // A quarter fill is centred on a corner, which has no direction from itself.
            if (d.LengthSquared() < 1e-12f) continue;
            float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            // Degrees from the start in the fill's direction. Clockwise from the top (90), the
            // top-right corner at 45 gives 45, while the top-left at 135 gives -45, wrapped to
            // 315.
            float along = Wrap360((a - startAngle) * sign);
            // The margin drops corners lying on the start or end ray, which would only add
            // triangles without area.
            if (along > 1e-4f && along < sweep - 1e-4f) angles[count++] = along;
        }
        angles[count++] = sweep;
        // Corners were found in table order, not sweep order: a counter-clockwise half fill from
        // the top stores 135 before 45. Unsorted, the fan would fold back over itself; both ends
        // are already in place.
        angles[1..(count - 1)].Sort();

        Vector2 previous = Boundary(centre, startAngle + sign * angles[0]);
        for (int i = 1; i < count; i++)
        {
            Vector2 next = Boundary(centre, startAngle + sign * angles[i]);
            into.AddTriangle(Map(rect, centre), Map(uv, centre), Map(rect, previous), Map(uv, previous), Map(rect, next), Map(uv, next));
            previous = next;
        }
    }

    static float Wrap360(float a)
    {
        // The remainder keeps the sign of its left operand, so negative angles need one more turn.
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where a ray from <paramref name="from"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    static Vector2 Boundary(Vector2 from, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        // The cosine of 90 degrees comes out as a tiny negative number. From a centre at x = 0
        // that would give a distance of 0 to the left edge and collapse the point onto the centre.
        if (MathF.Abs(dx) < 1e-6f) dx = 0f;
        if (MathF.Abs(dy) < 1e-6f) dy = 0f;
        // The nearest edge ahead wins. From the middle at 45 degrees both edges are about 0.707
        // away, which lands on the corner (1, 1).
        float t = float.MaxValue;
        if (dx > 0f) t = MathF.Min(t, (1f - from.X) / dx);
        else if (dx < 0f) t = MathF.Min(t, -from.X / dx);
        if (dy > 0f) t = MathF.Min(t, (1f - from.Y) / dy);
        else if (dy < 0f) t = MathF.Min(t, -from.Y / dy);
        var p = from + new Vector2(dx, dy) * t;
        // Rounding can push the point slightly past an edge, which would sample outside the
        // sprite's part of the texture.
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
