using System.Diagnostics;
using System.Net.Http;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tests.Shared;

/// <summary>
/// The Node game server of tests/peers, run on 127.0.0.1 for one test: started, stopped, killed, stalled
/// and restarted on the same port; what it received is read from its journal, which outlives restarts.
/// </summary>
public sealed class GameServerPeer : IDisposable
{
    static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(5) };
    readonly string _journal = Path.Combine(Path.GetTempPath(), "game-server-" + Guid.NewGuid().ToString("N") + ".jsonl");
    readonly int _pingIntervalMs;
    const int PongPatienceMs = 10_000;
    Process? _process;

    public int port { get; private set; }
    public string address => $"http://127.0.0.1:{port}/socket.io/";
    public bool isRunning => _process is { HasExited: false };

    GameServerPeer(int pingIntervalMs) => _pingIntervalMs = pingIntervalMs;

    /// <param name="pingIntervalMs">The server's ping interval, short so a stalled server shows quickly. The server waits
    /// far longer for the client's answer: a test host slowed by a loaded machine is not cut off for answering late.</param>
    public static GameServerPeer Start(int pingIntervalMs = 400)
    {
        var peer = new GameServerPeer(pingIntervalMs);
        peer.Launch(0);
        return peer;
    }

    static readonly object s_installGate = new();
    static bool s_installed;

    /// <summary>A fresh checkout has no node packages yet: install the pinned ones once, so a plain test run works.</summary>
    static void EnsurePackages(string peersDir)
    {
        lock (s_installGate)
        {
            if (s_installed || Directory.Exists(Path.Combine(peersDir, "node_modules", "socket.io"))) { s_installed = true; return; }
            var npm = new ProcessStartInfo("npm") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = peersDir };
            foreach (var a in new[] { "ci", "--no-audit", "--no-fund" }) npm.ArgumentList.Add(a);
            var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
            using var p = new Process { StartInfo = npm };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
            p.OutputDataReceived += (_, _) => { };
            if (!p.Start()) throw new InvalidOperationException("npm could not be started: install Node.js and npm.");
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!p.WaitForExit(180_000)) { Kill(p); throw new TimeoutException("npm ci in tests/peers did not finish in 3 minutes."); }
            if (p.ExitCode != 0) throw new InvalidOperationException("npm ci in tests/peers failed: " + string.Join(" | ", errors));
            s_installed = true;
        }
    }

    void Launch(int wanted)
    {
        string peersDir = Path.Combine(RepoPaths.root, "tests", "peers");
        EnsurePackages(peersDir);
        var info = new ProcessStartInfo("node")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = peersDir,
        };
        foreach (var a in new[] { Path.Combine("game-server", "server.js"), "--port", wanted.ToString(), "--journal", _journal,
                     "--ping-interval", _pingIntervalMs.ToString(), "--ping-timeout", PongPatienceMs.ToString() })
            info.ArgumentList.Add(a);
        for (int attempt = 0; ; attempt++)
        {
            var p = Process.Start(info)!;
            string? first = null;
            var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
            using var ready = new ManualResetEventSlim();
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => ready.Set(); // a server that dies at start is not waited for
            p.OutputDataReceived += (_, e) =>
            {
                if (first is null && e.Data is not null) { first = e.Data; ready.Set(); }
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (ready.Wait(TimeSpan.FromSeconds(15)) && first is not null && first.StartsWith("listening ", StringComparison.Ordinal))
            {
                port = int.Parse(first["listening ".Length..]);
                _process = p;
                return;
            }
            Kill(p);
            // Any free port was asked for, so a failure is not a port still held: say why at once.
            if (wanted == 0 || attempt >= 20)
                throw new InvalidOperationException("The game server did not start: " + string.Join(" | ", errors));
            // The old port may still be held for a moment after a kill.
            ready.Reset();
            ready.Wait(100);
        }
    }

    /// <summary>Kills the server outright, as a crash would.</summary>
    public void Kill()
    {
        if (_process is { } p) Kill(p);
        _process = null;
    }

    /// <summary>Comes back on the same port.</summary>
    public void Restart()
    {
        if (isRunning) return;
        Launch(port);
    }

    /// <summary>Freezes the server process (its sockets stay open, nothing answers) or lets it go on.</summary>
    public void Stall(bool stalled) => Signal(stalled ? "-STOP" : "-CONT");

    void Signal(string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { signal, _process!.Id.ToString() }, UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>Closes every client's transport, as a lost network would.</summary>
    public void DropConnections() => Control("drop");

    public void Emit(string eventName, object data) =>
        Control("emit?event=" + Uri.EscapeDataString(eventName) + "&data=" + Uri.EscapeDataString(JsonSerializer.Serialize(data)));

    public void EmitRaw(string eventName, string argsJson) =>
        Control("emit-raw?event=" + Uri.EscapeDataString(eventName) + "&args=" + Uri.EscapeDataString(argsJson));

    public void Answer(bool on) => Control("answer?on=" + (on ? "true" : "false"));

    /// <summary>Pushes <paramref name="count"/> small records in one burst, their "rank" numbering them from 0.</summary>
    public void Flood(string eventName, int count) => Control($"flood?event={Uri.EscapeDataString(eventName)}&count={count}");

    /// <summary>Pushes one record padded to <paramref name="bytes"/>, as text or as a binary attachment.</summary>
    public void EmitBig(string eventName, int bytes, bool binary = false) =>
        Control($"emit-big?event={Uri.EscapeDataString(eventName)}&bytes={bytes}&binary={(binary ? "true" : "false")}");

    public int Clients() => JsonNode.Parse(Control("clients"))!.AsArray().Count;

    public JsonArray Handshakes() => JsonNode.Parse(Control("handshakes"))!.AsArray();

    /// <summary>Every message received since the first start, over all restarts, in arrival order.</summary>
    public IReadOnlyList<JsonObject> Received(string? eventName = null)
    {
        var list = new List<JsonObject>();
        if (!File.Exists(_journal)) return list;
        using var stream = new FileStream(_journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            JsonObject entry;
            try { entry = JsonNode.Parse(line)!.AsObject(); }
            catch (JsonException) { continue; }  // a line cut by a kill
            if (eventName is null || (string?)entry["event"] == eventName) list.Add(entry);
        }
        return list;
    }

    string Control(string what)
    {
        using var response = s_http.Send(new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{port}/control/{what}"));
        response.EnsureSuccessStatusCode();
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return reader.ReadToEnd();
    }

    static void Kill(Process p)
    {
        try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (_process is { } p)
        {
            try { Signal("-CONT"); } catch (Exception) { }
            Kill(p);
        }
        _process = null;
        try { File.Delete(_journal); } catch (IOException) { }
    }
}

static class RepoPaths
{
    public static readonly string root = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TrapDefense.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }
}
