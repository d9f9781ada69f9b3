namespace App;

/// <summary>
/// Saves fail quietly by design (the file layer reports nothing), so the App tries its data folder once at
/// start and says so when a save could not land there.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>Why files cannot be written in the folder (made if missing), or null when they can.</summary>
    public static string? Problem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public static string Warning(string folder, string problem)
        => $"Saves and preferences cannot be written to {folder} ({problem}): this run's progress will not be kept.";
}
