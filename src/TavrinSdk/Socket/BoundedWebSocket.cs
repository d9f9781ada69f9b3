using System.Net.WebSockets;
using System.Text;
using SocketIOClient.Transport;

namespace Tavrin;

/// <summary>
/// The WebSocket under a Socket.IO connection, reading each message in fixed chunks up to a size limit. A
/// longer text message is skipped as it streams in, without being kept, and the connection goes on; a longer
/// binary one would leave the packet it belongs to waiting for ever, so it ends the connection instead, and
/// the client reconnects as after any lost connection. Either way <c>refused</c> is told.
/// </summary>
/// <remarks>
/// The client library reacts to what arrives (and to a lost connection) on the receiving thread, and its
/// reconnection runs as fire-and-forget work started there: a fault in it, such as the connection being
/// disposed while it reconnects, would end the process. That work is started under <see cref="Guard"/>, which
/// hands such a fault to <c>failed</c> instead. A close this side asked for is not reported as a lost connection.
/// </remarks>
internal sealed class BoundedWebSocket : IClientWebSocket
{
    const int ChunkBytes = 16 * 1024;
    // A buffer grown past this by one large message is let go afterwards, not kept for the connection's life.
    const int KeptBufferBytes = 64 * 1024;

    readonly ClientWebSocket _ws = new();
    readonly int _eio;
    readonly int _maxBytes;
    readonly Action<string> _refused;
    readonly Guard _guard;
    readonly Feed<string> _text = new();
    readonly Feed<byte[]> _bytes = new();
    readonly CancellationTokenSource _stop = new();
    readonly SemaphoreSlim _sendLock = new(1, 1);
    volatile bool _closing;

    /// <param name="refused">Called on the receiving thread with a description of each refused message.</param>
    /// <param name="failed">Called on a worker thread with a fault of the library's work started by what arrived.</param>
    public BoundedWebSocket(int eio, int maxBytes, Action<string> refused, Action<Exception> failed)
    {
        _eio = eio;
        _maxBytes = maxBytes;
        _refused = refused;
        _guard = new Guard(failed);
    }

    public IObservable<string> TextObservable => _text;
    public IObservable<byte[]> BytesObservable => _bytes;

    public async Task ConnectAsync(Uri uri, CancellationToken cancellationToken)
    {
        await _ws.ConnectAsync(uri, cancellationToken).ConfigureAwait(false);
        _ = Task.Run(ListenAsync);
    }

    public Task DisconnectAsync(CancellationToken cancellationToken)
    {
        _closing = true;
        return _ws.CloseAsync(WebSocketCloseStatus.NormalClosure, string.Empty, cancellationToken);
    }

    public async Task SendAsync(byte[] bytes, TransportMessageType type, bool endOfMessage, CancellationToken cancellationToken)
    {
        var kind = type == TransportMessageType.Binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text;
        await _sendLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try { await _ws.SendAsync(bytes, kind, endOfMessage, cancellationToken).ConfigureAwait(false); }
        finally { _sendLock.Release(); }
    }

    public void AddHeader(string key, string val) => _ws.Options.SetRequestHeader(key, val);

    async Task ListenAsync()
    {
        var chunk = new byte[ChunkBytes];
        var message = new MemoryStream();
        long size = 0;
        while (!_stop.IsCancellationRequested)
        {
            WebSocketReceiveResult result;
            try { result = await _ws.ReceiveAsync(chunk, _stop.Token).ConfigureAwait(false); }
            catch (Exception e)
            {
                Lost(e);
                return;
            }
            if (result.MessageType == WebSocketMessageType.Close)
            {
                Lost(new WebSocketException("Received a Close message"));
                return;
            }
            size += result.Count;
            if (size <= _maxBytes) message.Write(chunk, 0, result.Count);
            if (!result.EndOfMessage) continue;

            bool binary = result.MessageType == WebSocketMessageType.Binary;
            if (size > _maxBytes)
            {
                _refused($"a {(binary ? "binary" : "text")} message of {size} bytes, over the limit of {_maxBytes}");
                if (binary)
                {
                    _ws.Abort();
                    Lost(new WebSocketException("an attachment over the size limit ended the connection"));
                    return;
                }
            }
            else if (binary)
            {
                var data = message.ToArray();
                _guard.Run(() => _bytes.Next(_eio == 3 && data.Length > 0 ? data[1..] : data));
            }
            else
            {
                string text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                _guard.Run(() => _text.Next(text));
            }
            if (message.Capacity > KeptBufferBytes) message = new MemoryStream();
            else message.SetLength(0);
            size = 0;
        }
    }

    // The connection ended without being asked to: the library is told, and reconnects when it is set to.
    void Lost(Exception e)
    {
        if (_closing || _stop.IsCancellationRequested) return;
        _guard.Run(() => _text.Error(e));
    }

    public void Dispose()
    {
        _closing = true;
        _stop.Cancel();
        _ws.Dispose();
        _text.Clear();
        _bytes.Clear();
    }

    /// <summary>
    /// Runs the library's reactions with itself as the synchronization context, so that work they start and
    /// never await reports its fault here, and so does every continuation of it posted back.
    /// </summary>
    internal sealed class Guard(Action<Exception> failed) : SynchronizationContext
    {
        public void Run(Action action)
        {
            var previous = Current;
            SetSynchronizationContext(this);
            try { action(); }
            catch (Exception e) { failed(e); }
            finally { SetSynchronizationContext(previous); }
        }

        public override void Post(SendOrPostCallback d, object? state) =>
            ThreadPool.UnsafeQueueUserWorkItem(_ => Run(() => d(state)), null);

        public override void Send(SendOrPostCallback d, object? state) => Run(() => d(state));

        public override SynchronizationContext CreateCopy() => this;
    }

    /// <summary>A minimal observable: what is pushed goes to every current subscriber.</summary>
    sealed class Feed<T> : IObservable<T>
    {
        readonly object _gate = new();
        IObserver<T>[] _observers = Array.Empty<IObserver<T>>();

        public IDisposable Subscribe(IObserver<T> observer)
        {
            lock (_gate) _observers = [.. _observers, observer];
            return new Unsubscriber(this, observer);
        }

        public void Next(T value)
        {
            foreach (var o in Volatile.Read(ref _observers)) o.OnNext(value);
        }

        public void Error(Exception e)
        {
            foreach (var o in Volatile.Read(ref _observers)) o.OnError(e);
        }

        /// <summary>Nothing more reaches anyone.</summary>
        public void Clear()
        {
            lock (_gate) _observers = Array.Empty<IObserver<T>>();
        }

        void Remove(IObserver<T> observer)
        {
            lock (_gate) _observers = _observers.Where(o => !ReferenceEquals(o, observer)).ToArray();
        }

        sealed class Unsubscriber(Feed<T> feed, IObserver<T> observer) : IDisposable
        {
            public void Dispose() => feed.Remove(observer);
        }
    }
}
