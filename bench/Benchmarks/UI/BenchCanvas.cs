using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// The UI benchmarks' canvas: 500 widgets in a 20 x 25 grid, each a panel image with a text label, every
/// fifth one a button; 50 of the labels get a new text every frame. The texts come from a table made up
/// front, so the frames measure the UI, not number formatting.
/// </summary>
internal sealed class BenchCanvas
{
    public const int Columns = 20, Rows = 25, Widgets = Columns * Rows, Changing = 50;

    static readonly string[] s_numbers = Enumerable.Range(0, 1000).Select(i => (i * 37).ToString()).ToArray();

    public readonly Canvas canvas;
    public readonly Text[] texts = new Text[Widgets];
    public readonly Image[] images = new Image[Widgets];
    public readonly Vector2[] pointerPath;
    int _frame, _step;

    public BenchCanvas()
    {
        canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler)).GetComponent<Canvas>()!;
        float cellW = 1f / Columns, cellH = 1f / Rows;
        for (int i = 0; i < Widgets; i++)
        {
            int col = i % Columns, row = i / Columns;
            var panel = (RectTransform)new GameObject($"W{i}", typeof(RectTransform)).transform;
            panel.SetParent(canvas.transform, false);
            panel.anchorMin = new Vector2(col * cellW, row * cellH);
            panel.anchorMax = new Vector2((col + 1) * cellW, (row + 1) * cellH);
            panel.sizeDelta = new Vector2(-4, -4);
            var image = panel.gameObject.AddComponent<Image>();
            image.color = new Color(0.2f + 0.03f * col, 0.3f, 0.2f + 0.02f * row);
            images[i] = image;
            if (i % 5 == 0) panel.gameObject.AddComponent<Button>().onClick.AddListener(static () => { });

            var label = (RectTransform)new GameObject("Label", typeof(RectTransform)).transform;
            label.SetParent(panel, false);
            label.anchorMin = Vector2.Zero;
            label.anchorMax = Vector2.One;
            label.sizeDelta = Vector2.Zero;
            var text = label.gameObject.AddComponent<Text>();
            text.text = i % 3 == 0 ? $"<color=#FFE040>{i}</color>" : $"Item {i}";
            text.fontSize = 22;
            text.alignment = TextAnchor.MiddleCenter;
            text.raycastTarget = false;
            texts[i] = text;
        }

        // A pointer sweeping across the grid, so hover moves from widget to widget.
        pointerPath = new Vector2[97];
        for (int k = 0; k < pointerPath.Length; k++)
            pointerPath[k] = new Vector2((k * 53) % Screen.width + 0.5f, (k * 131) % Screen.height + 0.5f);
    }

    /// <summary>A new text on 50 labels (every tenth widget).</summary>
    public void ChangeTexts()
    {
        _frame++;
        for (int i = 0; i < Changing; i++) texts[i * (Widgets / Changing)].text = s_numbers[(_frame + i) % s_numbers.Length];
    }

    public Vector2 NextPointer() => pointerPath[_step++ % pointerPath.Length];
}
