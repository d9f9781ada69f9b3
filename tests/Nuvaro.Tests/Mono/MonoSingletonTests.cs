/*
 * Checks the life cycle of MonoSingleton: creation on first access, persistence across scene
 * loads, duplicates, destruction and quitting. Two small singleton types cover the persistent and
 * the scene-bound variant, and EarlyReader forces an access before the singleton has woken. The
 * registration is static per singleton type, so each test opens its own TestWorld and reads the
 * instance inside it. Destruction and scene loads are followed by a world step before their
 * results are checked.
 */
using Engine.SceneManagement;
using Xunit;

namespace Nuvaro.Tests;

/// <summary>A persistent singleton.</summary>
public sealed class KeptSingleton : MonoSingleton<KeptSingleton> { }

/// <summary>A singleton that dies with its scene.</summary>
public sealed class SceneSingleton : MonoSingleton<SceneSingleton>
{
    /// <summary>
    /// Keeps the object in the scene that made it, so loading another scene destroys it.
    /// </summary>
    protected override bool _dontDestroyOnLoad => false;
}

/// <summary>Reads the persistent singleton from its creation hook, before later roots have woken.</summary>
public sealed class EarlyReader : Behaviour
{
    public KeptSingleton? seen;
    protected override void Awake() => seen = KeptSingleton.instance;
}

public class MonoSingletonTests
{
    /// <summary>
    /// Inactive objects are counted too, so a surplus instance can't hide by being disabled.
    /// </summary>
    static int Count<T>() where T : class => EngineObject.FindObjectsByType<T>(includeInactive: true).Length;

    [Fact]
    public void FirstAccessCreatesOneNamedPersistentObjectThatOutlivesSceneLoads()
    {
        using var world = new TestWorld(Scenes.Two());
        var first = KeptSingleton.instance!;

        Assert.Same(first, KeptSingleton.instance);
        Assert.Equal("Nuvaro.Tests.KeptSingleton", first.gameObject.name);
        Assert.Equal(1, Count<KeptSingleton>());
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);

        SceneManager.LoadScene("B");
        world.Step(2);
        Assert.True(first.isAlive);
        Assert.Same(first, KeptSingleton.instance);
    }

    [Fact]
    public void InstantiateWhileOneIsLiveDoesNothing()
    {
        using var world = new TestWorld();
        var first = KeptSingleton.instance;
        KeptSingleton.Instantiate();
        Assert.Same(first, KeptSingleton.instance);
        Assert.Equal(1, Count<KeptSingleton>());
    }

    [Fact]
    public void ASingletonDestroyedWithItsSceneStaysGoneUntilAnotherComesToLife()
    {
        // The callback fills scene A, so the singleton is placed there by hand and not created by
        // the first access.
        using var world = new TestWorld(Scenes.Two(a => new GameObject("s").AddComponent<SceneSingleton>()));
        var original = SceneSingleton.instance!;
        Assert.Equal("A", original.gameObject.scene.name);

        SceneManager.LoadScene("B");
        world.Step();
        Assert.False(original.isAlive);
        Assert.False(SceneSingleton.hasInstance);
        Assert.True(SceneSingleton.isDestroyed);
        // Once the registered instance has been destroyed, reading the property gives null instead
        // of making a replacement. The count of 0 below confirms that the read had no side effect.
        Assert.Null(SceneSingleton.instance);
        Assert.Equal(0, Count<SceneSingleton>()); // no search, no creation

        // Adding the component registers it and clears the destroyed state, so a new instance can
        // take over without any reset call.
        var next = new GameObject("next").AddComponent<SceneSingleton>();
        Assert.False(SceneSingleton.isDestroyed);
        Assert.Same(next, SceneSingleton.instance);
    }

    [Fact]
    public void ADuplicateRemovesItsOwnObjectAndLeavesTheRegistrationAlone()
    {
        using var world = new TestWorld();
        var registered = KeptSingleton.instance!;
        // The whole duplicate GameObject goes, not just the component, so other components placed
        // on it would go with it.
        var duplicate = new GameObject("dup").AddComponent<KeptSingleton>();
        world.Step();

        Assert.False(duplicate.gameObject.isAlive);
        Assert.True(registered.isAlive);
        Assert.Same(registered, KeptSingleton.instance);
        Assert.False(KeptSingleton.isDestroyed); // the duplicate's destruction hook changed nothing
    }

    [Fact]
    public void OneFoundByTheLookupBeforeItsCreationHookIsNotMadePersistent()
    {
        EarlyReader reader = null!;
        KeptSingleton placed = null!;
        using var world = new TestWorld(Scenes.Two(_ =>
        {
            // The reader is made first so that its Awake runs before that of the placed singleton.
            // Its access finds and registers the placed object, which therefore never moves to the
            // persistent scene and is destroyed when B loads.
            reader = new GameObject("reader").AddComponent<EarlyReader>();
            placed = new GameObject("placed").AddComponent<KeptSingleton>();
        }));

        Assert.Same(placed, reader.seen);
        Assert.Equal("A", placed.gameObject.scene.name);
        Assert.Equal(1, Count<KeptSingleton>());

        SceneManager.LoadScene("B");
        world.Step();
        Assert.False(placed.isAlive);
        Assert.Null(KeptSingleton.instance);
    }

    [Fact]
    public void AfterItsQuitHookTheSingletonIsGoneWhileItsObjectStillLives()
    {
        using var world = new TestWorld();
        var relay = MonoCallback.instance!;
        var seen = new List<string>();
        // The text is built while the quit event is being delivered, which captures the state at
        // that moment: the static access already gives null although the relay object is still
        // alive. Shutdown listeners must therefore hold their own reference.
        relay.eventApplicationQuit += () => seen.Add($"instance={MonoCallback.instance is not null} alive={relay.isAlive} destroyed={MonoCallback.isDestroyed}");

        world.host.Quit();

        Assert.Equal(new[] { "instance=False alive=True destroyed=True" }, seen);
        Assert.Null(MonoCallback.instance);
    }
}
