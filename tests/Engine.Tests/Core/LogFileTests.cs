/*
 * Checks that a log file rolls over between runs, that its lines can be read while it is open, and
 * that failing to create or fill it raises nothing. The tests work on real files: two in a fresh
 * temporary folder they delete afterwards, one on a device that refuses data.
 */
using Xunit;

namespace Engine.Tests.Core;

public class LogFileTests
{
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void EachRunStartsItsFileAndKeepsOnlyTheRunBeforeBesideIt()
    {
        string dir = NewFolder();
        try
        {
            // Three runs are the fewest that show an older log being dropped. Each log is closed
            // at the end of its pass, before the next run opens the same name.
            foreach (var run in new[] { "first", "second", "third" })
            {
                using var log = LogFile.Open(dir, "game")!;
                log.Write(LogType.Log, run + " run", null);
                log.Write(LogType.Warning, "a warning", null);
                // Read while the run still writes it: each line is through at once.
                using var reader = new StreamReader(new FileStream(log.path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                // Each line starts with a 13-character prefix, cut off here so that only the level
                // and text are compared.
                Assert.Equal(new[] { run + " run", "[warning] a warning" }, lines.Select(l => l[13..]));
            }
            Assert.Equal(new[] { "game.log", "game.previous.log" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            Assert.StartsWith("third run", File.ReadAllLines(LogFile.PathIn(dir, "game"))[0][13..]);
            Assert.StartsWith("second run", File.ReadAllLines(LogFile.PreviousPathIn(dir, "game"))[0][13..]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesNoLogFile()
    {
        string dir = NewFolder();
        Directory.CreateDirectory(dir);
        try
        {
            // A regular file stands where a parent folder would be needed, so the folder below it
            // cannot be created.
            File.WriteAllText(Path.Combine(dir, "file"), "");
            Assert.Null(LogFile.Open(Path.Combine(dir, "file", "below"), "game"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AFullDiskEndsTheFileWithoutFailingTheLinesLogged()
    {
        // A device that is always full.
        var log = LogFile.Over("/dev/full", new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
        // Further lines after the first check that logging stays harmless once the device has
        // refused data.
        for (int i = 0; i < 3; i++) log.Write(LogType.Error, new string('x', 100) + i, null);
        log.Dispose();
    }
}
