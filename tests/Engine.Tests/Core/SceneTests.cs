/*
 * Checks the order of events in a scene change, the hold on an asynchronous load, objects that
 * persist across loads, and lookup by type. Most tests start from TwoScenes, where One is listed
 * first and is the scene that opens. A load is only requested by the call and happens in a later
 * Step, so tests check the state on both sides of that step. Probes and listeners write to one
 * static trace, which gives a single order.
 */
using Engine.SceneManagement;
using Xunit;

namespace Engine.Tests.Core;

public class SceneTests
{
    public SceneTests() => Trace.Clear();

    static SceneList TwoScenes() => new SceneList()
        .Add("One", _ => new GameObject("one").AddComponent<Probe>())
        .Add("Two", _ => new GameObject("two").AddComponent<Probe>());

    [Fact]
    public void OldSceneIsTornDownBeforeAnyAwakeOfTheNewOneThenEventsThenDone()
    {
        using var world = new TestWorld(TwoScenes());
        SceneManager.activeSceneChanged += (prev, next) => Trace.Add($"changed:{prev.name}>{next.name}");
        SceneManager.sceneLoaded += (scene, _) => Trace.Add($"loaded:{scene.name}");
        // Lets the first scene get its start-up hooks over with, so that the cleared trace holds
        // the change alone.
        world.Step();
        Trace.Clear();

        SceneManager.LoadScene("Two");
        Assert.Equal("One", SceneManager.GetActiveScene().name); // takes effect next frame
        world.Step();

        // Both scene events come after the new scene's Awake and OnEnable but before its first
        // Start.
        Assert.Equal("one.OnDisable one.OnDestroy two.Awake two.OnEnable changed:One>Two loaded:Two two.Start", Trace.Joined);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        using var world = new TestWorld(TwoScenes());
        var op = SceneManager.LoadSceneAsync(1);
        // Has to be set before the first step, or the load could activate without waiting.
        op.allowSceneActivation = false;
        Assert.Equal(0f, op.progress);
        world.Step(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("One", SceneManager.GetActiveScene().name);

        bool completed = false;
        op.completed += _ => completed = true;
        op.allowSceneActivation = true;
        // Permission alone changes nothing; the scene is switched in the next step.
        Assert.False(op.isDone);
        world.Step();
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void PersistentObjectsSurviveALoadAndStayFindable()
    {
        using var world = new TestWorld(TwoScenes());
        var keeper = new GameObject("keeper");
        var child = new GameObject("child");
        child.transform.SetParent(keeper.transform);
        EngineObject.DontDestroyOnLoad(child); // moves its root
        // Taken before the load, since afterwards the object can no longer be found by name and
        // its isAlive flag could not be checked.
        var sceneObject = GameObject.Find("one")!;

        SceneManager.LoadScene(1);
        world.Step();

        Assert.True(keeper.isAlive);
        Assert.Equal("DontDestroyOnLoad", keeper.scene.name);
        Assert.False(sceneObject.isAlive);
        Assert.Same(child, GameObject.Find("keeper/child"));
        Assert.NotNull(EngineObject.FindFirstObjectByType<Probe>()); // "two"'s probe
    }

    [Fact]
    public void FindFirstObjectByTypeSkipsInactiveObjectsUnlessAsked()
    {
        using var world = new TestWorld(_ =>
        {
            var hidden = new GameObject("hidden");
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
        });
        Assert.Null(EngineObject.FindFirstObjectByType<Probe>());
        Assert.NotNull(EngineObject.FindFirstObjectByType<Probe>(includeInactive: true));
    }
}
