/*
 * Checks what Instantiate produces from templates, live objects, single components and assets.
 * Nearly every test opens an empty TestWorld, loads the Samples turret through Resources, copies
 * it and compares copy with original. References inside the copied tree must move to the copy,
 * while those leading out of it stay shared. The order of Awake, OnEnable and Start is read from
 * Trace, a static log written by the probes on the turret and its barrel, so it has to be empty
 * when a test begins.
 */
using Xunit;

namespace Engine.Tests.Assets;

public class TemplateCopyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this clears the shared log before
    /// every one.
    /// </summary>
    public TemplateCopyTests() => Trace.Clear();

    static TestWorld EmptyWorld() => new(_ => { });

    [Fact]
    public void TwoCopiesPointAtThemselvesNeverAtEachOtherOrTheTemplate()
    {
        using var world = EmptyWorld();
        var template = Resources.Load<GameObject>("Samples/Turret")!;
        var a = EngineObject.Instantiate(template).GetComponent<Turret>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Turret>()!;
        var original = template.GetComponent<Turret>()!;

        // Runs the checks with each copy in both roles, so a link from either one to the other
        // would show.
        foreach (var (copy, other) in new[] { (a, b), (b, a) })
        {
            var barrel = copy.transform.Find("Barrel")!;
            var spare = copy.transform.Find("Barrel/Spare")!;
            Assert.Same(barrel, copy.barrel);
            Assert.Same(barrel.GetComponent<Gun>(), copy.gun);
            Assert.Same(copy.gameObject, copy.self);
            Assert.Equal(new[] { barrel.GetComponent<Gun>(), spare.GetComponent<Gun>() }, copy.guns);
            Assert.Same(spare, copy.slot.anchor);
            Assert.Equal(0.5f, copy.slot.weight);
            // Separate list objects matter as well as the right contents: a shared list would let
            // one copy's edits reach the other.
            Assert.NotSame(other.guns, copy.guns);
            Assert.NotSame(original.guns, copy.guns);
            Assert.NotSame(original.onFire, copy.onFire);
            for (int i = 0; i < copy.onFire.GetPersistentEventCount(); i++)
                Assert.Same(copy.transform.root, TargetRoot(copy.onFire.GetPersistentTarget(i)));
        }

        // Designer-bound entries act on their own copy only.
        a.onFire.Invoke();
        // One firing shoots the barrel's gun, calls Fire on the turret and switches the Spare
        // child off. The next two lines show that the other copy and the template saw none of it.
        Assert.Equal((1, 1, false), (a.gun!.shots, a.fired, a.transform.Find("Barrel/Spare")!.gameObject.activeSelf));
        Assert.Equal((0, 0, true), (b.gun!.shots, b.fired, b.transform.Find("Barrel/Spare")!.gameObject.activeSelf));
        Assert.Equal((0, 0), (original.gun!.shots, original.fired));

        b.onHit.Invoke(4);
        // The barrel gun's entry takes the fired value, 4.
        Assert.Equal(4, b.gun.shots);
        Assert.Equal(13, b.guns[1].shots); // 3 from the template, then the constant 10
        Assert.Equal(3, original.guns[1].shots);
    }

    /// <summary>
    /// An entry may target a GameObject or a component, and both lead to a root. A null target
    /// throws, so a lost reference fails the test here.
    /// </summary>
    static Transform TargetRoot(EngineObject? target) => target switch
    {
        GameObject go => go.transform.root,
        Component c => c.transform.root,
        _ => throw new InvalidOperationException("no target"),
    };

    [Fact]
    public void OuterAssetReferencesStayShared()
    {
        using var world = EmptyWorld();
        // Starts from the tuning and reaches the template through it, the opposite direction to
        // the other tests; both routes must give the same objects.
        var tuning = Resources.Load<SampleTuning>("Samples/Tuning")!;
        var template = tuning.turret!;
        Assert.Same(template, Resources.Load<GameObject>("Samples/Turret"));
        var copy = EngineObject.Instantiate(template).GetComponent<Turret>()!;
        Assert.Same(tuning, copy.tuning);
        Assert.Same(tuning, template.GetComponent<Turret>()!.tuning);
    }

    [Fact]
    public void NonSerialisedFieldsKeepTheirConstructorValuesWhileDataIsCopiedDeep()
    {
        using var world = EmptyWorld();
        var template = Resources.Load<GameObject>("Samples/Turret")!;
        var original = template.GetComponent<Turret>()!;
        // Not serialised, so the copy must show the constructor's 7 and not this 99. The 5 set
        // below is data and does carry over.
        original.constructed = 99;
        original.fired = 5;
        // Makes a third entry next to the two from the file. Clearing the copy's list later must
        // leave these three in place.
        original.guns.Add(original.gun!);

        var copy = EngineObject.Instantiate(template).GetComponent<Turret>()!;
        Assert.Equal(7, copy.constructed);
        Assert.Equal(5, copy.fired);
        Assert.Equal(3, copy.guns.Count);
        copy.guns.Clear();
        Assert.Equal(3, original.guns.Count);
    }

    [Fact]
    public void TheWholeCopyIsAwakeAndEnabledBeforeInstantiateReturnsAndTheTemplateNeverHearsHooks()
    {
        using var world = EmptyWorld();
        var template = Resources.Load<GameObject>("Samples/Turret")!;
        // Loading alone runs no hooks on the template.
        Assert.Empty(Trace.lines);
        Assert.False(template.activeInHierarchy);

        var copy = EngineObject.Instantiate(template);
        // A marker in the log: hooks listed before it ran inside Instantiate.
        Trace.Add("returned");
        // The root comes before its child, and each probe gets OnEnable straight after its own
        // Awake.
        Assert.Equal("turret.Awake turret.OnEnable barrel.Awake barrel.OnEnable returned", Trace.Joined);
        Assert.Equal("Turret(Clone)", copy.name);
        Assert.Equal("Trap", copy.tag);
        Assert.True(copy.activeInHierarchy);

        world.Step(2);
        // Start waits until the world steps, and appears once per probe.
        Assert.Equal("turret.Awake turret.OnEnable barrel.Awake barrel.OnEnable returned turret.Start barrel.Start", Trace.Joined);
        Assert.DoesNotContain(template.GetComponentsInChildren<Probe>(true), p => p.isActiveAndEnabled);
    }

    [Fact]
    public void AnInactiveOriginalGivesAnInactiveCopyThatWakesOnFirstActivation()
    {
        using var world = EmptyWorld();
        var template = Resources.Load<GameObject>("Samples/Turret")!;
        // Switches off the shared template itself, so the copy inherits the inactive state and its
        // hooks are held back until SetActive(true).
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        Assert.Empty(Trace.lines);
        copy.SetActive(true);
        Assert.Equal("turret.Awake turret.OnEnable barrel.Awake barrel.OnEnable", Trace.Joined);
    }

    [Fact]
    public void CopyingAComponentReturnsTheCopysCounterpart()
    {
        using var world = EmptyWorld();
        var template = Resources.Load<GameObject>("Samples/Turret")!;
        var spareGun = template.transform.Find("Barrel/Spare")!.GetComponent<Gun>()!;

        // Passing a component copies its whole GameObject and returns the matching component of
        // the copy.
        var copy = EngineObject.Instantiate(spareGun);
        Assert.NotSame(spareGun, copy);
        Assert.Equal("Spare(Clone)", copy.gameObject.name);
        // Only the Spare subtree is copied, so the result has no parent although the original sits
        // under Barrel.
        Assert.Null(copy.transform.parent);
        Assert.Equal(3, copy.shots);
    }

    [Fact]
    public void ALiveObjectCopyRemapsItsOwnReferencesAndKeepsThoseOutsideIt()
    {
        using var world = EmptyWorld();
        var live = EngineObject.Instantiate(Resources.Load<GameObject>("Samples/Turret")!);
        var turret = live.GetComponent<Turret>()!;
        var elsewhere = new GameObject("elsewhere").transform;
        // Points at an object that is not part of the copied tree, so there is no counterpart to
        // remap it to.
        turret.outside = elsewhere;
        // Changed on the live object after loading; finding 2 on the copy shows that the copy
        // comes from current state and not from the file.
        turret.gun!.shots = 2;

        var copy = EngineObject.Instantiate(turret);
        Assert.Same(elsewhere, copy.outside);
        Assert.Same(copy.transform.Find("Barrel"), copy.barrel);
        Assert.Equal(2, copy.gun!.shots);
        // The suffix is added to whatever the original is called, so a copy of a copy carries it
        // twice.
        Assert.Equal("Turret(Clone)(Clone)", copy.name);
    }

    /// <summary>
    /// Barrel sits at (0, 1, 0.5) from its root, so a root at (1, 2, 3) puts it at (1, 3, 3.5).
    /// With only a parent, the template's position counts as local and lands at x = 10; with world
    /// stays it remains at the origin. A position passed explicitly is in world space, even when a
    /// parent is given.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Placements => new()
    {
        // overload, expected world position of the copy, expected world position of its "Barrel" child
        { "template", new(0, 0, 0), new(0, 1, 0.5f) },
        { "parent", new(10, 0, 0), new(10, 1, 0.5f) },
        { "parent, world stays", new(0, 0, 0), new(0, 1, 0.5f) },
        { "position, rotation", new(1, 2, 3), new(1, 3, 3.5f) },
        { "position, rotation, parent", new(1, 2, 3), new(1, 3, 3.5f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void EveryOverloadPlacesTheCopy(string overload, Vector3 position, Vector3 barrel)
    {
        using var world = EmptyWorld();
        var template = Resources.Load<GameObject>("Samples/Turret")!;
        var parent = new GameObject("parent").transform;
        // Moved off the origin so that local and world placement give different results.
        parent.position = new Vector3(10, 0, 0);

        GameObject copy = overload switch
        {
            "template" => EngineObject.Instantiate(template),
            "parent" => EngineObject.Instantiate(template, parent),
            "parent, world stays" => EngineObject.Instantiate(template, parent, true),
            "position, rotation" => EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity),
            _ => EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent),
        };

        // True for the labels that begin or end with "parent"; "template" and "position, rotation"
        // match neither test and expect no parent.
        bool parented = overload.StartsWith("parent", StringComparison.Ordinal) || overload.EndsWith("parent", StringComparison.Ordinal);
        Assert.Same(parented ? parent : null, copy.transform.parent);
        Assert.Same(parent.gameObject.scene, copy.scene);
        Assert.Same(copy.scene, copy.transform.Find("Barrel")!.gameObject.scene);
        AssertNear(position, copy.transform.position);
        AssertNear(barrel, copy.transform.Find("Barrel")!.position);
        // Placement must not alter the hook order, whichever overload is used.
        Assert.Equal("turret.Awake turret.OnEnable barrel.Awake barrel.OnEnable", Trace.Joined);
    }

    [Fact]
    public void ACopyUnderAnInactiveParentWaitsForItsParent()
    {
        using var world = EmptyWorld();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("Samples/Turret")!, parent.transform);
        // The copy's own active flag is not enough: no hook runs until the parent is switched on.
        Assert.Empty(Trace.lines);
        Assert.False(copy.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal("turret.Awake turret.OnEnable barrel.Awake barrel.OnEnable", Trace.Joined);
    }

    [Fact]
    public void AnAssetCopyIsANewAssetWithDeepValues()
    {
        using var world = EmptyWorld();
        var tuning = Resources.Load<SampleTuning>("Samples/Tuning")!;
        var copy = EngineObject.Instantiate(tuning);
        Assert.NotSame(tuning, copy);
        Assert.Equal("Tuning(Clone)", copy.name);
        // Equal compares the elements and NotSame the array objects, so together they prove a deep
        // copy. The turret reference leads out of the asset and stays shared.
        Assert.Equal(tuning.levels, copy.levels);
        Assert.NotSame(tuning.levels, copy.levels);
        Assert.Same(tuning.turret, copy.turret);
    }

    [Fact]
    public void StateDerivedFromDataIsRebuiltAfterALoadAndAfterACopy()
    {
        using var world = EmptyWorld();
        using var res = new TempResources();
        res.Write("I.prefab.json", "{ \"components\": [{ \"$type\": \"Engine.Tests.Assets.Indexed\", \"keys\": [\"saw\", \"laser\"] }] }");
        var original = res.store.Load<GameObject>("I")!.GetComponent<Indexed>()!;
        // The index holds positions in keys: saw is 0 and laser is 1.
        Assert.Equal(1, original.index!["laser"]);

        var copy = EngineObject.Instantiate(original);
        // Copying called OnBeforeSerialize once on the original, and the load before it did not
        // call it at all.
        Assert.Equal(1, original.saved);
        // The copy built its own dictionary in OnAfterDeserialize instead of taking over the
        // original's.
        Assert.NotSame(original.index, copy.index);
        Assert.Equal(0, copy.index!["saw"]);
    }

    [Fact]
    public void DestroyedOrMissingOriginalsAreRefused()
    {
        using var world = EmptyWorld();
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
        // Assert.Throws demands the exact type, so null is told apart from a destroyed object even
        // though ArgumentNullException derives from ArgumentException.
        Assert.Throws<ArgumentNullException>(() => EngineObject.Instantiate<GameObject>(null!));
    }

    /// <summary>
    /// Allows for rounding in transform arithmetic, where exact equality could fail.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
