/*
 * Gets the clipboard text by running the first suitable helper program found on PATH and capturing
 * its standard output. Read walks the reader table in order, using OnPath to skip programs that
 * are not installed, and throws if none is left.
 */
using System.Diagnostics;

namespace DataTool;

/// <summary>Reads the desktop clipboard through the usual command-line helpers.</summary>
public static class Clipboard
{
    public const string Missing = "no clipboard reader found: install xclip, xsel or wl-clipboard, or pipe the text on standard input";

    /// <summary>
    /// Order is preference: under Wayland wl-paste is tried first, and the other two remain as
    /// fallbacks.
    /// </summary>
    static readonly (string program, string[] arguments, bool wayland)[] s_readers =
    {
        ("wl-paste", new[] { "--no-newline" }, true),
        ("xclip", new[] { "-selection", "clipboard", "-out" }, false),
        ("xsel", new[] { "--clipboard", "--output" }, false),
    };

    /// <summary>The clipboard text; throws with <see cref="Missing"/> when no reader is installed.</summary>
    public static string Read()
    {
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        foreach (var (program, arguments, forWayland) in s_readers)
        {
            if (forWayland && !wayland) continue;
            var path = OnPath(program);
            if (path is null) continue;
            var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {program}");
            // Output is drained before waiting for exit, because a helper blocked on a full pipe
            // would never finish.
            var text = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode == 0) return text;
            // Once a helper has been started its failure is final: the loop does not go on to the
            // next one.
            throw new InvalidOperationException($"{program} could not read the clipboard: {process.StandardError.ReadToEnd().Trim()}");
        }
        throw new InvalidOperationException(Missing);
    }

    static string? OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        // Null tells Read to try the next reader.
        return null;
    }
}
