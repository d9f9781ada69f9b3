namespace Engine;

/// <summary>
/// Whether the player's progress reaches the disk. The writers of progress report every write of a file; the
/// first failure of a file and its first success after failing are each logged once, naming the file, and
/// <see cref="changed"/> is raised when progress stops being saved and when it is saved again, so the game
/// can tell the player in plain words.
/// </summary>
public static class SaveHealth
{
    static readonly Dictionary<string, string> s_failing = new(StringComparer.Ordinal);
    static string? s_problem;

    static SaveHealth() => RuntimeStatics.RegisterReset(static () =>
    {
        lock (s_failing)
        {
            s_failing.Clear();
            s_problem = null;
        }
        changed = null;
    });

    /// <summary>Raised on the thread that reported, when <see cref="problem"/> turns from none to a reason or back.</summary>
    public static event Action? changed;

    /// <summary>Why progress cannot be saved now, in plain words ("the disk is full"); null while saves land.</summary>
    public static string? problem
    {
        get { lock (s_failing) return s_problem; }
    }

    /// <summary>A write of <paramref name="path"/> failed.</summary>
    public static void Failed(string path, Exception failure) => Failed(path, StoredFile.Reason(failure));

    /// <summary>
    /// A write of <paramref name="path"/>, or a check of the folder it lives in, failed for <paramref name="reason"/>;
    /// <paramref name="logged"/> when the caller has said so in the log already.
    /// </summary>
    public static void Failed(string path, string reason, bool logged = false)
    {
        bool first, turned;
        lock (s_failing)
        {
            first = s_failing.TryAdd(path, reason);
            turned = s_problem is null;
            s_problem = reason;
        }
        if (first && !logged) Debug.LogWarning($"{path} could not be saved ({reason}); the game goes on, and what changed since the last save is kept only until it quits.");
        if (turned) changed?.Invoke();
    }

    /// <summary>A write of <paramref name="path"/> landed.</summary>
    public static void Saved(string path)
    {
        bool was, turned;
        lock (s_failing)
        {
            if (s_failing.Count == 0) return;
            was = s_failing.Remove(path);
            // A folder found wanting (at start) is fine again once a file in it is written.
            foreach (var failing in s_failing.Keys.ToArray())
                if (path.StartsWith(failing.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    was |= s_failing.Remove(failing);
            turned = was && s_failing.Count == 0;
            if (turned) s_problem = null;
        }
        if (was) Debug.LogWarning($"{path} was saved again.");
        if (turned) changed?.Invoke();
    }
}
