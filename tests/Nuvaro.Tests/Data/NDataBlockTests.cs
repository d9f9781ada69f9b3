using Xunit;

namespace Nuvaro.Tests;

public class NDataBlockTests
{
    static string Folder(TestWorld world) => Path.Combine(world.dataDir, "Nuvaro");
    static string FileOf<T>(TestWorld world) => Path.Combine(Folder(world), typeof(T).FullName!);

    // What the file holds, read without touching the held block.
    static TestBlock? Stored(TestWorld world) => NDataHelper.Load<TestBlock>(FileOf<TestBlock>(world));

    [Fact]
    public void AFirstAccessMakesDefaultsWithoutWritingAndTheFirstSaveMakesFolderAndFile()
    {
        using var world = new TestWorld();
        var block = TestBlock.instance;
        Assert.Equal(7, block.count!.value);
        Assert.Same(block, TestBlock.instance);
        Assert.False(Directory.Exists(Folder(world)));

        block.count.value = 9;
        block.count.eventValueChanged += _ => { };
        TestBlock.Save();

        // Members by name; a value cell stores only its value, never its listeners.
        Assert.Equal("{\"_count\":{\"_value\":9},\"_label\":null}", File.ReadAllText(FileOf<TestBlock>(world)));
    }

    [Fact]
    public void PauseAndQuitSaveTheBlockButComingBackFromPauseDoesNot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nuvaro-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new TestWorld(new Engine.SceneManagement.SceneList().Add("Test", _ => { }), dataDir: dir))
            {
                TestBlock.instance.count!.value = 1;
                world.host.Pause(false);
                Assert.False(File.Exists(FileOf<TestBlock>(world)));

                world.host.Pause(true);
                Assert.Equal(1, Stored(world)!.count!.value);

                TestBlock.instance.count.value = 2;
                TestBlock.instance.label = "quit";
                world.host.Quit();
            }

            // The next run starts from what quit wrote.
            using (var world = new TestWorld(new Engine.SceneManagement.SceneList().Add("Test", _ => { }), dataDir: dir))
            {
                Assert.Equal((2, "quit"), (TestBlock.instance.count!.value, TestBlock.instance.label));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("{\"_label\":\"old\"}", 7, "old")]                  // an older file: Init fills the missing cell
    [InlineData("{\"_count\":{\"_value\":3}}", 3, null)]            // a missing plain member stays empty
    [InlineData("{\"_count\":{},\"_label\":\"x\"}", 0, "x")]         // a cell without its value is an empty cell
    [InlineData("{\"$type\":\"System.IO.FileInfo\",\"_count\":{\"$type\":\"System.Object\",\"_value\":4},\"_gone\":1}", 4, null)]
    public void AFileWithSomeMembersLoadsThemAndInitFillsTheGaps(string content, int count, string? label)
    {
        using var world = new TestWorld();
        Directory.CreateDirectory(Folder(world));
        File.WriteAllText(FileOf<TestBlock>(world), content);

        // Names in a file never pick a type: the block and its declared cell type are what is built.
        var block = TestBlock.instance;
        Assert.IsType<TestBlock>(block);
        Assert.Equal((count, label), (block.count!.value, block.label));
        Assert.Single(Directory.GetFiles(Folder(world)));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"_count\":{\"_value\":1}")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"_count\":{\"_value\":\"many\"}}")]
    [InlineData("{\"_count\":{\"_value\":1.5}}")]
    [InlineData("{\"_co\u00FFunt\":{\"_value\":1}}")]   // a member name with a byte that is not UTF-8
    [InlineData("{\"_label\":\"\\uD800\"}")]              // a lone surrogate escape
    public void AnUnreadableFileIsKeptAsideWithOneWarningSayingWhereAndAFreshBlockIsUsed(string content)
    {
        using var world = new TestWorld();
        Directory.CreateDirectory(Folder(world));
        var file = FileOf<TestBlock>(world);
        // One byte per character, so a character above 0x7F is a byte no UTF-8 text holds on its own.
        File.WriteAllText(file, content, System.Text.Encoding.Latin1);

        Assert.Equal((7, (string?)null), (TestBlock.instance.count!.value, TestBlock.instance.label));
        TestBlock.Save();

        // The save wrote the fresh block and left what the damaged file held beside it.
        Assert.Equal(7, Stored(world)!.count!.value);
        var aside = Assert.Single(Directory.GetFiles(Folder(world), typeof(TestBlock).FullName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside, System.Text.Encoding.Latin1));
        // In the framework's line form, naming the file and where it went.
        var warning = Assert.Single(world.log.entries, e => e.type != LogType.Debug);
        Assert.Equal(LogType.Warning, warning.type);
        Assert.StartsWith("[NDataHelper] ", warning.message);
        Assert.Contains(file, warning.message);
        Assert.Contains("kept as " + aside, warning.message);
    }

    [Fact]
    public void AFileThatCouldNotBeReadAtLoadIsSetAsideAndLoggedBeforeTheFirstSaveTakesItsName()
    {
        using var world = new TestWorld();
        Directory.CreateDirectory(Folder(world));
        var file = FileOf<TestBlock>(world);
        const string saved = "{\"_count\":{\"_value\":42},\"_label\":null}";
        File.WriteAllText(file, saved);

        // Held open by another program while the block loads.
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(7, TestBlock.instance.count!.value);
        Assert.Equal(saved, File.ReadAllText(file));

        TestBlock.Save();
        TestBlock.Save();

        var aside = Assert.Single(Directory.GetFiles(Folder(world), typeof(TestBlock).FullName + ".damaged-*"));
        Assert.Equal(saved, File.ReadAllText(aside));
        Assert.Equal(7, Stored(world)!.count!.value);
        // Said when met, and again with where it went when the save took its name.
        var warnings = world.log.entries.Where(e => e.type != LogType.Debug).ToList();
        Assert.All(warnings, w => Assert.Equal(LogType.Warning, w.type));
        Assert.Equal(2, warnings.Count);
        Assert.Contains(file, warnings[0].message);
        Assert.Contains(aside, warnings[1].message);
    }

    [Fact]
    public void ASaveCutShortBeforeTheRenameKeepsTheOldFile()
    {
        using var world = new TestWorld();
        TestBlock.instance.count!.value = 1;
        TestBlock.Save();

        TestBlock.instance.count.value = 2;
        AtomicFile.s_beforeRename = _ => throw new IOException("the disk went away");
        try { TestBlock.Save(); }
        finally { AtomicFile.s_beforeRename = null; }

        Assert.Equal(1, Stored(world)!.count!.value);
        Assert.Single(Directory.GetFiles(Folder(world)));
        var failed = Assert.Single(world.log.entries, e => e.type != LogType.Debug);
        Assert.Contains(FileOf<TestBlock>(world) + " could not be saved (the disk went away)", failed.message);
        Assert.Equal("the disk went away", SaveHealth.problem);

        TestBlock.Save();
        Assert.Equal(2, Stored(world)!.count!.value);
        Assert.Null(SaveHealth.problem);
        Assert.Contains(world.log.entries, e => e.message == FileOf<TestBlock>(world) + " was saved again.");
    }

    [Fact]
    public void SaveOfATypeNeverReachedLoadsItsFileFirstAndHooksIt()
    {
        using var world = new TestWorld();
        Directory.CreateDirectory(Folder(world));
        File.WriteAllText(FileOf<TestBlock>(world), "{\"_count\":{\"_value\":5},\"_label\":\"kept\"}");

        TestBlock.Save();
        Assert.Equal((5, "kept"), (Stored(world)!.count!.value, Stored(world)!.label));

        TestBlock.instance.count!.value = 6;
        world.host.Pause(true);
        Assert.Equal(6, Stored(world)!.count!.value);
    }

    [Fact]
    public void AtQuitBlocksSaveInFirstAccessOrderAndOneFirstReachedDuringQuitIsSavedToo()
    {
        using var world = new TestWorld();
        // Ahead of every block's quit handler, and run when the relay has already gone.
        MonoCallback.instance!.eventApplicationQuit += () => LateBlock.instance.n = 5;
        OtherBlock.instance.n = 1;
        TestBlock.instance.count!.value = 2;

        var written = new List<string>();
        AtomicFile.s_beforeRename = path => written.Add(Path.GetFileName(path)["Nuvaro.Tests.".Length..]);
        try { world.host.Quit(); }
        finally { AtomicFile.s_beforeRename = null; }

        // The late block is written when it is reached and again after every quit hook, with its change.
        Assert.Equal(new[] { "LateBlock", "OtherBlock", "TestBlock", "LateBlock" }, written);
        Assert.Equal(5, NDataHelper.Load<LateBlock>(FileOf<LateBlock>(world))!.n);
        Assert.Equal(2, Stored(world)!.count!.value);
        Assert.Empty(world.exceptions);
    }

    [Fact]
    public void DeleteForgetsTheBlockAndItsFileAndWithoutAFileDoesNothing()
    {
        using var world = new TestWorld();
        TestBlock.Delete();
        Assert.False(Directory.Exists(Folder(world)));

        var first = TestBlock.instance;
        first.count!.value = 3;
        TestBlock.Save();
        TestBlock.Delete();

        Assert.False(File.Exists(FileOf<TestBlock>(world)));
        Assert.NotSame(first, TestBlock.instance);
        Assert.Equal(7, TestBlock.instance.count!.value);
        // Only the routine notes that a debug console shows.
        Assert.All(world.log.entries, e => Assert.Equal(LogType.Debug, e.type));
    }

    [Fact]
    public void ClearDeviceDataEmptiesTheSaveFolderAndEveryBlockStartsFresh()
    {
        using var world = new TestWorld();
        var old = TestBlock.instance;
        old.count!.value = 3;
        OtherBlock.instance.n = 4;
        TestBlock.Save();
        OtherBlock.Save();
        File.WriteAllText(Path.Combine(Folder(world), "stray.txt"), "x");
        Directory.CreateDirectory(Path.Combine(Folder(world), "sub"));
        File.WriteAllText(Path.Combine(Folder(world), "sub", "kept.txt"), "x");

        NDataBlockHelper.ClearDeviceData();

        Assert.Empty(Directory.GetFiles(Folder(world)));
        Assert.True(File.Exists(Path.Combine(Folder(world), "sub", "kept.txt")));
        Assert.NotSame(old, TestBlock.instance);
        Assert.Equal(7, TestBlock.instance.count!.value);

        // The forgotten blocks' hooks save their type's current block: quit writes fresh ones, other block included.
        world.host.Quit();
        Assert.Equal(7, Stored(world)!.count!.value);
        Assert.Equal(0, NDataHelper.Load<OtherBlock>(FileOf<OtherBlock>(world))!.n);
        Assert.Empty(world.exceptions);
    }
}
