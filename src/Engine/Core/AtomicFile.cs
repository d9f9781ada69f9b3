namespace Engine;

/// <summary>
/// Replaces files so that a crash at any moment leaves either the old or the new content:
/// write a temporary file beside the target, flush it to disk, then rename it over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test seam: runs between the flushed temporary file and the rename.</summary>
    internal static Action<string>? s_beforeRename;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // A folder at the path would refuse the rename with a less helpful message; a file there that could
        // not be read this run is kept aside, not written over.
        if (Directory.Exists(path)) throw new StoredFile.NotAFileException("a folder is where the file should be");
        StoredFile.BeforeReplace(path);
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            s_beforeRename?.Invoke(path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves an unreadable file out of the way (never deleting it) and returns where it went.</summary>
    public static string? SetAside(string path)
    {
        if (!File.Exists(path)) return null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target);
        return target;
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
