using Engine.Assets;
using Tests.Shared;
using Xunit;

namespace App.Tests;

public class PackagedContentTests
{
    /// <summary>Everything the App ships under Resources loads, and every template copies.</summary>
    [Fact]
    public void EveryPackagedFileLoads()
    {
        using var world = new World(GameScenes.Create(), new WorldOptions { seed = 1 });
        Assert.True(Directory.Exists(Path.Combine(AppContext.BaseDirectory, "Resources", "ScriptableObjectSingletons")));
        ContentAssert.NoErrors(ContentCheck.RunPackaged());
    }

    /// <summary>An object tree stands in one scene or template file and is placed where else it is wanted.</summary>
    [Fact]
    public void NoTreeOfObjectsIsWrittenOutInTwoPackagedFiles()
    {
        var repeated = RepeatedTrees.Find(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Assert.True(repeated.Count == 0, string.Join("\n", repeated));
    }
}
