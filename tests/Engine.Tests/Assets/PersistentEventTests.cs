/*
 * Checks how event entries bound in prefab JSON behave next to listeners added in code. Each test
 * has Load write a small prefab to a temporary folder and read it back through that folder's
 * store: a root with a Turret, and children A and B with a Gun each. The event is then fired, and
 * the guns' counters show which entries ran and with what value. Two tests fire the loaded
 * template itself, the other two fire a copy made by Instantiate inside a TestWorld.
 */
using Xunit;

namespace Engine.Tests.Assets;

public class PersistentEventTests
{
    /// <summary>
    /// Both arguments are JSON array texts put in place of the ON_FIRE and ON_HIT markers. The
    /// caller owns the returned folder and has to dispose it.
    /// </summary>
    static (TempResources res, GameObject template) Load(string onFireEntries, string onHitEntries = "[]")
    {
        var res = new TempResources();
        res.Write("Note.asset.json", "{ \"$type\": \"Engine.Tests.Assets.SampleTuning\" }");
        res.Write("E.prefab.json", """
            { "name": "E",
              "components": [{ "$type": "Engine.Tests.Assets.Turret", "onFire": ON_FIRE, "onHit": ON_HIT }],
              "children": [{ "name": "A", "components": [{ "$type": "Engine.Tests.Assets.Gun" }] },
                           { "name": "B", "components": [{ "$type": "Engine.Tests.Assets.Gun" }] }] }
            """.Replace("ON_FIRE", onFireEntries).Replace("ON_HIT", onHitEntries));
        return (res, res.store.Load<GameObject>("E")!);
    }

    /// <summary>
    /// The reference names a child by its path and then a component on it, so it must match the
    /// child names written in Load.
    /// </summary>
    const string GunA = "{ \"$ref\": \"A\", \"$component\": \"Engine.Tests.Assets.Gun\" }";
    const string GunB = "{ \"$ref\": \"B\", \"$component\": \"Engine.Tests.Assets.Gun\" }";

    [Fact]
    public void EntriesRunInOrderWithTheirConstantsThenTheRunTimeListeners()
    {
        var (res, template) = Load($$"""
            [{ "target": {{GunA}}, "method": "Aim", "argument": 45 },
             { "target": {{GunA}}, "method": "AddShots", "argument": 2 },
             { "target": {{GunA}}, "method": "Say", "argument": "go" },
             { "target": {{GunA}}, "method": "Remember", "argument": { "$asset": "Note" } },
             { "target": {{GunB}}, "method": "Shoot" }]
            """);
        using var _ = res;
        var turret = template.GetComponent<Turret>()!;
        var a = template.transform.Find("A")!.GetComponent<Gun>()!;
        var b = template.transform.Find("B")!.GetComponent<Gun>()!;
        var order = new List<string>();
        // Reads the shot counts at call time: "first:2,1" shows that AddShots(2) and B's Shoot had
        // both run before any listener.
        Action first = () => order.Add($"first:{a.shots},{b.shots}");
        turret.onFire.AddListener(first);
        turret.onFire.AddListener(() => order.Add("second"));
        turret.onFire.AddListener(first);

        turret.onFire.Invoke();
        Assert.Equal((45f, 2, "go", 1), (a.angle, a.shots, a.lastWord, b.shots));
        Assert.Same(res.store.Load<SampleTuning>("Note"), a.lastObject);
        Assert.Equal(new[] { "first:2,1", "second", "first:2,1" }, order);

        order.Clear();
        // One of the two registrations goes, and it is the later one: first, second, first becomes
        // first, second.
        turret.onFire.RemoveListener(first);
        turret.onFire.Invoke();
        Assert.Equal(new[] { "first:4,2", "second" }, order);

        order.Clear();
        turret.onFire.RemoveAllListeners();
        turret.onFire.Invoke();
        Assert.Empty(order);
        // Three invocations at 2 shots each.
        Assert.Equal(6, a.shots); // the designer's entries stay
    }

    [Fact]
    public void AnEventWithAValuePassesItToEntriesThatTakeIt()
    {
        var (res, template) = Load("[]", $$"""
            [{ "target": {{GunA}}, "method": "AddShots" },
             { "target": {{GunB}}, "method": "AddShots", "argument": 100 },
             { "target": {{GunB}}, "method": "Shoot" }]
            """);
        using var _ = res;
        var turret = template.GetComponent<Turret>()!;
        int heard = 0;
        turret.onHit.AddListener(v => heard = v);
        turret.onHit.Invoke(3);
        // A's entry has no argument and receives the fired 3. B's constant 100 wins over the 3,
        // and Shoot adds 1, giving 101.
        Assert.Equal((3, 101, 3), (turret.transform.Find("A")!.GetComponent<Gun>()!.shots, turret.transform.Find("B")!.GetComponent<Gun>()!.shots, heard));
    }

    [Fact]
    public void EntriesWhoseTargetWasDestroyedAreSkipped()
    {
        using var world = new TestWorld(_ => { });
        var (res, template) = Load($$"""[{ "target": {{GunA}}, "method": "Shoot" }, { "target": {{GunB}}, "method": "Shoot" }]""");
        using var _ = res;
        var copy = EngineObject.Instantiate(template).GetComponent<Turret>()!;
        var a = copy.transform.Find("A")!;
        // The first entry loses its target before the event fires; the second must still run.
        EngineObject.DestroyImmediate(a.gameObject);
        copy.onFire.Invoke();
        Assert.Equal(1, copy.transform.Find("B")!.GetComponent<Gun>()!.shots);
    }

    [Fact]
    public void RunTimeListenersAreNotCopied()
    {
        using var world = new TestWorld(_ => { });
        var (res, template) = Load($$"""[{ "target": {{GunA}}, "method": "Shoot" }]""");
        using var _ = res;
        var turret = template.GetComponent<Turret>()!;
        int calls = 0;
        turret.onFire.AddListener(() => calls++);
        var copy = EngineObject.Instantiate(template).GetComponent<Turret>()!;
        copy.onFire.Invoke();
        // The listener was added to the template, so firing the copy leaves it silent, while the
        // designer's entry was copied and hits the copy's own A.
        Assert.Equal(0, calls);
        Assert.Equal(1, copy.transform.Find("A")!.GetComponent<Gun>()!.shots);
    }
}
