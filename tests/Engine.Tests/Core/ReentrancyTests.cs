/*
 * Each test builds a small world, lets a routine or lifecycle hook stop, hide, move, destroy or
 * create something in the middle of an engine pass, then checks what still ran. The small
 * behaviours do their damage in Awake or OnDestroy, while Count supplies an endless routine whose
 * ticks show how long it lived. Probes write to the static Trace, which the tests search for hook
 * names. The last two tests cover an overloaded hook name and lookups below an inactive parent.
 */
using System.Collections;
using Engine.SceneManagement;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Hooks and routines that change the engine's own lists while it walks them.</summary>
public class ReentrancyTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so lines left in the static trace by an earlier
    /// test are dropped here.
    /// </summary>
    public ReentrancyTests() => Trace.Clear();

    sealed class Runner : Behaviour { }

    /// <summary>
    /// Ticks once inside StartCoroutine and then once per frame, so an undisturbed routine has n +
    /// 1 ticks after n steps.
    /// </summary>
    static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void StoppingFromInsideARoutineReachesEveryRoutineOfTheOwner()
    {
        Runner r = null!;
        using var world = new TestWorld(_ => r = new GameObject("r").AddComponent<Runner>());
        int b = 0, c = 0;
        IEnumerator Stopper()
        {
            yield return null;
            r.StopAllCoroutines();
        }
        r.StartCoroutine(Stopper());
        r.StartCoroutine(Count(() => b++));
        world.Step(5);
        // The single tick is the one made at the start. In the first frame Stopper, started
        // earlier, resumes first and ends this routine before its second tick.
        Assert.Equal(1, b);

        IEnumerator Hider()
        {
            yield return null;
            r.gameObject.SetActive(false);
        }
        r.StartCoroutine(Hider());
        r.StartCoroutine(Count(() => c++));
        world.Step(5);
        // One tick comes from the start. The frame in which Hider hides the object may add a
        // second, but no later frame may, and no routine may stay registered.
        Assert.InRange(c, 1, 2);
        Assert.Equal(0, world.world.routines.activeCount);
    }

    [Fact]
    public void AWaitThatThrowsEndsOnlyItsOwnRoutine()
    {
        Runner r = null!;
        using var world = new TestWorld(_ => r = new GameObject("r").AddComponent<Runner>());
        int ticks = 0;
        IEnumerator Bad()
        {
            yield return null;
            yield return new WaitUntil(() => throw new InvalidOperationException("bad wait"));
        }
        r.StartCoroutine(Count(() => ticks++));
        r.StartCoroutine(Bad());
        world.Step(5);
        // One tick at the start plus five frames: the throwing wait next to it costs this routine
        // nothing, and the exception is recorded instead of leaving Step.
        Assert.Equal(6, ticks);
        Assert.Contains("bad wait", world.exceptions);
    }

    sealed class MakesOnDestroy : Behaviour
    {
        /// <summary>
        /// Adds an object to the scene while that scene is being torn down, after the engine has
        /// begun walking its objects.
        /// </summary>
        protected override void OnDestroy() => new GameObject("late").AddComponent<TickProbe>();
    }

    sealed class KeepsItself : Behaviour
    {
        protected override void Awake() => DontDestroyOnLoad(gameObject);
    }

    [Fact]
    public void SceneChangesSurviveHooksThatMakeKeepOrThrow()
    {
        int keptAwake = 0;
        using var world = new TestWorld(new SceneList()
            .Add("A", _ => new GameObject("maker").AddComponent<MakesOnDestroy>())
            .Add("B", _ =>
            {
                var keeper = new GameObject("keeper");
                keeper.AddComponent<KeepsItself>();
                // The hook is attached after AddComponent and still sees Awake, so Awake runs
                // later than this builder line. By then KeepsItself has moved the object to
                // another scene, and the count shows that Probe is neither missed nor woken twice.
                keeper.AddComponent<Probe>().onHook = (_, hook) => { if (hook == "Awake") keptAwake++; };
            }));
        // A listener that throws must not keep the load from finishing, so isDone is checked
        // below.
        SceneManager.sceneLoaded += (_, _) => throw new InvalidOperationException("listener");
        var op = SceneManager.LoadSceneAsync("B");
        world.Step(3);

        Assert.True(op.isDone);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("late")); // made during teardown, gone with its scene
        Trace.Clear();
        world.Step();
        Assert.DoesNotContain("late.Update", Trace.lines);
        Assert.Equal(1, keptAwake);
        Assert.Equal("DontDestroyOnLoad", GameObject.Find("keeper")!.scene.name);
    }

    sealed class Leaves : Behaviour
    {
        protected override void Awake() => transform.SetParent(null);
    }

    sealed class RemovesItself : Behaviour
    {
        protected override void Awake() => DestroyImmediate(this);
    }

    [Fact]
    public void AHookThatMovesOrRemovesItselfSkipsNoSibling()
    {
        // When first leaves during its own Awake, second slides from index 1 to 0, and a plain
        // index walk would step over it. The third object sets the same trap in its component list
        // by removing the component before its Probe.
        using var world = new TestWorld(_ =>
        {
            var parent = new GameObject("parent");
            var first = new GameObject("first");
            first.transform.SetParent(parent.transform);
            first.AddComponent<Leaves>();
            var second = new GameObject("second");
            second.transform.SetParent(parent.transform);
            second.AddComponent<Probe>();
            var third = new GameObject("third");
            third.AddComponent<RemovesItself>();
            third.AddComponent<Probe>();
        });
        Assert.Contains("second.Awake", Trace.lines);
        Assert.Contains("third.Awake", Trace.lines);
    }

    /// <summary>
    /// Two methods share the name Update, so a lookup by name alone would be ambiguous; only the
    /// override without parameters is the hook.
    /// </summary>
    sealed class Overloaded : Behaviour
    {
        public int calls;
        protected override void Update() => calls++;
        public void Update(float step) => calls += (int)step;
    }

    [Fact]
    public void AnOverloadedHookNameStillMakesAComponent()
    {
        Overloaded o = null!;
        using var world = new TestWorld(_ => o = new GameObject("o").AddComponent<Overloaded>());
        world.Step(2);
        Assert.Equal(2, o.calls);
    }

    [Fact]
    public void PluralAndSingleLookupsAgreeOnInactiveParents()
    {
        using var world = new TestWorld(_ => { });
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Runner>();
        parent.SetActive(false);
        // The child's own active flag is still on; its inactive parent is what hides it, and both
        // lookups must judge it by the hierarchy.
        Assert.Null(child.GetComponentInChildren<Runner>());
        Assert.Empty(child.GetComponentsInChildren<Runner>());
        Assert.Single(child.GetComponentsInChildren<Runner>(includeInactive: true));
    }
}
