namespace Engine.UI;

/// <summary>
/// The pointer's notifications, each frame: hover changes (exit, then enter), then a press (down) or a
/// release (up, click, end-drag, in that order), then dragging (begin-drag once the pointer has moved past
/// the drag threshold from where it was pressed, then drag). A click needs the press and the release on the
/// same click handler; once a drag starts on an object other than the pressed one, the press is released
/// at once and no click follows.
/// </summary>
internal sealed class PointerInput
{
    const float DoubleClickTime = 0.3f;

    readonly UISystem _system;
    readonly PointerEventData _data = new() { pointerId = -1, button = PointerEventData.InputButton.Left };
    readonly List<UIDrawItem> _items = new(64);
    bool _hasPosition;

    public PointerInput(UISystem system) => _system = system;

    public PointerEventData data => _data;

    /// <summary>Screen pixels a held pointer must travel before a drag begins.</summary>
    public int dragThreshold { get; set; } = 10;

    public void Clear()
    {
        _data.hovered.Clear();
        _data.pointerEnter = _data.pointerPress = _data.rawPointerPress = _data.pointerDrag = null;
        _data.dragging = false;
        _hasPosition = false;
        _items.Clear();
    }

    public void Process(InputState input)
    {
        var position = input.pointerPosition;
        _data.delta = _hasPosition ? position - _data.position : Vector2.Zero;
        _data.position = position;
        _hasPosition = true;

        var hit = Raycast(position);
        _data.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        UpdateHover(over);
        if (input.Down(KeyCode.Mouse0)) Press(over);
        else if (input.Up(KeyCode.Mouse0)) Release(over);
        ProcessDrag();
    }

    /// <summary>The topmost graphic under the point that the pointer may hit.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        var canvases = _system.canvasesInOrder;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.isRootCanvas) continue;
            CanvasWalker.Collect(canvas, _items);
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                var g = item.graphic;
                if (!item.blocksRaycasts || !g.raycastTarget) continue;
                if (item.clipped && !item.clipRect.Contains(screenPoint)) continue;
                if (!g.Raycast(screenPoint)) continue;
                _items.Clear();
                return new RaycastResult { gameObject = g.gameObject, graphic = g, screenPosition = screenPoint };
            }
        }
        _items.Clear();
        return new RaycastResult { screenPosition = screenPoint };
    }

    void Press(GameObject? over)
    {
        var d = _data;
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = d.pointerCurrentRaycast;

        var pressed = ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);

        float now = Time.unscaledTime;
        if (pressed is not null && pressed == d.lastPress && now - d.clickTime < DoubleClickTime) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;

        d.pointerPress = pressed;
        d.rawPointerPress = over;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
    }

    void Release(GameObject? over)
    {
        var d = _data;
        if (d.pointerPress is not null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);

        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (d.pointerPress is not null && d.pointerPress == clickHandler && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);

        if (d.pointerPress is not null) d.lastPress = d.pointerPress;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;

        if (d.pointerDrag is not null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        d.dragging = false;
        d.pointerDrag = null;
    }

    void ProcessDrag()
    {
        var d = _data;
        if (d.pointerDrag is null || !d.IsPointerMoving()) return;
        if (!d.dragging && ShouldStartDrag(d))
        {
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
        }
        if (!d.dragging) return;
        if (d.pointerPress is not null && d.pointerPress != d.pointerDrag)
        {
            // The drag belongs to another object (a scrolling parent): the pressed one lets go, without a click.
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    bool ShouldStartDrag(PointerEventData d)
        => !d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= (float)dragThreshold * dragThreshold;

    /// <summary>Exit for the objects the pointer left, innermost first; enter for the new ones, innermost first.</summary>
    void UpdateHover(GameObject? target)
    {
        var d = _data;
        if (target is null || d.pointerEnter is null)
        {
            var hovered = d.hovered;
            for (int i = 0; i < hovered.Count; i++) ExecuteEvents.Execute(hovered[i], d, ExecuteEvents.pointerExitHandler);
            hovered.Clear();
            if (target is null)
            {
                d.pointerEnter = null;
                return;
            }
        }
        if (d.pointerEnter == target) return;

        var commonRoot = CommonRoot(d.pointerEnter, target);
        if (d.pointerEnter is not null)
        {
            for (Transform? t = d.pointerEnter.transform; t is not null && t != commonRoot; t = t._parent)
            {
                ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerExitHandler);
                d.hovered.Remove(t.gameObject);
            }
        }
        d.pointerEnter = target;
        for (Transform? t = target.transform; t is not null && t != commonRoot; t = t._parent)
        {
            ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerEnterHandler);
            d.hovered.Add(t.gameObject);
        }
    }

    static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (Transform? x = a.transform; x is not null; x = x._parent)
            for (Transform? y = b.transform; y is not null; y = y._parent)
                if (x == y) return x;
        return null;
    }
}
