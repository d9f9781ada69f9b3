namespace Tavrin;

/// <summary>
/// Hands the replies of one kind to the queries that asked. A reply goes to the oldest waiting query it
/// answers (the same board, the same player), each query is answered at most once, and a query that gets no
/// reply within <see cref="Timeout"/> seconds of real time is dropped: its callback is never called. Replies
/// that no waiting query asked for reach only the designer-bound listeners.
/// </summary>
internal sealed class QueryReplies<TKey, T> where T : class
{
    /// <summary>Real seconds a query waits for its reply.</summary>
    public const float Timeout = 30f;

    readonly Func<ServerLogger, PersistentEvent<T>> _list;
    readonly Func<T, TKey, bool> _answers;
    readonly List<(TKey key, double askedAt, Action<T?>? callback)> _waiting = new();
    readonly Action<T> _listener;
    ServerLogger? _attached;

    /// <param name="answers">Whether a reply answers a query asked with the given key.</param>
    public QueryReplies(Func<ServerLogger, PersistentEvent<T>> list, Func<T, TKey, bool> answers)
    {
        _list = list;
        _answers = answers;
        _listener = Answer;
    }

    public int waiting => _waiting.Count;

    public void Expect(ServerLogger server, TKey key, Action<T?>? callback)
    {
        if (!ReferenceEquals(server, _attached))
        {
            // A new game-server client (or a new world) starts with nobody waiting.
            if (_attached is not null) _list(_attached).RemoveListener(_listener);
            _waiting.Clear();
            _list(server).AddListener(_listener);
            _attached = server;
        }
        DropExpired();
        _waiting.Add((key, Time.realtimeSinceStartupAsDouble, callback));
    }

    void Answer(T reply)
    {
        DropExpired();
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (!_answers(reply, _waiting[i].key)) continue;
            var callback = _waiting[i].callback;
            _waiting.RemoveAt(i);
            callback?.Invoke(reply);
            return;
        }
    }

    void DropExpired()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        _waiting.RemoveAll(w => now - w.askedAt >= Timeout);
    }
}
