using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Peers.EventLog;

/// <summary>How the service answers one request.</summary>
public enum PeerReply
{
    /// <summary>A proper reply: a new session, or status 0.</summary>
    Ok,
    /// <summary>Session start only: status 1 with <see cref="EventLogServer.redirectTo"/> as the new base URL.</summary>
    Redirect,
    /// <summary>200 with a body that is not JSON.</summary>
    Garbage,
    /// <summary>200 with an empty body.</summary>
    Empty,
    /// <summary>Session start only: status 0 but no session id.</summary>
    NoSessionId,
    /// <summary>A JSON reply with status 2.</summary>
    Refuse,
    /// <summary>HTTP 500.</summary>
    HttpError,
    /// <summary>A proper reply after <see cref="EventLogServer.slowDelay"/>.</summary>
    Slow,
    /// <summary>No answer until the client gives up.</summary>
    Stall,
    /// <summary>A proper reply padded to <see cref="EventLogServer.oversizedBytes"/>, streamed without a length.</summary>
    Oversized,
    /// <summary>Session start only: status 0 with a session id of <see cref="EventLogServer.longSessionIdLength"/> characters.</summary>
    LongSessionId,
}

/// <summary>One request as the service saw it, with the path parts and query decoded.</summary>
public sealed record LoggedRequest(
    string op, string basePath, string appToken, string clientId, string? eventName,
    IReadOnlyList<KeyValuePair<string, string>> query, string rawTarget, PeerReply reply)
{
    /// <summary>The query's values as sent, before decoding (text arrays keep their escaped separators).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> rawQuery => EventLogServer.Query(rawTarget.Contains('?') ? rawTarget[(rawTarget.IndexOf('?') + 1)..] : "", decode: false);

    public string? Value(string key)
    {
        foreach (var (k, v) in query) if (k == key) return v;
        return null;
    }
}

/// <summary>
/// The event-log service on 127.0.0.1: session start, events, and client properties under any base path
/// ending in "/log/v1", with scripted misbehaviour for the tests.
/// </summary>
public sealed class EventLogServer : IAsyncDisposable, IDisposable
{
    readonly object _gate = new();
    readonly List<LoggedRequest> _requests = new();
    readonly Dictionary<string, Queue<PeerReply>> _scripted = new();
    readonly Dictionary<string, PeerReply> _modes = new();
    readonly Dictionary<string, Dictionary<string, string>> _properties = new();
    WebApplication? _app;
    int _sessions;

    public int port { get; private set; }
    public string baseUrl => $"http://127.0.0.1:{port}/log/v1";
    public string? redirectTo { get; set; }
    public TimeSpan slowDelay { get; set; } = TimeSpan.FromMilliseconds(300);
    public int oversizedBytes { get; set; } = 3 << 20;
    public int longSessionIdLength { get; set; } = 100_000;
    public bool isRunning => _app is not null;

    public static async Task<EventLogServer> StartAsync(int port = 0)
    {
        var server = new EventLogServer();
        await server.ListenAsync(port).ConfigureAwait(false);
        return server;
    }

    /// <summary>The blocking forms, for tests that step a world on this thread between calls.</summary>
    public static EventLogServer Start(int port = 0)
    {
        var server = new EventLogServer();
        Block(() => server.ListenAsync(port));
        return server;
    }

    public void Stop() => Block(StopAsync);

    public void Restart() => Block(RestartAsync);

    static void Block(Func<Task> work)
    {
        var task = Task.Run(work);
        if (!task.Wait(TimeSpan.FromSeconds(15))) throw new TimeoutException("The event-log peer did not answer in time.");
    }

    public IReadOnlyList<LoggedRequest> requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    public IReadOnlyList<LoggedRequest> Requests(string op)
    {
        lock (_gate) return _requests.Where(r => r.op == op).ToArray();
    }

    /// <summary>The next requests of <paramref name="op"/> ("session_start", "log", "set", "get") get these replies, in order.</summary>
    public void Script(string op, params PeerReply[] replies)
    {
        lock (_gate)
        {
            if (!_scripted.TryGetValue(op, out var q)) _scripted[op] = q = new Queue<PeerReply>();
            foreach (var r in replies) q.Enqueue(r);
        }
    }

    /// <summary>Every later request of <paramref name="op"/> gets this reply once the script for it is used up.</summary>
    public void SetMode(string op, PeerReply reply)
    {
        lock (_gate) _modes[op] = reply;
    }

    /// <summary>Goes away: the port closes and open requests are cut.</summary>
    public async Task StopAsync()
    {
        var app = _app;
        _app = null;
        if (app is null) return;
        using var cut = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        try { await app.StopAsync(cut.Token).ConfigureAwait(false); } catch (OperationCanceledException) { }
        await app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Comes back on the same port, with its records and sessions kept.</summary>
    public async Task RestartAsync()
    {
        if (_app is not null) return;
        for (int attempt = 0; ; attempt++)
        {
            try { await ListenAsync(port).ConfigureAwait(false); return; }
            catch (IOException) when (attempt < 50) { await Task.Delay(100).ConfigureAwait(false); }
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => Stop();

    async Task ListenAsync(int wanted)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, wanted));
        var app = builder.Build();
        app.Run(HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        var uri = new Uri(app.Urls.First());
        port = uri.Port;
        _app = app;
    }

    async Task HandleAsync(HttpContext context)
    {
        string raw = context.Features.Get<IHttpRequestFeature>()!.RawTarget;
        if (!TryParse(raw, out var request))
        {
            context.Response.StatusCode = 404;
            return;
        }
        PeerReply reply = NextReply(request.op);
        request = request with { reply = reply };
        lock (_gate) _requests.Add(request);
        await AnswerAsync(context, request, reply);
    }

    PeerReply NextReply(string op)
    {
        lock (_gate)
        {
            if (_scripted.TryGetValue(op, out var q) && q.Count > 0) return q.Dequeue();
            return _modes.TryGetValue(op, out var mode) ? mode : PeerReply.Ok;
        }
    }

    async Task AnswerAsync(HttpContext context, LoggedRequest request, PeerReply reply)
    {
        var aborted = context.RequestAborted;
        switch (reply)
        {
            case PeerReply.Stall:
                try { await Task.Delay(Timeout.Infinite, aborted); } catch (OperationCanceledException) { }
                return;
            case PeerReply.Slow:
                try { await Task.Delay(slowDelay, aborted); } catch (OperationCanceledException) { return; }
                break;
            case PeerReply.HttpError:
                context.Response.StatusCode = 500;
                return;
            case PeerReply.Garbage:
                await context.Response.WriteAsync("<html>not json{", aborted);
                return;
            case PeerReply.Empty:
                return;
            case PeerReply.Oversized:
                await WriteOversizedAsync(context, request, aborted);
                return;
        }
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(Body(request, reply).ToJsonString(), aborted);
    }

    /// <summary>Valid JSON, the proper reply with a long pad member, written in pieces as a stream of unknown length.</summary>
    async Task WriteOversizedAsync(HttpContext context, LoggedRequest request, CancellationToken aborted)
    {
        context.Response.ContentType = "application/json";
        string proper = Body(request, PeerReply.Ok).ToJsonString();
        var piece = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        try
        {
            await context.Response.WriteAsync(proper[..^1] + ",\"pad\":\"", aborted);
            for (int sent = 0; sent < oversizedBytes; sent += piece.Length) await context.Response.Body.WriteAsync(piece, aborted);
            await context.Response.WriteAsync("\"}", aborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException) { }  // the client stopped reading
    }

    JsonObject Body(LoggedRequest request, PeerReply reply)
    {
        if (reply == PeerReply.Refuse) return new JsonObject { ["status"] = 2, ["message"] = "refused" };
        switch (request.op)
        {
            case "session_start":
                if (reply == PeerReply.Redirect) return new JsonObject { ["status"] = 1, ["baseUrl"] = redirectTo };
                if (reply == PeerReply.NoSessionId) return new JsonObject { ["status"] = 0 };
                if (reply == PeerReply.LongSessionId) return new JsonObject { ["status"] = 0, ["sessionId"] = new string('s', longSessionIdLength) };
                return new JsonObject { ["status"] = 0, ["sessionId"] = "s" + Interlocked.Increment(ref _sessions) };
            case "set":
                lock (_gate)
                {
                    if (!_properties.TryGetValue(request.clientId, out var props)) _properties[request.clientId] = props = new();
                    foreach (var (k, v) in request.query) props[k] = v;
                }
                return new JsonObject { ["status"] = 0 };
            case "get":
                return new JsonObject { ["status"] = 0, ["clientData"] = ClientData(request) };
            default:
                return new JsonObject { ["status"] = 0 };
        }
    }

    JsonObject ClientData(LoggedRequest request)
    {
        var data = new JsonObject();
        string keys = "";
        foreach (var (k, v) in request.rawQuery) if (k == "keys") keys = v;
        if (!keys.StartsWith("_S", StringComparison.Ordinal)) return data;
        lock (_gate)
        {
            _properties.TryGetValue(request.clientId, out var props);
            foreach (var part in keys[2..].Split(';'))
            {
                string key = Unescape(part);
                if (props is not null && props.TryGetValue(key, out var tagged)) data[key] = Typed(tagged);
            }
        }
        return data;
    }

    /// <summary>Turns a tagged query value back into a JSON value of its type.</summary>
    static JsonNode? Typed(string tagged)
    {
        if (tagged.Length >= 2 && tagged[0] == '_')
        {
            string body = tagged[2..];
            switch (tagged[1])
            {
                case 'i': case 'l': return JsonValue.Create(long.Parse(body, System.Globalization.CultureInfo.InvariantCulture));
                case 'f': case 'd': return JsonValue.Create(double.Parse(body, System.Globalization.CultureInfo.InvariantCulture));
                case 'b': return JsonValue.Create(body == "True");
            }
        }
        return JsonValue.Create(tagged);
    }

    internal static bool TryParse(string raw, out LoggedRequest request)
    {
        request = null!;
        int q = raw.IndexOf('?');
        string path = q < 0 ? raw : raw[..q];
        string query = q < 0 ? "" : raw[(q + 1)..];
        int at = path.IndexOf("/log/v1/", StringComparison.Ordinal);
        if (at < 0) return false;
        string basePath = path[..(at + "/log/v1".Length)];
        var parts = path[(at + "/log/v1/".Length)..].Split('/');
        string op = parts[0];
        int expected = op switch { "session_start" => 3, "log" => 4, "set" => 3, "get" => 3, _ => -1 };
        if (parts.Length != expected) return false;
        request = new LoggedRequest(op, basePath, Unescape(parts[1]), Unescape(parts[2]),
            op == "log" ? Unescape(parts[3]) : null, Query(query), raw, PeerReply.Ok);
        return true;
    }

    internal static List<KeyValuePair<string, string>> Query(string query, bool decode = true)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (query.Length == 0) return list;
        foreach (var pair in query.Split('&'))
        {
            int eq = pair.IndexOf('=');
            string key = eq < 0 ? pair : pair[..eq];
            string value = eq < 0 ? "" : pair[(eq + 1)..];
            list.Add(new(Unescape(key), decode ? Unescape(value) : value));
        }
        return list;
    }

    /// <summary>Form decoding: '+' is a space, "%xx" a byte of UTF-8.</summary>
    public static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
