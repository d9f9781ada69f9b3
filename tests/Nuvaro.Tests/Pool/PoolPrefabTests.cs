/*
 * Checks prefab pooling through the static PoolPrefabGlobal, which finds a pool by its template or
 * by a configuration that names one. Templates and configurations are loaded from the PoolTests
 * resources, and the tests that use pools open a TestWorld first. They take and return copies,
 * then check the pool's counts, the identity of the copies and whether those are alive and active.
 * The last two tests change scene, where copies tied to a scene and persistent copies behave
 * differently.
 */
using Engine.Assets;
using Engine.SceneManagement;
using Xunit;

namespace Nuvaro.Tests;

public class PoolPrefabTests
{
    /// <summary>
    /// Loaded anew at each use, yet repeated requests for the item must lead to the same pool.
    /// </summary>
    static GameObject Item => Resources.Load<GameObject>("PoolTests/Item")!;
    static PoolPrefabConfig Config(string name) => Resources.Load<PoolPrefabConfig>("PoolTests/" + name)!;

    [Fact]
    public void TheTestDataLoadsAndEveryTemplateCopies()
    {
        ContentAssert.NoErrors(ContentCheck.RunPackaged());
    }

    [Fact]
    public void TakesHandOutTheLastReturnedCopyFirstAndMakeOneWhenNoneIsIdle()
    {
        using var world = new TestWorld();
        var template = Item;
        var a = PoolPrefabGlobal.Get(template);
        Assert.NotSame(template, a);
        Assert.True(a.activeInHierarchy);
        Assert.Equal(1, PoolPrefabGlobal.GetPool(template).CountAll);

        PoolPrefabGlobal.Release(template, a);
        Assert.False(a.activeSelf);
        Assert.Same(a, PoolPrefabGlobal.Get(template));
        Assert.True(a.activeSelf);

        var b = PoolPrefabGlobal.Get(template);
        var c = PoolPrefabGlobal.Get(template);
        // Returned as a, b, c and so taken as c, b, a. The total stays at 3 because no take finds
        // the pool empty.
        foreach (var copy in new[] { a, b, c }) PoolPrefabGlobal.Release(template, copy);
        Assert.Equal(new[] { c, b, a }, new[] { PoolPrefabGlobal.Get(template), PoolPrefabGlobal.Get(template), PoolPrefabGlobal.Get(template) });
        Assert.Equal(3, PoolPrefabGlobal.GetPool(template).CountAll);

        // Nothing stops a double return: the copy is then held, and handed out, twice.
        PoolPrefabGlobal.Release(template, a);
        PoolPrefabGlobal.Release(template, a);
        Assert.Same(a, PoolPrefabGlobal.Get(template));
        Assert.Same(a, PoolPrefabGlobal.Get(template));
    }

    [Fact]
    public void AConfigurationMakesItsAdvanceCopiesIdleThroughOneActivationEach()
    {
        using var world = new TestWorld();
        var config = Config("Persistent");
        var pool = PoolPrefabGlobal.GetPool(config);
        Assert.Same(config, pool.config);
        // The request for the pool alone makes the three copies; none has been taken yet.
        Assert.Equal((3, 3), (pool.CountAll, pool.CountInactive));

        var copies = new[] { PoolPrefabGlobal.Get(config), PoolPrefabGlobal.Get(config), PoolPrefabGlobal.Get(config) };
        foreach (var copy in copies)
        {
            var probe = copy.GetComponent<PoolProbe>()!;
            // Each copy is enabled when made, disabled when it goes idle and enabled again by Get,
            // which gives two enables and one disable for a single Awake.
            Assert.Equal((1, 2, 1), (probe.awakes, probe.enables, probe.disables));
            Assert.Equal("DontDestroyOnLoad", copy.scene.name);
        }
        // The last one made is the first handed out.
        Assert.True(copies[0].GetInstanceID() > copies[1].GetInstanceID() && copies[1].GetInstanceID() > copies[2].GetInstanceID());
        Assert.Equal(3, pool.CountAll);
    }

    [Fact]
    public void AReturnToAFullPoolDeactivatesTheCopyAndForgetsItWithoutDestroyingIt()
    {
        using var world = new TestWorld();
        var config = Config("Small"); // two idle copies at most, one made in advance
        var copies = new[] { PoolPrefabGlobal.Get(config), PoolPrefabGlobal.Get(config), PoolPrefabGlobal.Get(config) };
        // Of the three copies out, one was made in advance and two on demand. The first two
        // returns fill both idle places, so the third copy is let go and the total drops from 3 to
        // 2.
        foreach (var copy in copies) PoolPrefabGlobal.Release(config, copy);

        var pool = PoolPrefabGlobal.GetPool(config);
        Assert.Equal((2, 2), (pool.CountAll, pool.CountInactive));
        Assert.True(copies[2].isAlive);
        Assert.False(copies[2].activeSelf);

        Assert.Same(copies[1], PoolPrefabGlobal.Get(config));
        Assert.Same(copies[0], PoolPrefabGlobal.Get(config));
        // Both idle copies are out again, so this take has to make a new one; the forgotten copy
        // must not turn up.
        Assert.DoesNotContain(PoolPrefabGlobal.Get(config), copies);
    }

    [Fact]
    public void BothFormsShareOnePoolWhoseSettingsTheFirstRequestDecides()
    {
        // Each block has its own world, so the pool made in the first does not decide the settings
        // in the second.
        using (var world = new TestWorld())
        {
            var byConfig = PoolPrefabGlobal.GetPool(Config("Small"));
            Assert.Same(byConfig, PoolPrefabGlobal.GetPool(Item));
            Assert.Equal(1, byConfig.CountInactive);
        }
        using (var world = new TestWorld())
        {
            var byTemplate = PoolPrefabGlobal.GetPool(Item);
            // The template was asked for first, so the pool has no configuration. The later
            // request by configuration gets that same pool and adds neither settings nor advance
            // copies.
            Assert.Same(byTemplate, PoolPrefabGlobal.GetPool(Config("Small")));
            Assert.Null(byTemplate.config);
            Assert.Equal(0, byTemplate.CountInactive);
        }
    }

    [Theory]
    [InlineData("NoIdleRoom", typeof(ArgumentException))]
    [InlineData("NegativeCapacity", typeof(ArgumentOutOfRangeException))]
    [InlineData("NoTemplate", typeof(ArgumentException))]
    public void AConfigurationOutOfBoundsFailsTheRequestAndRegistersNothing(string name, Type error)
    {
        using var world = new TestWorld();
        Assert.Throws(error, () => PoolPrefabGlobal.Get(Config(name)));
        // Release has to find the pool too, so a bad configuration fails here with the same error
        // as in Get.
        Assert.Throws(error, () => PoolPrefabGlobal.Release(Config(name), new GameObject("stray")));
        // Had a failed request registered a pool for the item, its configuration would show up
        // here.
        Assert.Null(PoolPrefabGlobal.GetPool(Item).config);
    }

    [Fact]
    public void AfterASceneChangeATemplatePoolNeverHandsOutACopyOfTheSceneLeftButKeepsTheNewScenesReturns()
    {
        GameObject? takenOnLoad = null, returnedOnLoad = null;
        // B's objects take from (and give back to) the pool while B is built, before the pool hears of the change.
        using var world = new TestWorld(Scenes.Two(b: _ =>
        {
            // One copy is kept and one given back, so the new scene starts with a living copy on
            // each side of the pool.
            takenOnLoad = PoolPrefabGlobal.Get(Item);
            returnedOnLoad = PoolPrefabGlobal.Get(Item);
            PoolPrefabGlobal.Release(Item, returnedOnLoad);
        }));
        var template = Item;
        var idle = PoolPrefabGlobal.Get(template);
        var inUse = PoolPrefabGlobal.Get(template);
        // Leaves one copy idle and one in use, so that both kinds die with the scene.
        PoolPrefabGlobal.Release(template, idle);

        SceneManager.LoadScene("B");
        world.Step();

        Assert.False(idle.isAlive);
        Assert.False(inUse.isAlive);
        Assert.True(takenOnLoad!.isAlive);
        Assert.Equal("B", takenOnLoad.scene.name);
        var pool = PoolPrefabGlobal.GetPool(template);
        Assert.Equal(1, pool.CountInactive); // the dead idle copy was dropped, B's returned one kept
        Assert.Same(returnedOnLoad, PoolPrefabGlobal.Get(template));

        // The copy in use died with its scene; a late return (a real-time one) must not put it back.
        PoolPrefabGlobal.Release(template, inUse);
        // The only idle copy was taken just above, and the dead one must not have been accepted,
        // so this take has to make a fresh copy that matches none of the four known ones.
        var next = PoolPrefabGlobal.Get(template);
        Assert.True(next.isAlive && next.activeSelf);
        Assert.DoesNotContain(next, new[] { idle, inUse, takenOnLoad, returnedOnLoad });
        Assert.Empty(world.exceptions);
    }

    [Fact]
    public void PersistentCopiesInUseGoBackToTheirPoolAtASceneChangeAndIdleOnesStay()
    {
        using var world = new TestWorld(Scenes.Two());
        var config = Config("Persistent");
        var inUse = PoolPrefabGlobal.Get(config);
        world.Step(); // its first frame: the item hooks the scene change

        SceneManager.LoadScene("B");
        world.Step();

        var pool = PoolPrefabGlobal.GetPool(config);
        // Nobody released the copy in use, so a full idle count means that the scene change
        // returned it. As the last one back it is also the first handed out.
        Assert.Equal((3, 3), (pool.CountAll, pool.CountInactive));
        Assert.True(inUse.isAlive);
        Assert.False(inUse.activeSelf);
        Assert.Same(inUse, PoolPrefabGlobal.Get(config));
        var others = new[] { PoolPrefabGlobal.Get(config), PoolPrefabGlobal.Get(config) };
        // The single disable dates from when these copies were made; a second would mean that the
        // scene change had touched idle copies.
        foreach (var idle in others)
            Assert.Equal((true, 1), (idle.isAlive, idle.GetComponent<PoolProbe>()!.disables));
        Assert.Empty(world.exceptions);
    }
}
