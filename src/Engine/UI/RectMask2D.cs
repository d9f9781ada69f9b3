namespace Engine.UI;

/// <summary>Clips the graphics below it to its rectangle, for drawing and for hit testing.</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>Its rectangle on screen (the bounds of its world corners).</summary>
    internal Rect ScreenRect()
    {
        if (transform is not RectTransform rt) return default;
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.x, r.y, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.x, r.yMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.y, 0f), m);
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
