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
        Assert.Equal(n, NDataHelper.Load<OtherBlock>(new TextAsset(content))?.n);
    }
}
