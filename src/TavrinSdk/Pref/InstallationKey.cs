using System.Security.Cryptography;

namespace Tavrin.Core.Pref;

/// <summary>
/// The random cipher key of one installation, kept in a file of the data folder that only the user may read,
/// so records stay readable across runs and no two installations share a key.
/// </summary>
internal static class InstallationKey
{
    public const string FileName = "tavrin.key";
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    const int Length = 20;

    public static string LoadOrCreate(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            string kept = File.ReadAllText(path).Trim();
            if (IsWellFormed(kept)) return kept;
            string? aside = AtomicFile.SetAside(path);
            Debug.LogWarning($"Tavrin: the installation key file was damaged; kept as {aside} and a new key made.");
        }
        string key = RandomNumberGenerator.GetString(Alphabet, Length);
        // A folder that cannot be written keeps nothing anyway (the App says so once at start): the key then
        // serves this run only.
        try { Write(path, key); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return key;
    }

    static bool IsWellFormed(string key)
    {
        if (key.Length != Length) return false;
        foreach (char c in key)
            if (!Alphabet.Contains(c)) return false;
        return true;
    }

    // Created with user-only rights from the start, so the key is never readable by others, even briefly.
    static void Write(string path, string key)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(key));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
