/*
 * Checks that a Singleton subclass keeps one instance until SetInstance replaces or clears it, and
 * that an asset-backed singleton reads as null when its asset is missing.
 */
using Xunit;

namespace Nuvaro.Tests;

public class SingletonTests
{
    public sealed class Plain : Singleton<Plain> { }

    [Fact]
    public void InstanceIsBuiltOnceAndSetInstanceNullMakesTheNextAccessBuildAnew()
    {
        var first = Plain.instance;
        Assert.Same(first, Plain.instance);

        var replacement = new Plain();
        Plain.SetInstance(replacement);
        Assert.Same(replacement, Plain.instance);

        // Null clears the held instance, so the next read yields a third object.
        Plain.SetInstance(null);
        var rebuilt = Plain.instance;
        Assert.NotSame(replacement, rebuilt);
        Assert.NotSame(first, rebuilt);
    }

    public sealed class AbsentAsset : ScriptableObjectSingleton<AbsentAsset> { }

    [Fact]
    public void AMissingConfigurationAssetGivesNullOnEveryAccess()
    {
        using var world = new TestWorld();
        Assert.Null(AbsentAsset.instance);
        // The second read shows that a failed lookup leaves nothing behind that would change the
        // answer.
        Assert.Null(AbsentAsset.instance);
        Assert.Equal("ScriptableObjectSingletons", AbsentAsset.s_rootFolderName);
    }
}
