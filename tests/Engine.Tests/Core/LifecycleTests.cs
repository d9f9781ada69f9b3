/*
 * Fixes the order in which behaviours receive their hooks when they are created, switched on and
 * off, ticked, destroyed and shut down. Probe and TickProbe write their calls to the static Trace,
 * and each test compares that trace, or counters of the world, after stepping frames. Building a
 * world already wakes the objects of its scene, so tests that care only about later calls clear
 * the trace after that point.
 */
using Engine.SceneManagement;
using Xunit;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Trace is static and outlives a test, while xUnit constructs this class anew for each one, so
    /// clearing here keeps earlier calls out.
    /// </summary>
    public LifecycleTests() => Trace.Clear();

    /// <summary>
    /// The active state is set before any component is added, so a probe added to an inactive
    /// object has not run Awake yet.
    /// </summary>
    static GameObject Obj(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Each case holds a title, an action and the expected trace. Calls left of the bar happen
    /// during the action or the world's construction; calls right of it happen in the one frame
    /// stepped afterwards.
    /// </summary>
    public static TheoryData<string, Action, string> Cases => new()
    {
        {
            "scene load wakes each behaviour, then Start before the first frame's Update",
            () => { },
            "a.Awake a.OnEnable b.Awake b.OnEnable | a.Start b.Start"
        },
        {
            "AddComponent on an active object runs Awake and OnEnable inside the call",
            () => { var go = Obj("c"); go.AddComponent<Probe>(); Trace.Add("returned"); },
            "c.Awake c.OnEnable returned | c.Start"
        },
        {
            "AddComponent on an inactive object waits for its first activation",
            () =>
            {
                var go = Obj("c", active: false);
                go.AddComponent<Probe>();
                Trace.Add("added");
                go.SetActive(true);
                go.SetActive(false);
                // The second activation repeats OnEnable but not Awake, and Start still comes
                // once, in the next frame.
                go.SetActive(true);
            },
            "added c.Awake c.OnEnable c.OnDisable c.OnEnable | c.Start"
        },
        {
            "a disabled behaviour still wakes with its object but is not enabled",
            () =>
            {
                var go = Obj("c", active: false);
                // The switch is turned off while the object is inactive. Activation then runs
                // Awake alone, and OnEnable waits until enabled is set.
                go.AddComponent<Probe>().enabled = false;
                go.SetActive(true);
                Trace.Add("active");
                go.GetComponent<Probe>()!.enabled = true;
            },
            "c.Awake active c.OnEnable | c.Start"
        },
        {
            "a parent's deactivation disables the children; their own switch is kept",
            () =>
            {
                var parent = Obj("p");
                var child = Obj("k");
                child.transform.SetParent(parent.transform);
                child.AddComponent<Probe>();
                parent.SetActive(false);
                Trace.Add($"self={child.activeSelf} hier={child.activeInHierarchy}");
            },
            "k.Awake k.OnEnable k.OnDisable self=True hier=False | "
        },
        {
            "Destroy is deferred to the end of the frame; DestroyImmediate is at once",
            () =>
            {
                var d = Obj("d"); d.AddComponent<Probe>();
                var i = Obj("i"); i.AddComponent<Probe>();
                // d stays alive until the frame ends, so in the step it still gets its Start
                // before OnDisable and OnDestroy. i is gone by the time the next line reads
                // isAlive.
                EngineObject.Destroy(d);
                EngineObject.DestroyImmediate(i);
                Trace.Add($"d={d.isAlive} i={i.isAlive}");
            },
            "d.Awake d.OnEnable i.Awake i.OnEnable i.OnDisable i.OnDestroy d=True i=False | d.Start d.OnDisable d.OnDestroy"
        },
        {
            "destroying a parent disables the whole subtree before any OnDestroy",
            () =>
            {
                var p = Obj("p"); p.AddComponent<Probe>();
                var k = Obj("k"); k.transform.SetParent(p.transform); k.AddComponent<Probe>();
                EngineObject.DestroyImmediate(p);
                Trace.Add($"k={k.isAlive}");
            },
            "p.Awake p.OnEnable k.Awake k.OnEnable p.OnDisable k.OnDisable p.OnDestroy k.OnDestroy k=False | "
        },
        {
            "OnDestroy runs only where Awake ran",
            () =>
            {
                var go = Obj("n", active: false);
                go.AddComponent<Probe>();
                EngineObject.DestroyImmediate(go);
                Trace.Add("gone");
            },
            "gone | "
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HooksRunInTheEngineOrder(string why, Action act, string expected)
    {
        using var world = new TestWorld(_ =>
        {
            // The title doubles as a switch: only a case starting with "scene load" gets objects
            // in its scene. Rewording that start would leave the scene empty and the case failing.
            if (why.StartsWith("scene load", StringComparison.Ordinal))
            {
                Obj("a").AddComponent<Probe>();
                Obj("b").AddComponent<Probe>();
            }
        });
        act();
        Trace.Add("|");
        world.Step();
        // Both sides are trimmed because a case with no calls in the frame ends in a bar and a
        // space, while the joined trace ends in the bar.
        Assert.Equal(expected.Trim(), Trace.Joined.Trim());
    }

    sealed class Disabler : Behaviour
    {
        public Behaviour? victim;
        protected override void Update()
        {
            Trace.Add($"{name}.Update");
            if (victim is not null) victim.gameObject.SetActive(false);
        }
    }

    [Fact]
    public void BehaviourDeactivatedDuringADispatchGetsNoFurtherCallInIt()
    {
        Disabler first = null!;
        TickProbe second = null!;
        using var world = new TestWorld(_ =>
        {
            first = new GameObject("first").AddComponent<Disabler>();
            second = new GameObject("second").AddComponent<TickProbe>();
            // The order of creation matters: first must update before second, so that second is
            // switched off in the middle of the dispatch that would have reached it.
            first.victim = second;
        });
        Trace.Clear();
        world.Step();
        world.Step();
        Assert.DoesNotContain("second.Update", Trace.lines);
        Assert.DoesNotContain("second.LateUpdate", Trace.lines);
        // Two updates of first prove that frames really ran, so the missing calls of second are
        // not just an empty trace.
        Assert.Equal(2, Trace.lines.Count(l => l == "first.Update"));
    }

    [Fact]
    public void FrameRunsFixedStepsBeforeUpdateAndStartBeforeBoth()
    {
        using var world = new TestWorld(_ => new GameObject("t").AddComponent<TickProbe>());
        Trace.Clear();
        // With fixed steps of 0.02 s, a frame of 0.04 s holds exactly two of them.
        world.host.Step(0.04f);
        Assert.Equal("t.Start t.FixedUpdate t.FixedUpdate t.Update t.LateUpdate", Trace.Joined);
    }

    [Fact]
    public void QuitNotifiesEveryLiveBehaviourThenTearsDownEveryScene()
    {
        using var world = new TestWorld(_ => new GameObject("s").AddComponent<Probe>());
        var kept = new GameObject("p");
        kept.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(kept);
        world.Step();
        Trace.Clear();
        // Quit takes effect in the following step. All Quit hooks come before any teardown, so a
        // behaviour can still reach the others; the scene's objects then go before the kept one.
        Application.Quit();
        world.Step();
        Assert.Equal("s.Quit p.Quit s.OnDisable s.OnDestroy p.OnDisable p.OnDestroy", Trace.Joined);
        Assert.True(world.world.hasQuit);
    }

    [Fact]
    public void CopiesDestroyedBeforeTheirFirstFrameLeaveNothingQueuedToStart()
    {
        using var world = new TestWorld(_ => { });
        var template = new GameObject("copy");
        template.AddComponent<Probe>();
        new GameObject("child").transform.SetParent(template.transform);
        template.transform.GetChild(0).gameObject.AddComponent<Probe>();
        // This frame uses up the Start calls of the template's own two probes, so they count
        // neither in the queue nor in the later trace.
        world.Step();
        var kept = Obj("kept");
        kept.AddComponent<Probe>();
        int queued = world.world.pendingStartCount;
        for (int i = 0; i < 100; i++) EngineObject.DestroyImmediate(EngineObject.Instantiate(template));
        // A behaviour destroyed alone, then the rest of its copy.
        var copy = EngineObject.Instantiate(template);
        // The copy's root probe leaves the queue here and its child's probe with the next call.
        // Each must be removed once, or the count would no longer match.
        EngineObject.DestroyImmediate(copy.GetComponent<Probe>()!);
        EngineObject.DestroyImmediate(copy);
        Assert.Equal(queued, world.world.pendingStartCount);

        Trace.Clear();
        world.Step();
        // The count alone could hide a wrong entry; this shows that the one left in the queue is
        // the live object's.
        Assert.Equal("kept.Start", Trace.Joined);
    }

    [Fact]
    public void OnlyTypesThatOverrideAPerFrameHookAreTicked()
    {
        using var world = new TestWorld(_ =>
        {
            for (int i = 0; i < 5; i++) new GameObject("idle").AddComponent<Probe>();
            new GameObject("t").AddComponent<TickProbe>();
        });
        // TickProbe overrides Update, FixedUpdate and LateUpdate; Probe overrides none.
        Assert.Equal(3, world.world.tickedCount);
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        using var world = new TestWorld(_ =>
        {
            // The thrower is created first, so its exception comes before the other object's
            // Update and would stop it if it escaped the dispatch.
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("t").AddComponent<TickProbe>();
        });
        Trace.Clear();
        world.Step();
        Assert.Contains("t.Update", Trace.lines);
        Assert.Contains(world.log.entries, e => e.type == LogType.Exception && e.message == "boom");
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
