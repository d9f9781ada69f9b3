using System.Text;
using System.Text.Json.Nodes;

namespace Services.Common;

/// <summary>
/// Keeps service events as JSON lines in a file of the data folder and, when an address is set, also posts
/// each one to that HTTP collector. Posting is best effort: the file is the record.
/// </summary>
public sealed class EventRecorder
{
    static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(10) };

    readonly string _path;
    readonly Uri? _collector;
    readonly object _gate = new();
    int _postFailures;
    // The file's end is looked at before the first append of a run and after an append that could not be
    // taken back, so a cut-off line is never continued by the next event.
    bool _checkEnd = true;
    bool _failing;

    public EventRecorder(string filePath, Uri? collector)
    {
        _path = filePath;
        _collector = collector;
    }

    public string path => _path;

    /// <summary>Posts still in flight; tests wait on it.</summary>
    public Task pendingPost { get; private set; } = Task.CompletedTask;

    public void Record(JsonObject entry)
    {
        entry["time"] = DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        string line = entry.ToJsonString();
        lock (_gate)
        {
            try
            {
                Append(Encoding.UTF8.GetBytes(line + "\n"));
                if (_failing) Debug.LogWarning($"{_path}: events are kept again.");
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Once until events are kept again: a full disk would otherwise give a line per event.
                if (!_failing) Debug.LogWarning($"{_path}: events cannot be kept ({Engine.StoredFile.Reason(e)}); they are lost until it can be written again.");
                _failing = true;
            }
            if (_collector is not null) pendingPost = Chain(pendingPost, line);
        }
    }

    /// <summary>
    /// Adds one whole line, or nothing: the line goes in one write, and a write that fails part way is cut
    /// back to where the file ended.
    /// </summary>
    void Append(byte[] line)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        var stream = Engine.StoredFile.OpenAppend(_path);
        try
        {
            if (_checkEnd && EndsInCutLine(stream))
            {
                stream.Dispose();
                string? aside = Engine.AtomicFile.SetAside(_path);
                Debug.LogWarning($"{_path} ended in a cut-off line; kept as {aside}, and new events go to a new file.");
                stream = Engine.StoredFile.OpenAppend(_path);
            }
            _checkEnd = false;
            long end = stream.Length;
            try
            {
                stream.Write(line);
                stream.Flush();
            }
            catch (IOException)
            {
                try { stream.SetLength(end); }
                catch (IOException) { _checkEnd = true; }
                throw;
            }
        }
        finally
        {
            stream.Dispose();
        }
    }

    static bool EndsInCutLine(FileStream stream)
    {
        long length = stream.Length;
        if (length == 0) return false;
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(stream.SafeFileHandle, last, length - 1) == 1 && last[0] != (byte)'\n';
    }

    // One post at a time, in record order.
    async Task Chain(Task previous, string line)
    {
        await previous.ConfigureAwait(false);
        try
        {
            using var content = new StringContent(line, Encoding.UTF8, "application/json");
            using var reply = await s_http.PostAsync(_collector, content).ConfigureAwait(false);
            reply.EnsureSuccessStatusCode();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // One line per run is enough to say the collector is unreachable.
            if (Interlocked.Increment(ref _postFailures) == 1)
                Debug.LogWarning($"The collector at {_collector} did not take an event ({e.Message}); events are kept in {Path.GetFileName(_path)}.");
        }
    }

    /// <summary>An absolute http(s) address, or null for an empty setting.</summary>
    public static Uri? Address(string? setting, string what)
    {
        if (string.IsNullOrWhiteSpace(setting)) return null;
        if (Uri.TryCreate(setting, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return uri;
        Debug.LogWarning($"The {what} address '{setting}' is not an http or https address; it is not used.");
        return null;
    }
}
