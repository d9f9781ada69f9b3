using System.Globalization;
using System.Text.Json;
using Tavrin.Core.Pref;

namespace Tavrin;

/// <summary>
/// The game-server client: introduces the device on every connection, reports game sessions when the app
/// loses focus or pauses, forwards analytics events as "log", and asks for leaderboards, ranks and players.
/// Each reply raises its designer-bound list.
/// </summary>
public sealed class ServerLogger : SocketConnection, ILogger
{
#pragma warning disable IDE1006 // the system's own names, kept as designed
    public static ServerLogger? Instance;
#pragma warning restore IDE1006

    static ServerLogger() => RuntimeStatics.RegisterReset(static () => Instance = null);

    public readonly List<int> sessionActions = new();
    public float sessionTime;
    public string? sessionId;
    public int appVersion = 1;
    public int appId = 1;
    public string[]? userProperties;
#pragma warning disable IDE1006 // designer-bound lists, named as designed
    public PersistentEvent<SCLeaderBoard> OnLeaderBoard = new();
    public PersistentEvent<SCMyRank> OnMyRank = new();
    public PersistentEvent<SCRangeBoard> OnRangeBoard = new();
    public PersistentEvent<SCRankNotify> OnRankNotify = new();
    public PersistentEvent<SCUpdateRank> OnUpdateRank = new();
    public PersistentEvent<SCUserInfo> OnUserInfo = new();
#pragma warning restore IDE1006
    /// <summary>
    /// Logs made while not connected. Each is sent once, as soon as a connection's session has started again
    /// (its "init_session" reply) or after a "game_session" reply, whichever comes first; what is left at quit
    /// is named in the console.
    /// </summary>
    public readonly List<EventCache> listEventLogOffline = new();

    /// <summary>
    /// Has an effect only once OnCreate has set Instance; before that it just logs. The values set
    /// here replace the field defaults and are read at each SendInitSession, so they reach the
    /// server only in introductions sent afterwards.
    /// </summary>
    public static void Init()
    {
        Debug.Log("Init ServerLogger");
        if (Instance is null) return;
        Instance.appId = -1;
        Instance.appVersion = GetAppVersion();
    }

    /// <summary>Like the event log's, but a version that does not fit reaches the caller.</summary>
    public static int GetAppVersion() => AppVersion.Parse(Application.version);

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    protected override void OnBegin()
    {
        // Without an address (offline settings) the client stays unconnected; sends are dropped.
        if (string.IsNullOrEmpty(serverAddress) && string.IsNullOrEmpty(TavrinConfig.CONFIG.serverAddress)) autoConnect = false;
        else base.OnBegin();
        // Counted and saved with or without a server address, so launches made offline are
        // included in the count sent later.
        RemotePref.Instance.LaunchCount++;
        RemotePref.Instance.Save();
    }

    protected override void OnServerConnect(SocketClient socket, SocketPacket packet, IReadOnlyList<JsonElement> args)
    {
        base.OnServerConnect(socket, packet, args);
        SendInitSession();
    }

    /// <summary>
    /// Raises isConnected itself, because Log reads that flag to choose between sending and keeping
    /// an event.
    /// </summary>
    protected override void OnReconnect(SocketClient socket, SocketPacket packet, IReadOnlyList<JsonElement> args)
    {
        isConnected = true;
        SendInitSession();
    }

    void SendInitSession()
    {
        var pref = RemotePref.Instance;
        Send(new CSInitSession
        {
            appId = appId,
            accessToken = pref.AccessToken,
            platform = 4,
            properties = userProperties,
            version = appVersion,
            advertId = null,
            launchCount = pref.LaunchCount,
            remoteConfigId = pref.RemoteConfigId,
        });
    }

    /// <summary>
    /// Adds up frame times. Nothing in this class sets the total back, so each session report
    /// carries the time so far, not the time since the last report.
    /// </summary>
    protected override void Update() => sessionTime += Time.deltaTime;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SendGameSession();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) SendGameSession();
    }

    /// <summary>
    /// The actions are copied because sessionActions goes on growing after the message is built.
    /// The list is not emptied here, so a later report repeats the earlier actions along with the
    /// new ones.
    /// </summary>
    void SendGameSession() => Send(new CSGameSession
    {
        sessionTime = sessionTime,
        launchCount = RemotePref.Instance.LaunchCount,
        sessionId = sessionId,
        actions = new List<int>(sessionActions),
    });

    public void AddGameSession(params int[]? actions)
    {
        if (actions is not null) sessionActions.AddRange(actions);
    }

    public void OnGameSession(SCGameSession reply)
    {
        Debug.Log("ServerLogger: OnGameSession, sessionId=" + reply.id);
        sessionId = reply.id;
        SendKept();
    }

    // Each kept entry goes out once; sending them on every reply would repeat them for ever. An entry that
    // meets a lost connection again is kept again.
    void SendKept()
    {
        if (listEventLogOffline.Count == 0) return;
        var kept = listEventLogOffline.ToArray();
        listEventLogOffline.Clear();
        foreach (var entry in kept) Log(entry.eventName, entry.parameters.ToArray());
    }

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        if (listEventLogOffline.Count == 0) return;
        Debug.LogWarning($"ServerLogger: {listEventLogOffline.Count} log(s) never reached the game server: "
            + string.Join(", ", listEventLogOffline.Select(e => e.eventName)));
    }

    public void OnInitSession(SCInitSession reply)
    {
        var pref = RemotePref.Instance;
        pref.AccessToken = reply.accessToken;
        pref.UserInfo = reply.userInfo;
        pref.Save();
        Debug.Log("OnInitSession: " + JsonEncoder.ToJson(new SCInitSession { accessToken = Mask(reply.accessToken), userInfo = reply.userInfo }));
        // The server knows the player again: what was logged while it was away goes out now.
        SendKept();
    }

    /// <summary>Tokens shorter than this are masked whole in log lines.</summary>
    internal const int MaskShownFrom = 12;

    /// <summary>A token in a log line: the first four characters of a long one, nothing of a short one.</summary>
    public static string? Mask(string? token) => token is null ? null : token.Length < MaskShownFrom ? "***" : token[..4] + "***";

    public void ReceiveLeaderBoard(SCLeaderBoard reply) => Raise(OnLeaderBoard, reply, "ReceiveLeaderBoard: ");
    public void ReceiveMyRank(SCMyRank reply) => Raise(OnMyRank, reply, "ReceiveMyRank: ");
    public void ReceiveRankNotify(SCRankNotify reply) => Raise(OnRankNotify, reply, "ReceiveRankNotify: ");
    public void ReceiveUpdateRank(SCUpdateRank reply) => Raise(OnUpdateRank, reply, "ReceiveUpdateRank: ");
    public void ReceiveRangeBoard(SCRangeBoard reply) => Raise(OnRangeBoard, reply, "ReceiveRangeBoard: ");
    public void ReceiveUserInfo(SCUserInfo reply) => Raise(OnUserInfo, reply, "ReceiveUserInfo: ");

    /// <summary>
    /// The listeners run before the log line is written, so a change they make to the reply shows
    /// up in it.
    /// </summary>
    static void Raise<T>(PersistentEvent<T> list, T reply, string prefix)
    {
        list.Invoke(reply);
        Debug.Log(prefix + JsonEncoder.ToJson(reply));
    }

    /// <summary>
    /// Takes alternating keys and values: "level", 3, "item", null under the name "win" becomes
    /// level=3, event=win, as the incomplete pair is skipped. An empty or odd-length list, or a
    /// missing socketManager, drops the event without keeping it. Keys must differ from each other
    /// and from "event", since Add throws on a repeated key.
    /// </summary>
    public void Log(string eventName, object?[]? parameters)
    {
        if (parameters is null || socketManager is null || parameters.Length == 0 || parameters.Length % 2 != 0) return;
        var map = new Dictionary<string, string>();
        for (int i = 0; i < parameters.Length; i += 2)
        {
            if (parameters[i] is null || parameters[i + 1] is null) continue;
            map.Add(Text(parameters[i]), Text(parameters[i + 1]));
        }
        map.Add("event", eventName);
        // Checked after the map is built, so a list with repeated keys throws here and now and is
        // never kept to fail on resending. The raw parameters are copied, not the map, because Log
        // adds "event" again when the entry is resent.
        if (!isConnected)
        {
            listEventLogOffline.Add(new EventCache(eventName, new List<object?>(parameters)));
            return;
        }
        Send(Events.LOG, map);
    }

    /// <summary>
    /// The extra parameters must also come in pairs: one stray value makes 6 + 1 = 7 entries, and
    /// Log then drops the whole event. They must not reuse the three keys set here.
    /// </summary>
    public void LogAdRevenue(string source, double revenue, string currencyCode, object?[]? otherParameters)
    {
        var list = new List<object?> { "source", source, "revenue", revenue, "currency", currencyCode };
        if (otherParameters is not null) list.AddRange(otherParameters);
        Log("ad_revenue", list.ToArray());
    }

    public void UpdateProperty(params object?[]? keyValues) => UpdateProperty(null, keyValues);

    /// <summary>
    /// Stricter than Log: an odd count or a null inside a pair throws, and nothing is sent, since
    /// Send comes after the last check. The reported position is the key's index in the array, so
    /// the second pair is "at 2".
    /// </summary>
    public void UpdateProperty(string[]? properties, params object?[]? keyValues)
    {
        if (keyValues is null || keyValues.Length == 0) return;
        if (keyValues.Length % 2 != 0) throw new ArgumentException("keyValues must hold pairs of a key and a value", nameof(keyValues));
        var message = new CSUpdateProperty { properties = properties };
        for (int i = 0; i < keyValues.Length; i += 2)
        {
            if (keyValues[i] is null || keyValues[i + 1] is null) throw new ArgumentException($"the pair at {i} is incomplete", nameof(keyValues));
            message.keyValues.Add(Text(keyValues[i]), Text(keyValues[i + 1]));
        }
        Send(message);
    }

    /// <summary>
    /// Returns nothing to wait on; the answer reaches whoever listens to OnLeaderBoard, with
    /// leaderBoardId telling which board it is for.
    /// </summary>
    public void GetLeaderBoard(int leaderBoardId, int from, int to, string[]? properties) =>
        Send(new CSLeaderBoard { leaderBoardId = leaderBoardId, from = from, to = to, properties = properties });

    public void GetMyRank(int leaderBoardId, int above, int below, string[]? properties) =>
        Send(new CSMyRank { leaderBoardId = leaderBoardId, above = above, below = below, properties = properties });

    public void FetchRank(int leaderBoardId, string? userId) => Send(new CSFetchRank { leaderBoardId = leaderBoardId, userId = userId });

    public void GetRangeBoard(int leaderBoardId, double startScore, bool startScoreInclusive, double endScore, bool endScoreInclusive,
        int offset, int count, string[]? properties) =>
        Send(new CSRangeBoard
        {
            leaderBoardId = leaderBoardId, startScore = startScore, startScoreInclusive = startScoreInclusive,
            endScore = endScore, endScoreInclusive = endScoreInclusive, offset = offset, count = count, properties = properties,
        });

    public void GetUserInfo(string? userId, string[]? properties) => Send(new CSUserInfo { userId = userId, properties = properties });

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the device's language, so 0.5 is sent
    /// as "0.5" and never as "0,5".
    /// </summary>
    static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
