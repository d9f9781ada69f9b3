using Engine.UI;

namespace Services.Ads;

/// <summary>The house network's screen parts, built with the engine's UI in the 1080 x 1920 reference.</summary>
internal static class HouseCanvas
{
    public static readonly Color backdrop = new(0.04f, 0.05f, 0.09f, 0.92f);
    public static readonly Color card = new(0.13f, 0.2f, 0.36f);
    public static readonly Color accent = new(1f, 0.72f, 0.16f);
    public static readonly Color muted = new(0.3f, 0.34f, 0.42f);

    /// <summary>
    /// The hold a screen that covers the window and waits for the player takes on the game's time, as a phone's
    /// full-screen form or ad keeps the game waiting. A world nobody sees (a headless run) has nobody to answer,
    /// so it is not held.
    /// </summary>
    public static TimeHold? HoldGame() => Application.isBatchMode ? null : Time.Hold();

    /// <summary>A canvas above the game that lives across scene loads.</summary>
    public static Canvas Create(string name, int sortingOrder)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        EngineObject.DontDestroyOnLoad(go);
        var canvas = go.GetComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        // One value serves as both anchors and the pivot, so the size stays fixed and the offset
        // runs between matching points: with (0.5, 0) the child's bottom centre is placed relative
        // to the parent's bottom centre.
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Anchors at (0, 0) and (1, 1) with a zero size delta make the rectangle cover its parent
        // and follow its size.
        rt.anchorMax = Vector2.One;
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, Color color)
    {
        var label = Rect(name, parent, anchor, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        // Lets a press on the text reach what lies behind it, such as the image of a Button.
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Color color)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var image = Panel(rt, color);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Label("Label", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, size, text, 44, Color.white);
        return button;
    }
}
