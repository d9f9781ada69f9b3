namespace Engine;

/// <summary>
/// A scene load in progress. Progress reaches 0.9 when the scene is ready and waits there while
/// <see cref="allowSceneActivation"/> is false; activation happens at the start of the next frame.
/// </summary>
public class AsyncOperation
{
    Action<AsyncOperation>? _completed;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this); // already done: answer at once, as a late subscriber expects
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish()
    {
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { World.ReportException(e); }
    }
}
