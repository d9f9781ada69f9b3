namespace Engine;

/// <summary>A line's kind. <see cref="Debug"/> lines are diagnostics for developers, hidden from players by default.</summary>
public enum LogType { Log, Warning, Error, Exception, Assert, Debug }

/// <summary>Where console lines go. The default writes to standard output; tests install a memory sink.</summary>
public interface ILogSink
{
    void Write(LogType type, string message, Exception? exception);
}

/// <summary>How much a sink shows: lines at this level and above.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The console: lines at <see cref="level"/> and above, information on standard output, the rest on standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The environment variable that sets the console's level: "debug", "info", "warning" or "error".</summary>
    public const string LevelVariable = "TRAPDEFENSE_LOG";

    /// <summary>The lowest level written; by default the one <see cref="LevelVariable"/> names, else information.</summary>
    public LogLevel level { get; init; } = LevelFromEnvironment() ?? LogLevel.Info;

    /// <summary>The level <see cref="LevelVariable"/> names; null when it is not set or names none.</summary>
    public static LogLevel? LevelFromEnvironment() => ParseLevel(Environment.GetEnvironmentVariable(LevelVariable));

    public static LogLevel? ParseLevel(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };

    public void Write(LogType type, string message, Exception? exception)
    {
        if (LogLine.Level(type) < level) return;
        var writer = type == LogType.Log ? Console.Out : Console.Error;
        writer.WriteLine(LogLine.Text(type, message, exception));
    }
}

/// <summary>A line as the console and the log file write it: a level prefix (none for information), then the message.</summary>
public static class LogLine
{
    public static LogLevel Level(LogType type) => type switch
    {
        LogType.Debug => LogLevel.Debug,
        LogType.Log => LogLevel.Info,
        LogType.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };

    public static string Text(LogType type, string message, Exception? exception)
    {
        string prefix = type switch
        {
            LogType.Debug => "[debug] ",
            LogType.Warning => "[warning] ",
            LogType.Error => "[error] ",
            LogType.Exception => "[exception] ",
            LogType.Assert => "[assert] ",
            _ => "",
        };
        return exception is null ? prefix + message : prefix + exception;
    }
}

/// <summary>
/// Hands every line to each of its sinks, in order, one line at a time: lines logged from other threads (the
/// remote settings' worker) come in the same order everywhere.
/// </summary>
public sealed class TeeLogSink : ILogSink
{
    readonly ILogSink[] _sinks;
    readonly object _gate = new();

    public TeeLogSink(params ILogSink[] sinks) => _sinks = sinks;

    public void Write(LogType type, string message, Exception? exception)
    {
        lock (_gate)
            foreach (var sink in _sinks) sink.Write(type, message, exception);
    }
}

/// <summary>A sink that keeps every line, for tests and for the in-game debug view.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly record struct Entry(LogType type, string message, Exception? exception);

    readonly List<Entry> _entries = new();
    readonly object _gate = new();

    public IReadOnlyList<Entry> entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public void Write(LogType type, string message, Exception? exception)
    {
        lock (_gate) _entries.Add(new Entry(type, message, exception));
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.message.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}

/// <summary>The engine console. Rich-text colour tags in messages are kept as written.</summary>
public static class Debug
{
    static ILogSink s_sink = new ConsoleLogSink();

    /// <summary>Development build flag; the desktop App sets it from its build configuration or command line.</summary>
    public static bool isDebugBuild { get; set; } = true;

    public static ILogSink sink
    {
        get => s_sink;
        set => s_sink = value ?? new ConsoleLogSink();
    }

    public static void Log(object? message) => s_sink.Write(LogType.Log, Text(message), null);
    /// <summary>A developer's diagnostic line (the native libraries' own messages among them); hidden on the console unless asked for.</summary>
    public static void LogDebug(object? message) => s_sink.Write(LogType.Debug, Text(message), null);
    public static void LogWarning(object? message) => s_sink.Write(LogType.Warning, Text(message), null);
    public static void LogError(object? message) => s_sink.Write(LogType.Error, Text(message), null);
    public static void LogException(Exception exception) => s_sink.Write(LogType.Exception, exception.Message, exception);
    public static void LogFormat(string format, params object?[] args) => Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogWarningFormat(string format, params object?[] args) => LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void Assert(bool condition, string? message = null)
    {
        if (!condition) s_sink.Write(LogType.Assert, message ?? "Assertion failed", null);
    }

    static string Text(object? message) => message?.ToString() ?? "Null";
}
