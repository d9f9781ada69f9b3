using System.Globalization;

namespace App;

/// <summary>The App's command line: a window by default, or headless.</summary>
public sealed record CommandLine(bool headless, int? frames, string? screenshot, string? dataDir, int? seed)
{
    public const string Usage =
        "usage: App [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N]";

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        bool headless = false;
        int? frames = null, seed = null;
        string? screenshot = null, dataDir = null;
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
                default: throw new ArgumentException($"Unknown option '{arg}'. {Usage}");
            }
        }
        return new CommandLine(headless, frames, screenshot, dataDir, seed);
    }

    static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"Option '{args[i]}' needs a value. {Usage}");
        return args[++i];
    }

    static int Int(string option, string text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v : throw new ArgumentException($"Option '{option}' needs a whole number, not '{text}'.");

    static int PositiveInt(string option, string text)
    {
        int v = Int(option, text);
        return v > 0 ? v : throw new ArgumentException($"Option '{option}' needs a number above 0, not '{text}'.");
    }
}
