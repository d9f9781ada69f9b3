using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Services.Analytics;

/// <summary>
/// Remote settings fetched as one JSON object from an HTTP address. The last good answer is cached in
/// "remote-config.json" of the data folder and is what an offline run activates.
/// </summary>
public sealed class DesktopRemoteConfig : IRemoteConfig
{
    public const string CacheFile = "remote-config.json";
    // An answer is never held past the size the cache may have: a larger one fails the fetch as it streams in.
    static readonly HttpClient s_http = new() { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = SizeLimit };

    readonly string _cachePath;
    readonly Uri? _url;
    /// <summary>
    /// Replaced whole by a fetch and not altered once built, so a reader on another thread sees
    /// either the old set or the new one. Volatile makes the swap visible to it.
    /// </summary>
    volatile Dictionary<string, string> _active;
    IDictionary<string, object> _defaults = new Dictionary<string, object>();

    public DesktopRemoteConfig(string dataFolder, Uri? url)
    {
        _cachePath = Path.Combine(dataFolder, CacheFile);
        _url = url;
        _active = ReadCache();
    }

    public ConfigSettings configSettings { get; private set; } = new();

    public Task SetConfigSettingsAsync(ConfigSettings settings)
    {
        // The timeout is read when a fetch begins, so new settings affect the next fetch and not
        // one already running.
        configSettings = settings ?? throw new ArgumentNullException(nameof(settings));
        return Task.CompletedTask;
    }

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        _defaults = defaults ?? throw new ArgumentNullException(nameof(defaults));
        return Task.CompletedTask;
    }

    public async Task<bool> FetchAndActivateAsync()
    {
        if (_url is null) return false;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(configSettings.fetchTimeoutInMilliseconds));
        try
        {
            string body = await s_http.GetStringAsync(_url, timeout.Token).ConfigureAwait(false);
            var fetched = Parse(body);
            Engine.AtomicFile.WriteAllText(_cachePath, body);
            _active = fetched;
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Remote settings could not be fetched from {_url} ({e.Message}); the last known values stay.");
            return false;
        }
    }

    public IEnumerable<string> keys
    {
        get
        {
            // Active keys come first, then the defaults they do not cover, so a key in both layers
            // is listed once.
            var all = new List<string>(_active.Keys);
            foreach (var k in _defaults.Keys)
                if (!_active.ContainsKey(k)) all.Add(k);
            return all;
        }
    }

    public ConfigValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out var text)) return new ConfigValue(text);
        // The invariant culture writes a default of 0.5 as "0.5" on every machine, the form
        // ConfigValue parses back.
        if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(Convert.ToString(d, CultureInfo.InvariantCulture));
        return new ConfigValue("");
    }

    /// <summary>A JSON object of keys to values: texts stand as they are, other values as their JSON text.</summary>
    static Dictionary<string, string> Parse(string body)
    {
        var root = JsonNode.Parse(body) as JsonObject ?? throw new JsonException("the remote settings are not a JSON object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, node) in root)
        {
            // A number beyond any double is no setting a server means: the answer is refused as a whole.
            if (node is JsonValue n && n.GetValueKind() == JsonValueKind.Number && !double.IsFinite(double.Parse(n.ToJsonString(), CultureInfo.InvariantCulture)))
                throw new JsonException($"the value of '{key}' is not a finite number");
            values[key] = node is JsonValue v && v.TryGetValue(out string? s) ? s : node?.ToJsonString() ?? "";
        }
        return values;
    }

    // Remote settings are a handful of keys; this leaves room for far more than any answer holds.
    const long SizeLimit = 1 << 20;
    const string What = "The remote settings cache";

    Dictionary<string, string> ReadCache()
    {
        var bytes = Engine.StoredFile.Load(_cachePath, SizeLimit, What, "the built-in settings stay until a fetch");
        if (bytes is null) return new Dictionary<string, string>(StringComparer.Ordinal);
        try { return Parse(System.Text.Encoding.UTF8.GetString(bytes)); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Engine.StoredFile.Damaged(_cachePath, What, e.Message, "the built-in settings stay until a fetch");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}
