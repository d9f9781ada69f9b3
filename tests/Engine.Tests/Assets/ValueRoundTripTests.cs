/*
 * Checks that a richly filled AllKinds asset keeps its data when written to JSON and loaded again,
 * that its text stays easy to edit by hand, and that an in-memory copy shares no mutable plain
 * data with its source. Filled builds the source for the load and copy tests, so both face the
 * same awkward values. The last test does the same for a template and a scene, where links between
 * objects must survive. Loaded references are compared by identity with what the reopened store
 * returns, so a duplicate object fails even if its values match.
 */
using Engine.Assets;
using Xunit;

namespace Engine.Tests.Assets;

public class ValueRoundTripTests
{
    /// <summary>
    /// The two engine objects come from the caller because the tests need different origins: the
    /// load test takes both from a store so they can be written as references, while the copy test
    /// passes an AllKinds made only in memory.
    /// </summary>
    static AllKinds Filled(GameObject template, AllKinds other)
    {
        var a = ScriptableObject.CreateInstance<AllKinds>();
        a.flag = true;
        a.small = 200;
        a.shortValue = -300;
        a.count = -123456;
        // This value and ulong.MaxValue need more than the 53 bits a double holds exactly, so a
        // reader or writer that went through double would change them and fail the test.
        a.big = long.MinValue + 1;
        a.unsignedValue = uint.MaxValue;
        a.huge = ulong.MaxValue;
        a.speed = 0.15f;
        a.precise = Math.PI;
        a.title = "Ünïcode \"quoted\" / text";
        a.mode = Mode.Run;
        a.parts = Parts.Head | Parts.Legs;
        a.v2 = new Vector2(1.5f, -2);
        a.v3 = new Vector3(1, 2, 3);
        a.v4 = new Vector4(1, 2, 3, 4);
        a.rotation = Quaternion.Euler(10, 20, 30);
        a.cell = new Vector2Int(-4, 5);
        a.cell3 = new Vector3Int(1, -2, 3);
        a.tint = new Color(0.25f, 0.5f, 0.75f, 0.5f);
        a.tint32 = new Color32(1, 2, 3, 255);
        a.area = new Rect(1, 2, 30, 40);
        a.box = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 4, 6));
        a.ease = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1));
        // JSON has no number literal for infinity or NaN, so these two elements prove that the
        // writer and reader agree on another form. The later array comparison works because NaN
        // equals itself under Equals, unlike under ==.
        a.table = new[] { 1f, 2.5f, float.PositiveInfinity, float.NaN };
        a.names = new List<string> { "a", "", "c" };
        a.phase = new Phase(20) { spawns = { new SpawnEntry { level = 1, chance = 100 } } };
        a.entry = new SpawnEntry { level = 2, chance = 50 };
        a.phases = new List<Phase> { new(30), new(40) };
        // The elements differ in concrete type and one type appears twice, so the type has to be
        // stored for each element and the order kept.
        a.steps = new List<Step> { new WaitStep { duration = 1 }, new MoveStep { duration = 2, by = Vector3.UnitY }, new WaitStep { duration = 3 } };
        a.single = new MoveStep { by = new Vector3(0, 0, 9) };
        a.other = other;
        a.template = template;
        a.hidden = 42;
        // This and skipped get values that must not travel. The tests expect 5 and 9 on the other
        // side, so 77 or 88 there would mean an excluded field was carried over.
        a.notSerialized = 77;
        a.skipped = 88;
        return a;
    }

    [Fact]
    public void EveryValueKindSurvivesAWriteAndALoad()
    {
        using var res = new TempResources();
        res.Write("Other.asset.json", "{ \"$type\": \"Engine.Tests.Assets.AllKinds\", \"count\": 7 }")
           .Write("Thing.prefab.json", "{ \"name\": \"Thing\" }");
        var source = Filled(res.store.Load<GameObject>("Thing")!, res.store.Load<AllKinds>("Other")!);
        res.Write("Kinds.asset.json", DataFile.WriteAsset(source, res.store));

        // Reading goes through the reopened store, so the values must come from the written file
        // and not from objects already loaded while building the source.
        var store = res.Reopen();
        var a = store.Load<AllKinds>("Kinds")!;
        // Filled sets no name, so this one comes from the key: Kinds.asset.json loads as "Kinds".
        Assert.Equal("Kinds", a.name);
        Assert.Equal((true, (byte)200, (short)-300, -123456, long.MinValue + 1, uint.MaxValue, ulong.MaxValue),
            (a.flag, a.small, a.shortValue, a.count, a.big, a.unsignedValue, a.huge));
        Assert.Equal((0.15f, Math.PI, "Ünïcode \"quoted\" / text"), (a.speed, a.precise, a.title));
        Assert.Equal((Mode.Run, Parts.Head | Parts.Legs), (a.mode, a.parts));
        Assert.Equal((source.v2, source.v3, source.v4), (a.v2, a.v3, a.v4));
        // A quaternion and its negative are the same rotation, hence the absolute value. The file
        // holds Euler angles, so the conversion may round; a dot product of 0.99999 allows a
        // difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(source.rotation, a.rotation)) > 0.99999f, $"rotation {a.rotation}");
        Assert.Equal((source.cell, source.cell3), (a.cell, a.cell3));
        Assert.Equal((source.tint, source.tint32, source.area, source.box), (a.tint, a.tint32, a.area, a.box));
        Assert.Equal(source.ease!.keys, a.ease!.keys);
        Assert.Equal(source.table, a.table);
        Assert.Equal(source.names, a.names);
        Assert.Equal((20f, 1, 100f), (a.phase!.threshold, a.phase.spawns[0].level, a.phase.spawns[0].chance));
        Assert.Equal(source.entry, a.entry);
        Assert.Equal(new[] { 30f, 40f }, a.phases.Select(p => p.threshold));
        Assert.Equal(new[] { typeof(WaitStep), typeof(MoveStep), typeof(WaitStep) }, a.steps.Select(s => s.GetType()));
        Assert.Equal(new[] { 1f, 2f, 3f }, a.steps.Select(s => s.duration));
        Assert.Equal(Vector3.UnitY, ((MoveStep)a.steps[1]).by);
        Assert.Equal(new Vector3(0, 0, 9), Assert.IsType<MoveStep>(a.single).by);
        // Same, not Equal: a reference has to resolve to the one instance the store hands out for
        // that key, not to a second object with equal values.
        Assert.Same(store.Load<AllKinds>("Other"), a.other);
        Assert.Same(store.Load<GameObject>("Thing"), a.template);
        Assert.Equal(42, a.hidden);
        Assert.Equal((5, 9), (a.notSerialized, a.skipped));
    }

    [Fact]
    public void TheWrittenFormIsWhatADesignerWouldType()
    {
        using var res = new TempResources();
        var a = ScriptableObject.CreateInstance<AllKinds>();
        a.rotation = Quaternion.Euler(0, 90, 0);
        a.v3 = new Vector3(1, 2, 3);
        a.mode = Mode.Walk;
        a.steps.Add(new WaitStep { duration = 0.5f });
        var text = DataFile.WriteAsset(a, res.store);
        // The type name must be the first property, and the line breaks are plain \n whatever the
        // platform.
        Assert.StartsWith("{\n  \"$type\": \"Engine.Tests.Assets.AllKinds\",\n", text);
        Assert.Contains("\"rotation\": [0, 90, 0]", text);
        Assert.Contains("\"v3\": [1, 2, 3]", text);
        Assert.Contains("\"mode\": \"Walk\"", text);
        // Neither speed nor box is set above, so these lines show that fields left at their
        // initial values are written too.
        Assert.Contains("\"speed\": 2,", text);
        Assert.Contains("\"box\": { \"center\": [0, 0, 0], \"size\": [0, 0, 0] },", text);
        Assert.Contains("\"steps\": [\n    { \"$type\": \"Engine.Tests.Assets.WaitStep\", \"duration\": 0.5 }\n  ],", text);
    }

    [Fact]
    public void ACopyOfAnAssetHoldsEqualButSeparateValues()
    {
        using var res = new TempResources();
        res.Write("Thing.prefab.json", "{ \"name\": \"Thing\" }");
        var other = ScriptableObject.CreateInstance<AllKinds>();
        var source = Filled(res.store.Load<GameObject>("Thing")!, other);
        // Instantiate works without any file here. Plain data such as arrays, lists, steps and
        // curves must be duplicated, or editing the copy would change the source.
        var copy = EngineObject.Instantiate(source);

        Assert.Equal(source.table, copy.table);
        Assert.NotSame(source.table, copy.table);
        Assert.NotSame(source.phase, copy.phase);
        Assert.Equal(source.phase!.spawns, copy.phase!.spawns);
        Assert.NotSame(source.phase.spawns, copy.phase.spawns);
        Assert.Equal(source.steps.Select(s => s.GetType()), copy.steps.Select(s => s.GetType()));
        Assert.NotSame(source.steps[1], copy.steps[1]);
        Assert.NotSame(source.ease, copy.ease);
        Assert.Equal(source.ease!.keys, copy.ease!.keys);
        // References to engine objects are the exception to duplication: the copy points at the
        // same asset and the same template as its source.
        Assert.Same(other, copy.other);
        Assert.Same(source.template, copy.template);
        Assert.Equal((42, 5, 9), (copy.hidden, copy.notSerialized, copy.skipped));
    }

    [Fact]
    public void TemplatesAndScenesSurviveAWriteAndALoad()
    {
        using var world = new TestWorld(_ => { });
        using var res = new TempResources();
        // The tuning file is copied along with the turret because the turret refers to it by key,
        // and that key must resolve inside the temporary store.
        foreach (var file in new[] { "Samples/Tuning.asset.json", "Samples/Turret.prefab.json" })
            res.Write(file, File.ReadAllText(Path.Combine(Resources.store.root, file)));
        var template = res.store.Load<GameObject>("Samples/Turret")!;
        // The new key matters: loading "Turret" reads the text just written, while
        // "Samples/Turret" would read the input file again.
        res.Write("Turret.prefab.json", DataFile.WriteTemplate(template, res.store));
        var again = res.Reopen().Load<GameObject>("Turret")!;
        var turret = again.GetComponent<Turret>()!;

        Assert.Equal("Trap", again.tag);
        // Links inside a template must lead to the parts of the newly loaded hierarchy. Finding
        // each part by its path and comparing identity catches a link that still leads into the
        // first one.
        Assert.Same(again.transform.Find("Barrel"), turret.barrel);
        Assert.Same(again, turret.self);
        Assert.Same(again.transform.Find("Barrel/Spare"), turret.slot.anchor);
        Assert.Same(res.store.Load<SampleTuning>("Samples/Tuning"), turret.tuning);
        Assert.NotSame(template, again);
        Assert.Equal(3, turret.onFire.GetPersistentEventCount());
        Assert.Equal(PersistentArgumentKind.Bool, turret.onFire.GetPersistentCall(2).argumentKind);
        Assert.Equal(PersistentArgumentKind.Dynamic, turret.onHit.GetPersistentCall(0).argumentKind);
        Assert.Equal(10, turret.onHit.GetPersistentCall(1).intArgument);
        Assert.Equal(new Vector3(0, 1, 0.5f), again.transform.Find("Barrel")!.localPosition);

        var scene = Resources.store.LoadScene("Scenes/Sample")!;
        res.Write("Copy.scene.json", DataFile.WriteScene(scene, Resources.store));
        var roots = res.store.LoadScene("Copy")!;
        Assert.Equal(new[] { "Spawner", "Target" }, roots.Select(r => r.name));
        // The target lies under another root, so the links can be resolved only across the whole
        // scene, not root by root.
        Assert.Same(roots[1].transform, roots[0].GetComponent<Spawner>()!.target);
    }
}
