namespace Engine.UI;

/// <summary>
/// The UI's part of the frame, at the input step: root canvases follow the screen's size, then the pointer
/// is hit-tested and its notifications delivered. It also keeps the enabled canvases in drawing order.
/// </summary>
internal sealed class UISystem : EngineSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    readonly SlotList<Selectable> _selectables = new(Behaviour.SelectableList);
    bool _orderDirty;
    int _serial;

    public UISystem(World world)
    {
        _world = world;
        pointer = new PointerInput(this);
        view = new UIView(this);
    }

    public UIView view { get; }

    public static UISystem? current => World.current?.GetSystem<UISystem>();

    public PointerInput pointer { get; }

    public void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas._enableSerial = ++_serial;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    public void Remove(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _orderDirty = true;
    }

    public void AddSelectable(Selectable s) => _selectables.Add(s);
    public void RemoveSelectable(Selectable s) => _selectables.Remove(s);

    public void MarkOrderDirty() => _orderDirty = true;

    /// <summary>Enabled canvases by ascending sorting order; equal orders keep the order they were enabled in.</summary>
    public List<Canvas> canvasesInOrder
    {
        get
        {
            if (_orderDirty)
            {
                _orderDirty = false;
                // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
                for (int i = 1; i < _canvases.Count; i++)
                {
                    var c = _canvases[i];
                    int j = i - 1;
                    while (j >= 0 && Compare(_canvases[j], c) > 0)
                    {
                        _canvases[j + 1] = _canvases[j];
                        j--;
                    }
                    _canvases[j + 1] = c;
                }
            }
            return _canvases;
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        int byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
        return byOrder != 0 ? byOrder : a._enableSerial.CompareTo(b._enableSerial);
    }

    public override void OnInput()
    {
        var canvases = _canvases;
        for (int i = 0; i < canvases.Count; i++) canvases[i].LayoutToScreen();
        // A canvas group switched off since the last frame greys its widgets out.
        var selectables = _selectables;
        int n = selectables.end;
        selectables.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++) selectables.items[i]?.RefreshInteractable(true);
        }
        finally
        {
            selectables.EndWalk();
        }
        pointer.Process(_world.input);
    }

    public override void OnShutdown()
    {
        _canvases.Clear();
        _selectables.Clear();
        pointer.Clear();
    }
}
