/*
 * Pins down how assets are read from files: caching, lookup by requested class, default values,
 * validation and references between files. Tests that need special input write JSON into a
 * TempResources folder and ask its store directly. The others open a TestWorld and go through the
 * static Resources class to the Samples files, whose values the assertions repeat. Most checks
 * compare identity, because a second request has to return the very same object until that object
 * is destroyed or a new world begins.
 */
using Engine.Assets;
using Xunit;

namespace Engine.Tests.Assets;

public class ResourceLoadTests
{
    [Fact]
    public void AssetsAreLoadedOnceAndSharedByEveryKindOfRequest()
    {
        using var world = new TestWorld(_ => { });
        var tuning = Resources.Load<SampleTuning>("Samples/Tuning");
        Assert.NotNull(tuning);
        Assert.Same(tuning, Resources.Load<ScriptableObject>("Samples/Tuning"));
        Assert.Same(tuning, Resources.Load("Samples/Tuning", typeof(SampleTuning)));
        // A leading slash and a backslash are normalised away, so this spelling reaches the same
        // cached object.
        Assert.Same(tuning, Resources.Load("/Samples\\Tuning"));
        Assert.Equal(2.5f, tuning!.speed);
        Assert.Equal(new[] { 1f, 1.5f, 2.25f }, tuning.levels);

        // A template is found as its root object or as a component of the root.
        var template = Resources.Load<GameObject>("Samples/Turret")!;
        Assert.Same(template.GetComponent<Turret>(), Resources.Load<Turret>("Samples/Turret"));
        // The sample's guns sit on children such as Barrel, which the lookup does not search. A
        // class the file cannot supply gives null, not an exception.
        Assert.Null(Resources.Load<Gun>("Samples/Turret"));
        Assert.Null(Resources.Load<GameObject>("Samples/Tuning"));
        Assert.Equal("Designer notes.\n", Resources.Load<TextAsset>("Samples/Notes")!.text);

        // Engine assets take the same form as configuration assets.
        var hit = Resources.Load<Material>("Samples/Hit")!;
        // The cast to Color32 compares whole bytes and avoids comparing floating-point channels.
        Assert.Equal((ShaderKind.Unlit, new Color32(255, 64, 64, 255)), (hit.shaderKind, (Color32)hit.color));
    }

    [Fact]
    public void AMissingAssetIsNullAndIsLookedForAgainOnTheNextCall()
    {
        using var res = new TempResources();
        // This miss must not be remembered, since the file is written only afterwards.
        Assert.Null(res.store.Load<SampleTuning>("Late"));
        res.Write("Late.asset.json", "{ \"$type\": \"Engine.Tests.Assets.SampleTuning\", \"speed\": 3 }");
        Assert.Equal(3f, res.store.Load<SampleTuning>("Late")!.speed);
    }

    [Fact]
    public void ADestroyedAssetIsLoadedAfresh()
    {
        using var res = new TempResources();
        res.Write("A.asset.json", "{ \"$type\": \"Engine.Tests.Assets.SampleTuning\" }");
        var first = res.store.Load<SampleTuning>("A")!;
        // The world lasts just for the destroy call. The store lives outside it and still has to
        // notice that the object it handed out is gone.
        using (new TestWorld(_ => { })) EngineObject.DestroyImmediate(first);
        var second = res.store.Load<SampleTuning>("A");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void AnOldFileWithoutAFieldKeepsTheFieldsConstructorValue()
    {
        using var res = new TempResources();
        res.Write("Old.asset.json", "{ \"$type\": \"Engine.Tests.Assets.AllKinds\", \"count\": 4 }");
        var a = res.store.Load<AllKinds>("Old")!;
        // Only count comes from the file; 2 and Identity are the field initialisers of AllKinds. A
        // zeroed quaternion would differ from Identity, so a loader that skipped the constructor
        // would fail here.
        Assert.Equal((4, 2f, Quaternion.Identity), (a.count, a.speed, a.rotation));
        Assert.Empty(a.steps);
    }

    [Fact]
    public void AFileWithoutTypeLoadsAsTheRequestedClass()
    {
        using var res = new TempResources();
        res.Write("Plain.asset.json", "{ \"speed\": 4 }");
        Assert.Equal(4f, res.store.Load<SampleTuning>("Plain")!.speed);
        // Without a class of its own the file cannot say what it is to a vaguer request.
        Assert.Throws<AssetFormatException>(() => res.Reopen().Load<ScriptableObject>("Plain"));
    }

    [Fact]
    public void PolymorphicListsKeepTheirOrderAndTypes()
    {
        using var res = new TempResources();
        res.Write("Steps.asset.json", """
            {
              "$type": "Engine.Tests.Assets.AllKinds",
              "steps": [
                { "$type": "Engine.Tests.Assets.MoveStep", "duration": 1, "by": [0, 1, 0] },
                null,
                { "$type": "Engine.Tests.Assets.WaitStep", "duration": 2 },
                { "$type": "Engine.Tests.Assets.CallStep", "onStep": [] },
                { "$type": "Engine.Tests.Assets.MoveStep", "duration": 3 }
              ]
            }
            """);
        var steps = res.store.Load<AllKinds>("Steps")!.steps;
        // The null entry keeps its slot, so the later steps do not move up.
        Assert.Equal(new[] { typeof(MoveStep), null, typeof(WaitStep), typeof(CallStep), typeof(MoveStep) }, steps.Select(s => s?.GetType()));
        // CallStep has no duration in the file and stays at 0, whereas the null entry yields null.
        Assert.Equal(new float?[] { 1, null, 2, 0, 3 }, steps.Select(s => s?.duration));
        Assert.Equal(Vector3.UnitY, ((MoveStep)steps[0]).by);
    }

    [Fact]
    public void ValidationRunsAfterLoadOnAssetsAndEveryComponentOfATemplate()
    {
        using var res = new TempResources();
        res.Write("Low.asset.json", "{ \"$type\": \"Engine.Tests.Assets.SampleTuning\", \"speed\": 0 }")
           .Write("T.prefab.json", """
               { "components": [{ "$type": "Engine.Tests.Assets.Turret" }],
                 "children": [{ "name": "off", "active": false, "components": [{ "$type": "Engine.Tests.Assets.Turret", "enabled": false }] }] }
               """);
        var low = res.store.Load<SampleTuning>("Low")!;
        // OnValidate raises 0 to 0.01. Had it run before the fields were filled, speed would have
        // ended at 0; the count of 1 shows it ran once.
        Assert.Equal((0.01f, 1), (low.speed, low.validated));
        var template = res.store.Load<GameObject>("T")!;
        // Passing true includes the inactive child, whose turret is also disabled and is validated
        // all the same.
        Assert.All(template.GetComponentsInChildren<Turret>(true), t => Assert.Equal(1, t.validated));
        Assert.False(template.transform.GetChild(0).GetComponent<Turret>()!.enabled);
    }

    [Fact]
    public void ReferencesMayFormCyclesBetweenFiles()
    {
        using var world = new TestWorld(_ => { });
        var template = Resources.Load<GameObject>("Samples/Turret")!;
        var tuning = template.GetComponent<Turret>()!.tuning!;
        // The template points at the tuning and the tuning points back. Both ends must resolve to
        // the shared instances, not to a second load.
        Assert.Same(template, tuning.turret);
        Assert.Same(tuning, Resources.Load<SampleTuning>("Samples/Tuning"));
    }

    [Fact]
    public void EachWorldStartsFromTheFiles()
    {
        SampleTuning first;
        using (new TestWorld(_ => { }))
        {
            first = Resources.Load<SampleTuning>("Samples/Tuning")!;
            // Changes the shared object in memory only, so the next world must read 2.5 from the
            // file again.
            first.speed = 100;
        }
        using (new TestWorld(_ => { }))
        {
            var second = Resources.Load<SampleTuning>("Samples/Tuning")!;
            Assert.NotSame(first, second);
            Assert.Equal(2.5f, second.speed);
        }
    }
}
