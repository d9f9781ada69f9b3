namespace Engine.UI;

/// <summary>A graphic in drawing order with what its ancestors impose on it.</summary>
public struct UIDrawItem
{
    public Graphic graphic;
    /// <summary>The product of the enclosing canvas groups' alphas.</summary>
    public float groupAlpha;
    /// <summary>False when an enclosing canvas group lets the pointer through.</summary>
    public bool blocksRaycasts;
    /// <summary>Whether a mask clips it, and to which screen rectangle.</summary>
    public bool clipped;
    public Rect clipRect;
}

/// <summary>
/// Lists a canvas's active, enabled graphics in drawing order (parents before children, siblings in
/// order), folding in canvas groups and masks on the way down. Drawing walks the list forwards, the hit
/// test backwards, so what is drawn on top takes the pointer first.
/// </summary>
public static class CanvasWalker
{
    public static void Collect(Canvas canvas, List<UIDrawItem> into)
    {
        into.Clear();
        if (!canvas.isActiveAndEnabled) return;
        Walk(canvas.transform, 1f, true, false, default, into);
    }

    static void Walk(Transform t, float alpha, bool blocks, bool clipped, Rect clip, List<UIDrawItem> into)
    {
        var go = t.gameObject;
        if (!go._activeInHierarchy) return;
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g when g.isActiveAndEnabled:
                    alpha *= g.alpha;
                    blocks &= g.blocksRaycasts;
                    break;
                case RectMask2D m when m.isActiveAndEnabled:
                    var r = m.ScreenRect();
                    clip = clipped ? Intersect(clip, r) : r;
                    clipped = true;
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.isActiveAndEnabled)
                into.Add(new UIDrawItem { graphic = g, groupAlpha = alpha, blocksRaycasts = blocks, clipped = clipped, clipRect = clip });
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha, blocks, clipped, clip, into);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
