using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>What a data file's path held when it was read.</summary>
public enum StoredFileStatus
{
    /// <summary>A regular file within its size limit; its bytes were read.</summary>
    Read,
    Missing,
    /// <summary>A folder, a named pipe, a socket or a terminal: never opened for its content.</summary>
    NotAFile,
    /// <summary>Far larger than the file ever is; left unread.</summary>
    TooLarge,
    /// <summary>There, but it could not be opened or read (no access, an I/O error).</summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="StoredFile.Read"/>: the bytes when read, else why not, in plain words.</summary>
public readonly record struct StoredFileContent(StoredFileStatus status, byte[]? bytes, string? problem);

/// <summary>
/// Reading the game's own data files from a folder that anything may have changed: only regular files are
/// read (a named pipe at a data file's path would block the open for good), never more than a limit that
/// each kind of file sets well above its real size, and a failure to open or read is an outcome, never an
/// exception. Every reader of the data folder goes through here and through <see cref="Load"/>, so a file
/// that is refused or damaged is set aside or skipped with one warning naming it, and play goes on.
/// </summary>
public static class StoredFile
{
    /// <summary>Test seam: runs before a data file is opened; an exception it gives is the open's failure.</summary>
    internal static Func<string, Exception?>? s_openFault;

    // Files that were there but could not be read: what they hold may be whole, so they stay where they are
    // until a write would take their name, and that write keeps them aside first.
    static readonly HashSet<string> s_unread = new(StringComparer.Ordinal);

    static StoredFile() => RuntimeStatics.RegisterReset(static () =>
    {
        lock (s_unread) s_unread.Clear();
    });

    /// <summary>Reads the file at <paramref name="path"/>, refusing anything that is not a regular file or is over <paramref name="limit"/> bytes.</summary>
    public static StoredFileContent Read(string path, long limit)
    {
        if (Directory.Exists(path)) return new(StoredFileStatus.NotAFile, null, "is a folder, not a file");
        if (!File.Exists(path)) return new(StoredFileStatus.Missing, null, null);
        try
        {
            using var stream = Open(path, write: false);
            if (stream is null) return new(StoredFileStatus.Missing, null, null);
            long length = stream.Length;
            if (length > limit) return new(StoredFileStatus.TooLarge, null, $"is {Size(length)}, far more than it ever holds (at most {Size(limit)})");
            var bytes = new byte[length];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            // Read after all (no longer held by another program): its content is what is loaded now.
            lock (s_unread) s_unread.Remove(Path.GetFullPath(path));
            // A file that grew while it was read is judged by what was there when it was opened.
            return new(StoredFileStatus.Read, read == bytes.Length ? bytes : bytes[..read], null);
        }
        catch (NotAFileException e)
        {
            return new(StoredFileStatus.NotAFile, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (s_unread) s_unread.Add(Path.GetFullPath(path));
            return new(StoredFileStatus.Unreadable, null, $"could not be read ({Reason(e)})");
        }
    }

    /// <summary>
    /// The bytes of a data file for a reader that goes on without it when it is not usable: null when it is
    /// missing or refused. A refused file gets one warning, "<paramref name="what"/> PATH ..., and
    /// <paramref name="fallback"/>.": one far too large is set aside unread; a folder, a pipe or a file that
    /// cannot be read is left where it is.
    /// </summary>
    public static byte[]? Load(string path, long limit, string what, string fallback, Action<string>? warn = null)
    {
        warn ??= Debug.LogWarning;
        var content = Read(path, limit);
        switch (content.status)
        {
            case StoredFileStatus.Read:
                return content.bytes;
            case StoredFileStatus.Missing:
                return null;
            case StoredFileStatus.TooLarge:
                warn($"{what} {path} {content.problem}: {SetAsideOrSkip(path)} unread, and {fallback}.");
                return null;
            case StoredFileStatus.NotAFile:
                // A folder stays in the way of every write; anything else is replaced by the next one.
                warn(Directory.Exists(path)
                    ? $"{what} {path} {content.problem}: it is left as it is and skipped, and {fallback}."
                    : $"{what} {path} {content.problem}: it is skipped, and {fallback}; the next write of the file replaces it.");
                return null;
            default:
                warn($"{what} {path} {content.problem}: it is left in place (the next write keeps it aside first), and {fallback}.");
                return null;
        }
    }

    /// <summary>Sets aside a file whose content did not decode, with one warning saying where it went.</summary>
    public static void Damaged(string path, string what, string reason, string fallback, Action<string>? warn = null)
        => (warn ?? Debug.LogWarning)($"{what} {path} is damaged ({reason}): {SetAsideOrSkip(path)}, and {fallback}.");

    /// <summary>"kept as NEW PATH", or why the file could not be moved and stays.</summary>
    static string SetAsideOrSkip(string path)
    {
        try
        {
            return AtomicFile.SetAside(path) is { } aside ? $"kept as {aside}" : "it is gone";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved ({Reason(e)}) and is left in place";
        }
    }

    /// <summary>
    /// Before a write replaces <paramref name="path"/>: a file there that could not be read this run is moved
    /// aside first, with a warning. Throws when it cannot be moved, so the write fails and the file stays.
    /// </summary>
    internal static void BeforeReplace(string path)
    {
        string full = Path.GetFullPath(path);
        lock (s_unread)
        {
            if (!s_unread.Contains(full)) return;
        }
        var aside = AtomicFile.SetAside(path);
        lock (s_unread) s_unread.Remove(full);
        if (aside is not null)
            Debug.LogWarning($"{path} could not be read when the game started, so it was not loaded; it is kept as {aside} and a new one is written.");
    }

    /// <summary>
    /// A stream to append to the regular file at <paramref name="path"/> (made when missing), positioned at
    /// its end and readable too. Throws <see cref="IOException"/> for a folder, a pipe or a file that cannot be opened.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (Directory.Exists(path)) throw new NotAFileException("is a folder, not a file");
        var stream = Open(path, write: true);
        if (stream is null)
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        }
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>The reason of a failed file operation in plain words, for the player and the log.</summary>
    public static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "access is denied";
        const int NoSpace = 28; // ENOSPC (the same number on Linux and macOS); Windows: ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL
        int code = e.HResult & 0xFFFF;
        if (e is IOException && (e.HResult == NoSpace || code == 0x70 || code == 0x27 || e.Message.Contains("No space left", StringComparison.Ordinal)))
            return "the disk is full";
        return e.Message;
    }

    static void CheckFault(string path)
    {
        if (s_openFault?.Invoke(path) is { } fault) throw fault;
    }

    /// <summary>Opens without blocking on a pipe; null when there is nothing at the path (for a write: nothing yet).</summary>
    static FileStream? Open(string path, bool write)
    {
        CheckFault(path);
        if (!Unix.supported)
        {
            if (!File.Exists(path)) return null;
            return write
                ? new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        }
        int fd = Unix.Open(path, write);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is Unix.ENOENT or Unix.ENOTDIR) return null;
            string message = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                Unix.EACCES or Unix.EPERM => new UnauthorizedAccessException(message),
                // A pipe opened for writing with no reader, a socket, a device without a driver.
                Unix.ENXIO or Unix.ENODEV or Unix.EISDIR => new NotAFileException(Unix.KindOf(errno)),
                _ => new IOException(message, errno),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // The lock a .NET stream takes on opening: a file another program holds for itself is not read.
            if (Unix.flock(fd, Unix.LOCK_SH | Unix.LOCK_NB) != 0 && Marshal.GetLastPInvokeError() is int lockError && lockError != Unix.noLocks && lockError != Unix.EINVAL)
                throw new IOException("the file is in use by another program", lockError);
            if ((File.GetAttributes(handle) & FileAttributes.Directory) != 0) throw new NotAFileException("is a folder, not a file");
            var stream = new FileStream(handle, write ? FileAccess.ReadWrite : FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                stream.Dispose();
                throw new NotAFileException("is a named pipe or another kind of special file, not a file");
            }
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static string Size(long bytes) => bytes >= 1 << 20
        ? string.Format(CultureInfo.InvariantCulture, "{0:0.#} MB", bytes / 1048576.0)
        : string.Format(CultureInfo.InvariantCulture, "{0:0.#} KB", bytes / 1024.0);

    /// <summary>Something other than a regular file stands at a data file's path.</summary>
    public sealed class NotAFileException : IOException
    {
        public NotAFileException(string message) : base(message) { }
    }

    /// <summary>open(2) with O_NONBLOCK, which returns at once for a named pipe instead of waiting for its other end.</summary>
    static class Unix
    {
        public const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, ENODEV = 19, ENOTDIR = 20, EISDIR = 21, EINVAL = 22;
        // ENOLCK: a file system that keeps no locks.
        public static readonly int noLocks = OperatingSystem.IsLinux() ? 37 : 77;
        public const int LOCK_SH = 1, LOCK_NB = 4;

        public static readonly bool supported = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

        // O_RDONLY 0, O_RDWR 2 everywhere; the others differ between Linux and the BSDs.
        static readonly int s_flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 // O_NONBLOCK | O_CLOEXEC
            : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000
            : 0x4 | 0x100000;
        static readonly int s_append = OperatingSystem.IsLinux() ? 0x400 : 0x8;

        public static int Open(string path, bool write) => open(path, write ? 2 | s_append | s_flags : s_flags);

        public static string KindOf(int errno) => errno == EISDIR
            ? "is a folder, not a file"
            : "is a named pipe or another kind of special file, not a file";

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc", SetLastError = true)]
        static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}
