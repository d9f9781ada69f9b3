/*
 * Checks NDataHelper directly, without going through a block's instance: where its paths point,
 * what a packaged asset yields and how a locked file is treated. The order of calls matters in the
 * last test, since a load that succeeds after a failed one decides what the next save does with
 * the file.
 */
using Xunit;

namespace Nuvaro.Tests;

public class NDataHelperTests
{
    [Fact]
    public void DevicePathsLieInTheSaveFolderOfThePersistentDataFolder()
    {
        using var world = new TestWorld();
        Assert.Equal(Path.Combine(world.dataDir, "Nuvaro", "Game.DataStage"), NDataHelper.GetDevicePath("Game.DataStage"));
        Assert.Equal(Path.Combine(Application.dataPath, "x.bytes"), NDataHelper.GetProjectPath("x.bytes"));
    }

    [Theory]
    [InlineData("{\"_n\":3}", 3)]
    [InlineData("{}", 0)]
    [InlineData("garbage", null)]
    public void APackagedBinaryAssetLoadsOrGivesNone(string content, int? n)
    {
        using var world = new TestWorld();
        // An empty object still gives a block, with 0 for its missing member; unparsable text
        // gives null, which ?. passes on.
        Assert.Equal(n, NDataHelper.Load<OtherBlock>(new TextAsset(content))?.n);
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftInPlaceAndLoadsOnceItCan()
    {
        using var world = new TestWorld();
        var file = NDataHelper.GetDevicePath("locked.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"_n\":3}");

        // FileShare.None makes a second open fail until this statement ends and disposes the
        // handle.
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Null(NDataHelper.Load<OtherBlock>(file));

        Assert.Equal(new[] { file }, Directory.GetFiles(Path.GetDirectoryName(file)!));
        var loaded = NDataHelper.Load<OtherBlock>(file)!;
        Assert.Equal(3, loaded.n);

        // Loaded in the end, so the save that follows writes over it rather than keeping it aside.
        NDataHelper.Save(loaded, file);
        Assert.Equal(new[] { file }, Directory.GetFiles(Path.GetDirectoryName(file)!));
    }
}
