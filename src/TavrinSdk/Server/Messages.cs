/*
 * Defines what travels between ServerLogger and the game server: the event names, and one plain
 * data class per message. The EventIO attribute ties each class to its event, so a request and its
 * reply can share a name, as CSLeaderBoard and SCLeaderBoard do. Classes starting with CS are
 * filled by ServerLogger and sent; those starting with SC are handed to its reply methods. Log
 * events have no class of their own and go out as a map of texts, with EventCache holding those
 * made while offline.
 */
namespace Tavrin;

#pragma warning disable IDE1006 // the game server's own event names
/// <summary>The game server's event names.</summary>
public static class Events
{
    public const string INIT_SESSION = "init_session";
    public const string LOG = "log";
    public const string GAME_SESSION = "game_session";
    public const string UPDATE_PROPERTY = "update_property";
    public const string LEADER_BOARD = "leader_board";
    public const string MY_RANK = "my_rank";
    public const string FETCH_RANK = "fetch_rank";
    public const string RANK_NOTIFY = "rank_notify";
    public const string UPDATE_RANK = "update_rank";
    public const string RANGE_BOARD = "range_board";
    public const string USER_INFO = "user_info";
}
#pragma warning restore IDE1006

// Messages to the server: their fields, in this order, are the wire form.

[EventIO(Events.INIT_SESSION)]
public sealed class CSInitSession
{
    public string? accessToken;
    public int platform;
    public int version;
    public string? timeZone;
    public string? advertId;
    public int remoteConfigId;
    public int launchCount;
    public string? packageName;
    public int appId;
    public string[]? properties;

    /// <summary>
    /// Fills in what depends on the device alone, so SendInitSession need not set it. An object
    /// initializer runs after this constructor and could still replace either value.
    /// </summary>
    public CSInitSession()
    {
        timeZone = TimeZoneInfo.Local.StandardName;
        packageName = Application.identifier;
    }
}

[EventIO(Events.GAME_SESSION)]
public sealed class CSGameSession
{
    public float sessionTime;
    public int launchCount;
    /// <summary>
    /// Null until the first "game_session" reply has given an id, which later reports then repeat.
    /// </summary>
    public string? sessionId;
    public List<int>? actions;
}

[EventIO(Events.UPDATE_PROPERTY)]
public sealed class CSUpdateProperty
{
    /// <summary>
    /// Both sides are text: ServerLogger.UpdateProperty turns each value into its
    /// culture-independent form before adding it, so 1.5 is stored as "1.5".
    /// </summary>
    public Dictionary<string, string> keyValues = new();
    public string[]? properties;
}

[EventIO(Events.LEADER_BOARD)]
public sealed class CSLeaderBoard
{
    public int leaderBoardId;
    public int from;
    public int to;
    public string[]? properties;
}

[EventIO(Events.MY_RANK)]
public sealed class CSMyRank
{
    public int leaderBoardId;
    public int above;
    public int below;
    public string[]? properties;
}

[EventIO(Events.FETCH_RANK)]
public sealed class CSFetchRank
{
    public int leaderBoardId;
    public string? userId;
}

[EventIO(Events.RANGE_BOARD)]
public sealed class CSRangeBoard
{
    public int leaderBoardId;
    public double startScore;
    public bool startScoreInclusive;
    public double endScore;
    public bool endScoreInclusive;
    public int offset;
    public int count;
    public string[]? properties;
}

[EventIO(Events.USER_INFO)]
public sealed class CSUserInfo
{
    public string? userId;
    public string[]? properties;
}

// Messages from the server; members missing from the JSON keep their defaults.

[EventIO(Events.INIT_SESSION)]
public sealed class SCInitSession
{
    /// <summary>
    /// ServerLogger.OnInitSession stores this in RemotePref, and the next CSInitSession sends it
    /// back.
    /// </summary>
    public string? accessToken;
    public UserInfo? userInfo;
}

[EventIO(Events.GAME_SESSION)]
public sealed class SCGameSession
{
    public string? id;
}

[EventIO(Events.LEADER_BOARD)]
public sealed class SCLeaderBoard
{
    public UserInfo[]? userInfos;
    public int leaderBoardId;
}

[EventIO(Events.MY_RANK)]
public sealed class SCMyRank
{
    public UserInfo[]? userInfos;
    public int leaderBoardId;
}

[EventIO(Events.RANGE_BOARD)]
public sealed class SCRangeBoard
{
    public UserInfo[]? userInfos;
    public int leaderBoardId;
    public int offset;
    public int count;
}

[EventIO(Events.RANK_NOTIFY)]
public sealed class SCRankNotify
{
    public long rankBelowFrom;
    public long rankBelowTo;
    public UserInfo? below;
    public UserInfo? above;
    public long rankAboveFrom;
    public long rankAboveTo;
    public int leaderBoardId;
}

[EventIO(Events.UPDATE_RANK)]
public sealed class SCUpdateRank
{
    public string? id;
    public long rank;
    public long total;
    public int leaderBoardId;
}

[EventIO(Events.USER_INFO)]
public sealed class SCUserInfo
{
    public UserInfo? userInfo;
    public string? userId;
}

/// <summary>A log entry kept to be sent again.</summary>
public sealed class EventCache
{
    public string eventName;
    /// <summary>
    /// The caller's alternating keys and values, as given to ServerLogger.Log and not yet turned to
    /// text, so that the entry can simply be passed through Log again.
    /// </summary>
    public List<object?> parameters;

    public EventCache(string eventName, List<object?> parameters)
    {
        this.eventName = eventName;
        this.parameters = parameters;
    }
}
