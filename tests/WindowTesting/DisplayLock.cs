using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tests.Shared;

/// <summary>
/// One window test on a display at a time, across every test process. The test projects run side by side
/// on one virtual screen, which has no window manager: a window opened by another project is stacked over
/// ours, and a click made with the display's real pointer lands in whichever window is on top. The hold is
/// an exclusive lock on a file named after the display, so it ends with its process, however that ends.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    /// <summary>Longer than the slowest window test; past it the test runs anyway and says so.</summary>
    const int PatienceMinutes = 10;
    const int RetryMilliseconds = 50;

    readonly FileStream _file;

    DisplayLock(FileStream file) => _file = file;

    /// <summary>The lock file for the display this process draws on.</summary>
    public static string PathFor(string? display)
    {
        var name = string.Concat((display ?? "none").Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_'));
        return Path.Combine(Path.GetTempPath(), $"window-tests-display{name}.lock");
    }

    /// <summary>Waits for the display, or null when it was not free within <see cref="PatienceMinutes"/> (reported as a diagnostic).</summary>
    public static async Task<DisplayLock?> AcquireAsync(string test, IMessageSink diagnostics, CancellationToken cancel)
    {
        string path = PathFor(Environment.GetEnvironmentVariable("DISPLAY"));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            if (TryAcquire(path) is { } held) return held;
            if (waited.Elapsed.TotalMinutes > PatienceMinutes || cancel.IsCancellationRequested)
            {
                diagnostics.OnMessage(new DiagnosticMessage($"{test}: the display was still held by another test after {waited.Elapsed.TotalMinutes:F0} min; running without it"));
                return null;
            }
            try { await Task.Delay(RetryMilliseconds, cancel); }
            catch (OperationCanceledException) { }
        }
    }

    /// <summary>The lock if no other holder has it now, else null.</summary>
    public static DisplayLock? TryAcquire(string path)
    {
        try
        {
            // FileShare.None takes an exclusive advisory lock on the file, refused at once while another holds it.
            return new DisplayLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public void Dispose() => _file.Dispose();
}
