using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Every line of a run, at every level, in a file of the data folder, each after the time it was written. The
/// previous run's file is kept beside it (<c>NAME.previous.log</c>), so a report can quote the run that failed
/// even after the game was started again. Lines are written through at once: a run that ends abruptly keeps
/// what it logged.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    readonly object _gate = new();
    StreamWriter? _writer;

    LogFile(string path, StreamWriter writer)
    {
        this.path = path;
        _writer = writer;
    }

    /// <summary>The file being written.</summary>
    public string path { get; }

    /// <summary>The file of this run in <paramref name="folder"/>: <c>NAME.log</c>.</summary>
    public static string PathIn(string folder, string name) => Path.Combine(folder, name + ".log");

    /// <summary>The previous run's file in <paramref name="folder"/>: <c>NAME.previous.log</c>.</summary>
    public static string PreviousPathIn(string folder, string name) => Path.Combine(folder, name + ".previous.log");

    /// <summary>
    /// Moves the last run's file aside and starts this run's; null (the run goes on without a log file) when the
    /// folder cannot be written.
    /// </summary>
    public static LogFile? Open(string folder, string name)
    {
        string path = PathIn(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Move(path, PreviousPathIn(folder, name), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A log file over a stream opened elsewhere (tests: a device that is always full).</summary>
    internal static LogFile Over(string path, Stream stream) => new(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });

    public void Write(LogType type, string message, Exception? exception)
    {
        string line = DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + LogLine.Text(type, message, exception);
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk ends the file, not the game; the console still has the warnings.
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    // Closing flushes what is left, which fails again on a full disk.
    void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
