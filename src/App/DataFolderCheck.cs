namespace App;

/// <summary>
/// The App tries its data folder once at start, writing and removing a file of the size of a few saves, so a
/// folder that cannot be written, or a disk that is full, is said at once rather than at the first save.
/// </summary>
public static class DataFolderCheck
{
    // More than one save of every block and the preferences together: a disk with less room than this
    // cannot take the saves of a run.
    const int ProbeSize = 16 << 10;

    // The last folder found wanting, for the world's start: the player is told in the window as well.
    static (string folder, string problem)? s_found;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    static void ReportToTheGame()
    {
        if (s_found is not var (folder, problem)) return;
        s_found = null;
        SaveHealth.Failed(folder, problem, logged: true);
    }

    /// <summary>Why files cannot be written in the folder (made if missing), in plain words, or null when they can.</summary>
    public static string? Problem(string folder)
    {
        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(new byte[ProbeSize]);
                stream.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            s_found = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(probe); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or NotSupportedException) { }
            s_found = (folder, Engine.StoredFile.Reason(e));
            return s_found.Value.problem;
        }
    }

    public static string Warning(string folder, string problem)
        => $"Saves and preferences cannot be written to {folder} ({problem}): this run's progress will not be kept.";
}
