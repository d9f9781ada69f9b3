/*
 * Turns the argument list into one immutable record, or throws an ArgumentException whose message
 * can be shown to the user. Parse walks the list once; options that take a value fetch it through
 * Value, which moves the shared index on, and numbers and addresses then pass through a checking
 * helper. Options left out stay null or false, so a caller can tell "not given" from any accepted
 * value. Nothing is started, opened or written here.
 */
using System.Globalization;

namespace App;

/// <summary>The App's command line: a window by default, or headless.</summary>
public sealed record CommandLine(bool headless, int? frames, string? screenshot, string? dataDir, int? seed)
{
    public const string Usage =
        "usage: App [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N] [--event-log URL] [--game-server URL] [--help]";

    /// <summary>The run's log file in the data folder is this name with ".log"; the previous run's, with ".previous.log".</summary>
    public const string LogName = "trapdefense";

    /// <summary>What <c>--help</c> prints.</summary>
    public static string helpText => $"""
        {Usage}

          --headless         run without a window (for machines without a display)
          --frames N         quit after N frames
          --screenshot FILE  write the last frame drawn to FILE as a PNG (needs a window)
          --data-dir DIR     where saves and preferences live; also the {AppSettings.DataDirVariable}
                             environment variable; by default the per-user data folder
                             ({defaultDataFolder})
          --seed N           a repeatable run
          --event-log URL    the event-log service for this run (ending in /log/v1)
          --game-server URL  the game server for this run (Socket.IO, path /socket.io/)
          -h, --help         print this and exit

        The console shows warnings and errors (a development build its information lines too);
        {Engine.ConsoleLogSink.LevelVariable}=debug, info, warning or error sets its level. Every line of a run, at every level,
        goes to {LogName}.log in the data folder; the run before keeps its lines in {LogName}.previous.log.
        """;

    /// <summary>True when <c>--help</c> or <c>-h</c> was given: print <see cref="helpText"/> and run nothing.</summary>
    public bool help { get; init; }

    /// <summary>
    /// Null unless the option was given; otherwise an absolute http or https address, exactly as
    /// typed.
    /// </summary>
    public string? eventLogUrl { get; init; }
    public string? gameServer { get; init; }

    static string defaultDataFolder => new AppSettings().defaultDataPath;

    /// <summary>
    /// Order does not matter, and a repeated option keeps its last value: "--frames 10 --frames 20"
    /// gives 20. Matching is case-sensitive.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        bool headless = false, help = false;
        int? frames = null, seed = null;
        string? screenshot = null, dataDir = null, eventLog = null, gameServer = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless": headless = true; break;
                case "--frames": frames = PositiveInt(arg, Value(args, ref i)); break;
                case "--seed": seed = Int(arg, Value(args, ref i)); break;
                case "--screenshot": screenshot = Value(args, ref i); break;
                case "--data-dir": dataDir = Value(args, ref i); break;
                case "--event-log": eventLog = Url(arg, Value(args, ref i)); break;
                case "--game-server": gameServer = Url(arg, Value(args, ref i)); break;
                // Parsing goes on after this, so a bad option later in the list still throws even
                // when help was asked for.
                case "--help" or "-h": help = true; break;
                default: throw new ArgumentException($"Unknown option '{arg}'. {Usage}");
            }
        }
        return new CommandLine(headless, frames, screenshot, dataDir, seed) { help = help, eventLogUrl = eventLog, gameServer = gameServer };
    }

    // An empty value would silently mean "not given" further on (the default data folder, for one).
    static string Value(IReadOnlyList<string> args, ref int i)
    {
        // The next argument is taken whatever it looks like, which is what lets "--seed -5" work.
        if (i + 1 >= args.Count) throw new ArgumentException($"Option '{args[i]}' needs a value. {Usage}");
        // Advancing the caller's index keeps the loop from reading the value as an option of its
        // own.
        string value = args[++i];
        // The index now points at the value, so the option's name is one back.
        if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"Option '{args[i - 1]}' needs a value, not an empty one. {Usage}");
        return value;
    }

    static string Url(string option, string text)
        => Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? text : throw new ArgumentException($"Option '{option}' needs an http or https address, not '{text}'.");

    /// <summary>
    /// The invariant culture makes a number read alike on every machine. A sign is accepted; "1.5",
    /// "1,000" and 2147483648, one past the int range, are refused.
    /// </summary>
    static int Int(string option, string text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v : throw new ArgumentException($"Option '{option}' needs a whole number, not '{text}'.");

    static int PositiveInt(string option, string text)
    {
        // Text that is no number fails here with Int's message; 0 and -3 get through to the range
        // check below.
        int v = Int(option, text);
        return v > 0 ? v : throw new ArgumentException($"Option '{option}' needs a number above 0, not '{text}'.");
    }
}
