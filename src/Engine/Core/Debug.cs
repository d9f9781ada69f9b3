namespace Engine;

/// <summary>A line's kind. <see cref="Debug"/> lines are diagnostics for developers, hidden from players by default.</summary>
public enum LogType { Log, Warning, Error, Exception, Assert, Debug }

/// <summary>Where console lines go. The default writes to standard output; tests install a memory sink.</summary>
public interface ILogSink
{
    void Write(LogType type, string message, Exception? exception);
}

public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The environment variable that shows debug lines on the console when set to "debug".</summary>
    public const string LevelVariable = "TRAPDEFENSE_LOG";

    /// <summary>Whether debug lines are written; by default only when <see cref="LevelVariable"/> is "debug".</summary>
    public bool showDebug { get; init; } = Environment.GetEnvironmentVariable(LevelVariable) == "debug";

    public void Write(LogType type, string message, Exception? exception)
    {
        if (type == LogType.Debug && !showDebug) return;
        var writer = type == LogType.Log ? Console.Out : Console.Error;
        string prefix = type switch
        {
            LogType.Debug => "[debug] ",
            LogType.Warning => "[warning] ",
            LogType.Error => "[error] ",
            LogType.Exception => "[exception] ",
            LogType.Assert => "[assert] ",
            _ => "",
        };
        writer.WriteLine(exception is null ? prefix + message : prefix + exception);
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
