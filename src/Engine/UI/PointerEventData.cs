namespace Engine.UI;

/// <summary>What the hit test found under the pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    /// <summary>The graphic that was hit.</summary>
    public Graphic? graphic;
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null;

    public void Clear() => this = default;
}

/// <summary>
/// The state of one pointer as the handlers see it. The event system keeps one per pointer and reuses it
/// every frame, so handlers that want to keep values must copy them.
/// </summary>
public sealed class PointerEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int pointerId { get; set; } = -1;
    public InputButton button { get; set; }
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }

    /// <summary>The object under the pointer that last received enter.</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that received pointer down (or, without a down handler, the click handler).</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The previous press target, for click counting.</summary>
    public GameObject? lastPress { get; internal set; }
    /// <summary>The object actually hit at press time, whether or not it handles the press.</summary>
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Objects under the pointer that received enter and not yet exit, innermost first.</summary>
    public List<GameObject> hovered { get; } = new();

    public bool eligibleForClick { get; set; }
    public int clickCount { get; set; }
    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public bool dragging { get; set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
