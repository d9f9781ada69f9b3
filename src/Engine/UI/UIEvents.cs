namespace Engine.UI;

/// <summary>
/// A button's click list: listeners run in the order they were added; one that fails stops the rest, and
/// the failure reaches whoever invoked the list. Adding or removing during a call affects the next call.
/// </summary>
[Serializable]
public class ButtonClickedEvent
{
    Action[] _calls = Array.Empty<Action>();

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action[_calls.Length + 1];
        _calls.CopyTo(next, 0);
        next[^1] = call;
        _calls = next;
    }

    public void RemoveListener(Action call)
    {
        int i = Array.IndexOf(_calls, call);
        if (i < 0) return;
        var next = new Action[_calls.Length - 1];
        Array.Copy(_calls, 0, next, 0, i);
        Array.Copy(_calls, i + 1, next, i, _calls.Length - i - 1);
        _calls = next;
    }

    public void RemoveAllListeners() => _calls = Array.Empty<Action>();

    public void Invoke()
    {
        var calls = _calls;
        for (int i = 0; i < calls.Length; i++) calls[i]();
    }
}

/// <summary>A widget's value-changed list, with the same rules as <see cref="ButtonClickedEvent"/>.</summary>
[Serializable]
public class UIValueEvent<T>
{
    Action<T>[] _calls = Array.Empty<Action<T>>();

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action<T>[_calls.Length + 1];
        _calls.CopyTo(next, 0);
        next[^1] = call;
        _calls = next;
    }

    public void RemoveListener(Action<T> call)
    {
        int i = Array.IndexOf(_calls, call);
        if (i < 0) return;
        var next = new Action<T>[_calls.Length - 1];
        Array.Copy(_calls, 0, next, 0, i);
        Array.Copy(_calls, i + 1, next, i, _calls.Length - i - 1);
        _calls = next;
    }

    public void RemoveAllListeners() => _calls = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var calls = _calls;
        for (int i = 0; i < calls.Length; i++) calls[i](value);
    }
}
