namespace Tavrin;

/// <summary>
/// Hands the replies of one kind to the queries that asked, oldest first, each reply to one query and each
/// query answered once. Replies the server sends unasked reach only the designer-bound listeners.
/// </summary>
internal sealed class QueryReplies<T> where T : class
{
    readonly Func<ServerLogger, PersistentEvent<T>> _list;
    readonly Queue<Action<T?>?> _waiting = new();
    readonly Action<T> _listener;
    ServerLogger? _attached;

    public QueryReplies(Func<ServerLogger, PersistentEvent<T>> list)
    {
        _list = list;
        _listener = Answer;
    }

    public void Expect(ServerLogger server, Action<T?>? callback)
    {
        if (!ReferenceEquals(server, _attached))
        {
            // A new game-server client (or a new world) starts with nobody waiting.
            if (_attached is not null) _list(_attached).RemoveListener(_listener);
            _waiting.Clear();
            _list(server).AddListener(_listener);
            _attached = server;
        }
        _waiting.Enqueue(callback);
    }

    void Answer(T reply)
    {
        if (_waiting.Count == 0) return;
        _waiting.Dequeue()?.Invoke(reply);
    }
}
