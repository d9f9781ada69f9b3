using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Tavrin;

/// <summary>
/// The HTTP event-log client: opens one session per process, queues events until it is open, sends later
/// events at once and retries failed ones a bounded number of times. Everything runs on the main thread;
/// requests are routines that poll their reply each frame.
/// </summary>
public sealed class TavrinLog : Behaviour, ITavrinEventLog
{
#pragma warning disable IDE1006 // the system's own names, kept as designed
    public static TavrinLog? Instance;
    public const string CLIENT_ID = "TavrinSdk.Log.clientId";
    public const int SESSION_START_RETRY_TIME = 5;
    public const int MAX_LOG_RETRIES = 5;
    public const int LOG_RETRY_TIME = 2;
    public const string CHARS = "abcdefghijklmnopqrstuvwxyz0123456789";
    public const int CLIENT_ID_LENGTH = 24;
    /// <summary>Redirects followed in a row before the configured address is taken again.</summary>
    public const int MAX_REDIRECTS = 3;
    /// <summary>Seconds (scaled) between a redirect and the session start it asks for.</summary>
    public const int REDIRECT_DELAY = 1;
    /// <summary>The longest session id taken; a longer one opens nothing.</summary>
    public const int MAX_SESSION_ID_LENGTH = 256;
#pragma warning restore IDE1006

    const string PlaceholderToken = "zuqo";
    const string SessionStartPath = "session_start/{0}/{1}?version=_i{2}&platform=_i{3}";

    /// <summary>Real seconds after which a request without a reply counts as failed.</summary>
    public static float requestTimeout = 10f;

    /// <summary>
    /// The reply classes hold public fields, which the serializer skips by default; without this
    /// option sessionId would stay null and no session would open.
    /// </summary>
    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    static TavrinLog() => RuntimeStatics.RegisterReset(static () =>
    {
        Instance = null;
        requestTimeout = 10f;
    });

    /// <summary>
    /// The address in use, which a redirect can change; _configuredUrl keeps the one to return to.
    /// </summary>
    public string baseUrl = "";
    public string? sessionId;
    public string clientId = "";
    public string appToken = PlaceholderToken;
    public int appVersion = 1;
    public int platform;
    public bool autoStart = true;
    public bool processPending;
    public readonly List<UrlEntry> pendingRequests = new();

    string _configuredUrl = "";
    bool _sessionStarting;
    bool _retryWaiting;
    int _redirectsInARow;

    bool verbose => appToken == PlaceholderToken;

    public static void Init() => new GameObject("TavrinLog").AddComponent<TavrinLog>();

    public static void Log(string eventName, params object?[]? keyValues) => Instance!._Log(eventName, keyValues);

    public static void SetProperties(params object?[]? keyValues) => Instance!._SetProperties(keyValues);

    public static void GetProperties<T>(Action<GetPropertiesResponse<T>?>? done, params string[]? keys) => Instance!._GetProperties(done, keys);

    void ITavrinEventLog.Log(string eventName, params object?[] keyValues) => _Log(eventName, keyValues);

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
        platform = 4;
        clientId = Prefs.GetString(CLIENT_ID, "");
        if (string.IsNullOrEmpty(clientId))
        {
            // Made once and stored, so later launches report the same client.
            clientId = NewClientId();
            Prefs.SetString(CLIENT_ID, clientId);
        }
        var config = TavrinConfig.CONFIG;
        appToken = config.appToken;
        baseUrl = _configuredUrl = config.eventLogUrl.TrimEnd('/');
        appVersion = GetAppVersion();
        TavrinSdk.eventLog = this;
        // Comes last because the session URL is built from the id, token, address and version set
        // above.
        if (autoStart) SessionStart();
    }

    public string NewClientId()
    {
        var chars = new char[CLIENT_ID_LENGTH];
        for (int i = 0; i < chars.Length; i++) chars[i] = CHARS[Random.Range(0, CHARS.Length)];
        return new string(chars);
    }

    public static int GetAppVersion() => GetAppVersion(Application.version);

    /// <summary>
    /// "1.5" gives 5, or 5002 when abTestId is 2. A version that cannot be parsed is logged and
    /// reported as 1, so start-up goes on.
    /// </summary>
    internal static int GetAppVersion(string version)
    {
        try { return AppVersion.Parse(version); }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Returns at once when a session is open or a request for one is under way, so a delayed retry
    /// that comes late starts no second session.
    /// </summary>
    public void SessionStart()
    {
        // An empty address keeps the client offline: events wait in memory.
        if (sessionId is not null || _sessionStarting || baseUrl.Length == 0) return;
        _sessionStarting = true;
        string path = string.Format(CultureInfo.InvariantCulture, SessionStartPath,
            LogQuery.Escape(appToken), LogQuery.Escape(clientId), appVersion, platform);
        Request<SessionStartResponse>($"{baseUrl}/{path}", OnSessionStart);
    }

    void OnSessionStart(SessionStartResponse? reply)
    {
        _sessionStarting = false;
        if (reply is { status: SessionStartResponse.STATUS_REDIRECT } && FollowRedirect(reply.baseUrl))
        {
            DelayCall(REDIRECT_DELAY, SessionStart);
            return;
        }
        // A reply without a session id, or with one too long to be the service's, opens nothing: it is retried
        // like a failure.
        if (reply is { status: SessionStartResponse.STATUS_OK, sessionId: { Length: > MAX_SESSION_ID_LENGTH } refused })
            Debug.LogWarning($"TavrinLog: refused a session id of {refused.Length} characters (at most {MAX_SESSION_ID_LENGTH}).");
        else if (reply is { status: SessionStartResponse.STATUS_OK, sessionId: { Length: > 0 } id })
        {
            sessionId = id;
            _redirectsInARow = 0;
            Verbose("sessionId: " + id);
            ProcessPending();
            return;
        }
        DelayCall(SESSION_START_RETRY_TIME, SessionStart);
    }

    /// <summary>A redirect is followed only to https, or to the scheme and host of the configured address, and only a few times in a row.</summary>
    bool FollowRedirect(string? target)
    {
        // Refused redirects count too. With MAX_REDIRECTS at 3, the first three may be followed;
        // the fourth restores the configured address and returns false, so the caller waits the
        // longer retry delay.
        if (++_redirectsInARow > MAX_REDIRECTS)
        {
            Debug.LogWarning($"TavrinLog: more than {MAX_REDIRECTS} redirects in a row; starting again from the configured address.");
            baseUrl = _configuredUrl;
            _redirectsInARow = 0;
            return false;
        }
        if (!IsAllowedRedirect(target))
        {
            Debug.LogWarning("TavrinLog: refused a redirect to " + (target ?? "nothing"));
            return false;
        }
        baseUrl = target!.TrimEnd('/');
        return true;
    }

    /// <summary>
    /// A null target does not parse and is refused. Outside https, scheme and host must equal the
    /// configured ones; port and path are not compared.
    /// </summary>
    bool IsAllowedRedirect(string? target)
    {
        if (!Uri.TryCreate(target, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return Uri.TryCreate(_configuredUrl, UriKind.Absolute, out var own)
            && uri.Scheme == own.Scheme && string.Equals(uri.Host, own.Host, StringComparison.OrdinalIgnoreCase);
    }

    public void ProcessPending()
    {
        // While the head entry waits out its retry delay, a failing live send must not try it early: that would
        // spend its tries in a moment and drop it during a short outage.
        if (processPending || _retryWaiting) return;
        Verbose("queue: " + pendingRequests.Count);
        if (pendingRequests.Count == 0) return;
        // The entry is out of the list while in flight; a retry puts it back at the head, so
        // queued events keep their order.
        var entry = pendingRequests[0];
        pendingRequests.RemoveAt(0);
        processPending = true;
        Request<Response>(entry.url, reply =>
        {
            // Cleared before ProcessPending is called again, which would otherwise return at once.
            processPending = false;
            // A parsed reply counts as delivered whatever its status; only null means failure.
            if (reply is not null)
            {
                ProcessPending();
                return;
            }
            entry.retryCount++;
            if (entry.retryCount <= MAX_LOG_RETRIES)
            {
                pendingRequests.Insert(0, entry);
                _retryWaiting = true;
                DelayCall(LOG_RETRY_TIME, () =>
                {
                    _retryWaiting = false;
                    ProcessPending();
                });
            }
            else
            {
                // Dropping the entry lets the ones behind it move on.
                Verbose("discard log: " + entry.url);
                ProcessPending();
            }
        });
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public void _Log(string eventName, params object?[]? keyValues)
    {
        // Pairs throws ArgumentException on an odd list or an absent key or value; TavrinSdk.Send
        // catches it for the facade, but direct callers must expect it.
        string path = $"log/{LogQuery.Escape(appToken)}/{LogQuery.Escape(clientId)}/{LogQuery.Escape(eventName)}";
        Enqueue(LogQuery.BuildUrl(baseUrl, path, LogQuery.Pairs(keyValues)));
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public void _SetProperties(params object?[]? keyValues)
    {
        string path = $"set/{LogQuery.Escape(appToken)}/{LogQuery.Escape(clientId)}";
        Enqueue(LogQuery.BuildUrl(baseUrl, path, LogQuery.Pairs(keyValues)));
    }

    void Enqueue(string url)
    {
        if (sessionId is not null)
        {
            // Sent past the queue, so it can arrive before older events still waiting there.
            Request<Response>(url, reply =>
            {
                if (reply is not null) return;
                pendingRequests.Add(new UrlEntry(url, 1));
                ProcessPending();
            });
            return;
        }
        Verbose("add queue: " + url);
        pendingRequests.Add(new UrlEntry(url, 0));
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public void _GetProperties<T>(Action<GetPropertiesResponse<T>?>? done, params string[]? keys)
    {
        // The two early exits differ: without a session the callback gets a reply with status 1 at
        // once, while with no keys it is not called.
        if (sessionId is null)
        {
            done?.Invoke(new GetPropertiesResponse<T> { status = 1, message = "Session null. Call Start first" });
            return;
        }
        if (keys is null || keys.Length == 0)
        {
            Verbose("Empty keys. Ignore request!");
            return;
        }
        // The array makes ConvertValue write one tagged list: keys "a" and "b" go as keys=_Sa;b.
        var parameters = new List<KeyValuePair<string, object>> { new("keys", keys) };
        string path = $"get/{LogQuery.Escape(appToken)}/{LogQuery.Escape(clientId)}";
        Request(LogQuery.BuildUrl(baseUrl, path, parameters), done);
    }

    public void Request<T>(string url, Action<T?>? done) where T : class => StartCoroutine(DoRequest(url, done));

    IEnumerator DoRequest<T>(string url, Action<T?>? done) where T : class
    {
        Verbose(url);
        var get = HttpGet.Start(url, TimeSpan.FromSeconds(requestTimeout));
        while (!get.isDone) yield return null;
        if (get.tooLarge) Debug.LogWarning($"TavrinLog: refused {get.error}; it counts as no reply.");
        T? reply = null;
        if (get.body is { } body)
        {
            Verbose(body);
            try { reply = JsonSerializer.Deserialize<T>(body, s_json); }
            catch (JsonException e) { Debug.LogException(e); }
        }
        // The completion runs once, whatever it does: a second call would send the event again.
        try { done?.Invoke(reply); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public void DelayCall(int seconds, Action action) => StartCoroutine(Delayed(seconds, action));

    static IEnumerator Delayed(int seconds, Action action)
    {
        // Waits in scaled time, so retries stand still while the time scale is 0.
        yield return new WaitForSeconds(seconds);
        action();
    }

    void Verbose(string line)
    {
        if (verbose) Debug.Log(line);
    }
}
