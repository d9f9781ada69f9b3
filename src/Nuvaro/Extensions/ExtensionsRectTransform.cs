using Engine.UI;

namespace Nuvaro;

/// <summary>Size and anchored-position edits of a UI rectangle, filling the parent, and UI-to-world unit ratios.</summary>
public static class ExtensionsRectTransform
{
    /// <summary>Sets the size along the horizontal axis with the current anchors.</summary>
    public static void SetWidth(this RectTransform rect, float width)
        => Require.Alive(rect).SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);

    /// <summary>Sets the size along the vertical axis with the current anchors.</summary>
    public static void SetHeight(this RectTransform rect, float height)
        => Require.Alive(rect).SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);

    public static void SetAnchoredPositionX(this RectTransform rect, float x)
    {
        var p = Require.Alive(rect).anchoredPosition;
        p.X = x;
        rect.anchoredPosition = p;
    }

    public static void SetAnchoredPositionY(this RectTransform rect, float y)
    {
        var p = Require.Alive(rect).anchoredPosition;
        p.Y = y;
        rect.anchoredPosition = p;
    }

    public static void TranslateX(this RectTransform rect, float x) => rect.TranslateXY(x, 0f);

    public static void TranslateY(this RectTransform rect, float y) => rect.TranslateXY(0f, y);

    /// <summary>Adds the amounts to the anchored position.</summary>
    public static void TranslateXY(this RectTransform rect, float x, float y)
        => Require.Alive(rect).anchoredPosition += new Vector2(x, y);

    /// <summary>Makes the rectangle fill its parent.</summary>
    public static void StretchByParent(this RectTransform rect)
    {
        Require.Alive(rect).anchoredPosition3D = Vector3.Zero;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
    }

    /// <summary>UI units per world unit: the rectangle's width over its world width.</summary>
    public static float GetPixelPerUnit(this RectTransform rect) => Require.Alive(rect).rect.width / WorldWidth(rect);

    /// <summary>World units per UI unit: the rectangle's world width over its width.</summary>
    public static float GetUnitPerPixel(this RectTransform rect) => WorldWidth(Require.Alive(rect)) / rect.rect.width;

    // Reused by every call: UI code runs on the main thread only.
    static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>The x of the top-right world corner minus that of the bottom-left one.</summary>
    static float WorldWidth(RectTransform rect)
    {
        rect.GetWorldCorners(s_corners);
        return s_corners[2].X - s_corners[0].X;
    }
}
