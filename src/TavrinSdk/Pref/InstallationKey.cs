using System.Security.Cryptography;
using System.Text;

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
    // The key is 20 letters and a line end; a file far larger is not one this layer wrote.
    const long SizeLimit = 4096;
    const string What = "Tavrin: the installation key file";

    public static string LoadOrCreate(string folder)
    {
        string path = Path.Combine(folder, FileName);
        var content = StoredFile.Read(path, SizeLimit);
        switch (content.status)
        {
            case StoredFileStatus.Read:
                string kept = Encoding.ASCII.GetString(content.bytes!).Trim();
                if (IsWellFormed(kept)) return kept;
                StoredFile.Damaged(path, What, "it does not hold a key", "a new key is made");
                break;
            case StoredFileStatus.TooLarge:
                StoredFile.Load(path, SizeLimit, What, "a new key is made");
                break;
            case StoredFileStatus.NotAFile:
            case StoredFileStatus.Unreadable:
                // Left where it is (a key that cannot be read now may be readable again later). A new random key
                // could not be kept either, and every run would seal its records under another name, leaving the
                // last run's behind; a key worked out from the folder stays the same from run to run.
                Debug.LogWarning($"{What} {path} {content.problem}: it is left as it is, and this installation's records are sealed with a key worked out from its data folder, which stays the same from run to run; records sealed with the kept key cannot be read while it stays so.");
                return Derived(folder);
        }
        string key = RandomNumberGenerator.GetString(Alphabet, Length);
        // A folder that cannot be written keeps nothing anyway (the App says so once at start): the key then
        // serves this run only.
        try { Write(path, key); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return key;
    }

    /// <summary>A key of the usual form that depends only on the data folder's full path.</summary>
    internal static string Derived(string folder)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes("tavrin.key:" + Path.GetFullPath(folder)), hash);
        var key = new StringBuilder(Length);
        for (int i = 0; i < Length; i++) key.Append(Alphabet[hash[i] % Alphabet.Length]);
        return key.ToString();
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
            stream.Write(Encoding.ASCII.GetBytes(key));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
