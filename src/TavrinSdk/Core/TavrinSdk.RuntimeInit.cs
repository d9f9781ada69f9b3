using System.Globalization;
using Tavrin.Core.Pref;

namespace Tavrin;

/// <summary>The SDK start-up and the game-server queries.</summary>
public static partial class TavrinSdk
{
    // Each reply goes to the oldest waiting query it answers: ranks by their board, player records by the player.
    static readonly QueryReplies<string?, SCUserInfo> s_userInfoReplies = new(s => s.OnUserInfo, AnswersUser);
    static readonly QueryReplies<int, SCLeaderBoard> s_boardReplies = new(s => s.OnLeaderBoard, (r, board) => r.leaderBoardId == board);
    static readonly QueryReplies<int, SCMyRank> s_rankReplies = new(s => s.OnMyRank, (r, board) => r.leaderBoardId == board);

    /// <summary>
    /// Restores the device's first-open time and play count, then starts the event log, attribution, analytics
    /// and ads. A step that fails is logged and the next one runs: the start-up always ends initialised.
    /// </summary>
    public static void RuntimeInit()
    {
        Debug.Log("Tavrin SDK RuntimeInit");
        // Must come before InitAds: the ad gates measure time from timeFirstOpen, and a value
        // still at 0 would make the elapsed time the whole Unix time and let the start delays
        // pass.
        RestoreFirstOpen();
        countPlay = Prefs.GetInt(PrefCountPlay, 0);
        Step("TavrinLog.Init", TavrinLog.Init);
        Step("AdjustManager.Init", AdjustManager.Init);
        Step("FirebaseManager.Init", FirebaseManager.Init);
        Step("TavrinAdsSdk.InitAds", TavrinAdsSdk.InitAds);
        isInitialized = true;
    }

    static void RestoreFirstOpen()
    {
        string stored = Prefs.GetString(PrefTimeFirstOpen, "0");
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out timeFirstOpen))
        {
            // A damaged value would otherwise stop the start-up; this start counts as the first.
            Debug.LogWarning($"Tavrin SDK: the stored first-open time '{stored}' is not a number; starting the count again.");
            timeFirstOpen = 0;
        }
        // 0 means no start-up has been recorded. A stored "5000" is kept and the method ends here,
        // while a missing or unreadable value falls through to be replaced by the current second.
        if (timeFirstOpen != 0) return;
        timeFirstOpen = AppUtils.CurrentTimeSeconds;
        Prefs.SetString(PrefTimeFirstOpen, timeFirstOpen.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Catches only what step throws before it returns; work it leaves running, such as
    /// FirebaseManager's chain, is outside this catch.
    /// </summary>
    static void Step(string name, Action step)
    {
        try { step(); }
        catch (Exception e) { Debug.LogError($"Tavrin SDK RuntimeInit: {name} failed: {e.Message}"); }
    }

    public static void UpdateUserInfo(params object?[]? keyValues)
    {
        if (isInitialized && ServerLogger.Instance is { } server) server.UpdateProperty(null, keyValues);
    }

    /// <summary>
    /// Asks the game server for a player's record (no id: the player's own). The callback gets the reply for
    /// that player, or null at once without an initialised SDK or a game-server client. A query that gets no
    /// reply within 30 seconds of real time is dropped and its callback is never called; the same holds for
    /// the rank queries below.
    /// </summary>
    public static void GetUserInfo(string? userId, List<string>? keys, Action<SCUserInfo?>? callback)
    {
        if (Server() is not { } server) { callback?.Invoke(null); return; }
        s_userInfoReplies.Expect(server, userId, callback);
        server.GetUserInfo(userId, keys?.ToArray());
    }

    public static void GetMyUserInfo(List<string>? keys, Action<SCUserInfo?>? callback) => GetUserInfo(null, keys, callback);

    public static void GetTopRank(int boardId, int numRow, List<string>? key, Action<SCLeaderBoard?>? callback)
    {
        if (Server() is not { } server) { callback?.Invoke(null); return; }
        s_boardReplies.Expect(server, boardId, callback);
        server.GetLeaderBoard(boardId, 0, numRow, key?.ToArray());
    }

    public static void GetNearbyMyRank(int boardId, int numAbove, int numBelow, List<string>? key, Action<SCMyRank?>? callback)
    {
        if (Server() is not { } server) { callback?.Invoke(null); return; }
        s_rankReplies.Expect(server, boardId, callback);
        server.GetMyRank(boardId, numAbove, numBelow, key?.ToArray());
    }

    public static void GetMyRank(int boardId, List<string>? key, Action<SCMyRank?>? callback) => GetNearbyMyRank(boardId, 0, 0, key, callback);

    /// <summary>A record answers a query for its player; the player's own query takes a record of the player's
    /// own id, or of no id when the server does not know the player yet.</summary>
    static bool AnswersUser(SCUserInfo reply, string? asked)
    {
        string? id = !string.IsNullOrEmpty(reply.userId) ? reply.userId : reply.userInfo?.id;
        if (!string.IsNullOrEmpty(asked)) return string.Equals(id, asked, StringComparison.Ordinal);
        return string.IsNullOrEmpty(id) || string.Equals(id, RemotePref.Instance.UserInfo?.id, StringComparison.Ordinal);
    }

    /// <summary>
    /// A destroyed engine object can still be referenced by Instance, so the null test alone is not
    /// enough.
    /// </summary>
    static ServerLogger? Server() => isInitialized && ServerLogger.Instance is { } s && IsAlive(s) ? s : null;

    static bool IsAlive(EngineObject o) => EngineObject.IsAlive(o);
}
