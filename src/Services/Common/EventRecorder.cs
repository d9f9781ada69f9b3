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
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                File.AppendAllText(_path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"{Path.GetFileName(_path)}: an event could not be kept: {e.Message}");
            }
            if (_collector is not null) pendingPost = Chain(pendingPost, line);
        }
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
