/*
 * Checks that reading a stored file reports every tested condition as a status instead of
 * throwing, and that a later write does not destroy content that could not be read. Each test puts
 * a real file, folder or pipe in the data folder of its own world. Refused access is simulated
 * through a static hook on the reader, which must be cleared again before other code opens files.
 */
using System.Diagnostics;
using Xunit;

namespace Engine.Tests.Core;

public class StoredFileTests
{
    public enum Shape { Missing, Whole, AtTheLimit, OverTheLimit, Folder, NamedPipe, NoAccess, HeldByAnother }

    /// <summary>
    /// The limit is inclusive: 64 bytes are read, 65 are too large.
    /// </summary>
    const long Limit = 64;

    [Theory]
    [InlineData(Shape.Missing, StoredFileStatus.Missing)]
    [InlineData(Shape.Whole, StoredFileStatus.Read)]
    [InlineData(Shape.AtTheLimit, StoredFileStatus.Read)]
    [InlineData(Shape.OverTheLimit, StoredFileStatus.TooLarge)]
    [InlineData(Shape.Folder, StoredFileStatus.NotAFile)]
    [InlineData(Shape.NamedPipe, StoredFileStatus.NotAFile)] // returns at once: no writer is waited for
    [InlineData(Shape.NoAccess, StoredFileStatus.Unreadable)]
    [InlineData(Shape.HeldByAnother, StoredFileStatus.Unreadable)]
    public void OnlyRegularFilesWithinTheLimitAreReadAndEveryOtherShapeIsAnOutcomeNotAnException(Shape shape, StoredFileStatus expected)
    {
        // Returning early makes this case pass on Windows without checking anything.
        if (shape == Shape.NamedPipe && OperatingSystem.IsWindows()) return; // no named pipes at file paths there
        using var world = new TestWorld(_ => { });
        Directory.CreateDirectory(world.dataDir);
        string path = Path.Combine(world.dataDir, "data.json");
        byte[] whole = "{\"kept\":1}"u8.ToArray();
        FileStream? held = null;
        switch (shape)
        {
            case Shape.Whole or Shape.NoAccess: File.WriteAllBytes(path, whole); break;
            case Shape.AtTheLimit: File.WriteAllBytes(path, new byte[Limit]); break;
            case Shape.OverTheLimit: File.WriteAllBytes(path, new byte[Limit + 1]); break;
            case Shape.Folder: Directory.CreateDirectory(path); break;
            case Shape.NamedPipe:
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit(10_000);
                break;
            case Shape.HeldByAnother:
                File.WriteAllBytes(path, whole);
                // Opened without sharing and kept open until the finally block, so the read under
                // test meets a file in use.
                held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                break;
        }
        // Root reads a file whatever its mode, so refused access comes through the open's seam.
        if (shape == Shape.NoAccess) StoredFile.s_openFault = p => p == path ? new UnauthorizedAccessException("denied") : null;
        try
        {
            var content = StoredFile.Read(path, Limit);
            Assert.Equal(expected, content.status);
            Assert.Equal(expected == StoredFileStatus.Read, content.bytes is not null);
            if (shape == Shape.Whole) Assert.Equal(whole, content.bytes);
            // A missing file carries no problem text, just like a successful read; the other
            // statuses must explain themselves.
            Assert.Equal(expected is StoredFileStatus.Read or StoredFileStatus.Missing, content.problem is null);
        }
        finally
        {
            // The hook is static and would outlive this test, making later reads fail if it stayed
            // set.
            StoredFile.s_openFault = null;
            held?.Dispose();
        }
    }

    [Fact]
    public void AFileThatCouldNotBeReadIsKeptAsideByTheWriteThatTakesItsNameAndAFolderRefusesTheWrite()
    {
        using var world = new TestWorld(_ => { });
        Directory.CreateDirectory(world.dataDir);
        string path = Path.Combine(world.dataDir, "data.json");
        File.WriteAllText(path, "whole, but not readable now");
        StoredFile.s_openFault = _ => new UnauthorizedAccessException("denied");
        try { Assert.Equal(StoredFileStatus.Unreadable, StoredFile.Read(path, Limit).status); }
        finally { StoredFile.s_openFault = null; }

        // The hook is already cleared, so the old file is readable again by now. The write is
        // given only the path and new text, which makes the failed read before it a necessary part
        // of the setup.
        AtomicFile.WriteAllText(path, "new");
        // The end of the kept file's name varies, hence the pattern; exactly one such file may
        // exist.
        var aside = Assert.Single(Directory.GetFiles(world.dataDir, "data.json.damaged-*"));
        Assert.Equal("whole, but not readable now", File.ReadAllText(aside));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Contains(world.log.entries, e => e.type == LogType.Warning && e.message.Contains("kept as " + aside, StringComparison.Ordinal));

        string folder = Path.Combine(world.dataDir, "folder.json");
        Directory.CreateDirectory(folder);
        // Unlike an unreadable file, a folder is not moved aside: the write throws and the folder
        // stays in place.
        var refused = Assert.Throws<StoredFile.NotAFileException>(() => AtomicFile.WriteAllText(folder, "x"));
        Assert.True(Directory.Exists(folder));
        Assert.Equal("a folder is where the file should be", StoredFile.Reason(refused));
    }
}
