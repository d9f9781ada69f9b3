namespace Engine.UI;

/// <summary>
/// Delivers one pointer notification to the handler components of an object. A handler is reached only
/// while it is alive, its object active and it (when a behaviour) enabled. Notifications that start or
/// carry on an interaction (down, click, enter, begin-drag, drag) also need every enclosing canvas group to
/// allow interaction; those that finish one (up, end-drag, exit) do not, so a group switched off under a
/// held pointer still lets go of what it pressed, dragged or hovered. A failing handler is reported and the
/// others still run.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, e) => h.OnEndDrag(e);

    // Handlers are gathered before any runs, so a handler that adds or removes components cannot upset the
    // walk; lists are pooled because a handler may itself trigger a delivery.
    [ThreadStatic] static Stack<List<Component>>? s_pool;

    /// <summary>Calls every valid handler of T on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData eventData, Action<T, PointerEventData> functor) where T : class
    {
        bool groupChecked = !Finishes(functor);
        if (target is null || !CanReceive(target, groupChecked)) return false;
        var pool = s_pool ??= new Stack<List<Component>>();
        var handlers = pool.Count > 0 ? pool.Pop() : new List<Component>(4);
        try
        {
            var components = target._components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && IsValid(components[i])) handlers.Add(components[i]);
            for (int i = 0; i < handlers.Count; i++)
            {
                // Re-checked: an earlier handler may have disabled or destroyed this one.
                if (!IsValid(handlers[i]) || !CanReceive(target, groupChecked)) continue;
                try { functor((handlers[i] as T)!, eventData); }
                catch (Exception e) { World.ReportException(e); }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            pool.Push(handlers);
        }
    }

    /// <summary>Delivers to the nearest object from <paramref name="root"/> upwards that handles T; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData eventData, Action<T, PointerEventData> functor) where T : class
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>
    /// The nearest object from <paramref name="root"/> upwards with a valid handler of T. None when
    /// <paramref name="root"/> sits below a non-interactable group: the group swallows the pointer rather
    /// than passing it to a handler above the group.
    /// </summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class
    {
        if (root is null || !CanvasGroup.AllowsInteraction(root.transform)) return null;
        for (Transform? t = root.transform; t is not null; t = t._parent)
        {
            var go = t.gameObject;
            if (CanHandle<T>(go)) return go;
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class
    {
        if (!CanReceive(go)) return false;
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && IsValid(components[i])) return true;
        return false;
    }

    static bool IsValid(Component c) => c._alive && (c is not Behaviour b || b.isActiveAndEnabled);

    static bool Finishes(Delegate functor)
        => ReferenceEquals(functor, pointerUpHandler) || ReferenceEquals(functor, endDragHandler) || ReferenceEquals(functor, pointerExitHandler);

    static bool CanReceive(GameObject go, bool groupChecked = true)
        => go._alive && go._activeInHierarchy && (!groupChecked || CanvasGroup.AllowsInteraction(go.transform));
}
