/*
 * Checks how templates placed in scenes and in other templates are expanded, overridden and
 * addressed, and how mistakes in them are reported. Three nested JSON files feed the tests: a gun,
 * a turret that places the gun as its barrel, and a scene that places the turret twice. Each test
 * writes them to its own temporary folder and loads them through that folder's store. One test
 * walks the loaded scene and then the stored template; the other adds a broken file per case and
 * examines the error. Both also run the content check, which must agree with the outcome of
 * loading.
 */
using Engine.Assets;
using Engine.SceneManagement;
using Xunit;

namespace Engine.Tests.Assets;

/// <summary>Templates placed inside scenes and other templates, with overrides.</summary>
public class PlacementTests
{
    // A gun with a sight carrying two guns.
    const string GunTemplate = """
        { "name": "Gun", "components": [{ "$type": "Engine.Tests.Assets.Gun", "shots": 1 }],
          "children": [{ "name": "Sight", "components": [
            { "$type": "Engine.Tests.Assets.Gun", "shots": 2 }, { "$type": "Engine.Tests.Assets.Gun", "shots": 3 }] }] }
        """;

    // A turret whose barrel is a placed gun, with an override two levels down.
    const string TurretTemplate = """
        { "name": "Turret",
          "components": [{ "$type": "Engine.Tests.Assets.Turret",
            "barrel": { "$ref": "Barrel" }, "gun": { "$ref": "Barrel", "$component": "Engine.Tests.Assets.Gun" } }],
          "children": [{ "$template": "Templates/Gun", "name": "Barrel", "transform": { "localPosition": [0, 1, 0] },
            "overrides": [{ "$ref": "Sight", "$component": "Engine.Tests.Assets.Gun", "$index": 1, "shots": 30 }] }] }
        """;

    // Two turrets, one with an override of each kind; a scene object pointing into both.
    const string Scene = """
        { "roots": [
          { "$template": "Templates/Turret", "name": "Left", "layer": 5, "transform": { "localPosition": [4, 0, 0] },
            "overrides": [
              { "$ref": "", "$component": "Engine.Tests.Assets.Turret", "outside": { "$ref": "Target" } },
              { "$ref": "Barrel/Sight", "name": "Scope", "active": false, "layer": 3, "transform": { "localScale": [2, 2, 2] } },
              { "$ref": "Barrel", "$component": "Engine.Tests.Assets.Gun", "shots": 9, "enabled": false }] },
          { "$template": "Templates/Turret", "name": "Right" },
          { "name": "Target", "components": [{ "$type": "Engine.Tests.Assets.Turret",
            "barrel": { "$ref": "Left/Barrel/Scope" },
            "gun": { "$ref": "Right/Barrel/Sight", "$component": "Engine.Tests.Assets.Gun", "$index": 1 } }] }] }
        """;

    static TempResources Fixture()
    {
        var res = new TempResources();
        res.Write("Templates/Gun.prefab.json", GunTemplate)
           .Write("Templates/Turret.prefab.json", TurretTemplate)
           .Write("Scenes/Placed.scene.json", Scene);
        return res;
    }

    /// <summary>
    /// Works from the outermost placement inwards: the roots' own keys, references inside each
    /// turret, overrides, references across the file, and last the stored template. The left turret
    /// carries all the scene's overrides and the right one none, so the checks on the right show
    /// that a change stayed in its own copy.
    /// </summary>
    [Fact]
    public void APlacedTemplateIsItsTreeWithTheOverridesOnTopAndTheFileAddressesItsObjects()
    {
        // Declared before the world, so it is disposed after it: the folder is deleted only once
        // the world is gone.
        using var res = Fixture();
        using var world = new TestWorld(new SceneList().Add("Placed", new DataSceneSource("Scenes/Placed", res.store)));

        var left = GameObject.Find("Left")!;
        var right = GameObject.Find("Right")!;
        var target = GameObject.Find("Target")!.GetComponent<Turret>()!;
        var leftTurret = left.GetComponent<Turret>()!;
        var rightTurret = right.GetComponent<Turret>()!;

        // The placement's own keys act on the placed root; the template's own placement keeps its transform.
        Assert.Equal((5, new Vector3(4, 0, 0)), (left.layer, left.transform.localPosition));
        Assert.Equal((0, Vector3.Zero), (right.layer, right.transform.localPosition));
        Assert.Equal(new Vector3(0, 1, 0), right.transform.Find("Barrel")!.localPosition);

        // Inner references of the template point into their own copy.
        Assert.Same(left.transform.Find("Barrel"), leftTurret.barrel);
        Assert.Same(right.transform.Find("Barrel"), rightTurret.barrel);
        Assert.Same(right.transform.Find("Barrel")!.GetComponent<Gun>(), rightTurret.gun);

        // Overrides: fields and the enabled switch of a component, an object's name, active flag, layer and transform.
        Assert.Equal((9, false), (leftTurret.gun!.shots, leftTurret.gun.enabled));
        Assert.Equal((1, true), (rightTurret.gun!.shots, rightTurret.gun.enabled));
        // The override addressed this object as "Barrel/Sight" and renamed it, so the old path
        // finds nothing in the finished tree.
        Assert.Null(left.transform.Find("Barrel/Sight"));
        var scope = left.transform.Find("Barrel/Scope")!;
        Assert.Equal((false, 3, new Vector3(2, 2, 2)), (scope.gameObject.activeSelf, scope.gameObject.layer, scope.localScale));
        Assert.Equal((true, "Sight"), (right.transform.Find("Barrel/Sight")!.gameObject.activeSelf, right.transform.Find("Barrel/Sight")!.name));

        // The nested placement's override reaches every copy; "$index" picked the second gun.
        foreach (var sight in new[] { scope, right.transform.Find("Barrel/Sight")! })
            Assert.Equal(new[] { 2, 30 }, sight.GetComponents<Gun>().Select(g => g.shots));

        // References from the placed tree out into the file, and from the file into the placed trees.
        Assert.Same(target.transform, leftTurret.outside);
        Assert.Null(rightTurret.outside);
        // The scene file writes this reference as "Left/Barrel/Scope", the name given by the
        // override, so references in the file must be resolved after the overrides have been
        // applied.
        Assert.Same(scope, target.barrel);
        // "$index" counts from zero among the components of the named type, so 1 means the second
        // gun on the sight, the one with 30 shots.
        Assert.Same(right.transform.Find("Barrel/Sight")!.GetComponents<Gun>()[1], target.gun);

        // The stored template is untouched by the scene's overrides, and a copy of it is the expanded tree.
        var stored = res.store.Load<GameObject>("Templates/Turret")!;
        // The scene set this gun to 9 on the left copy. Reading 1 here shows that an override does
        // not write through to the template the store hands out.
        Assert.Equal(1, stored.GetComponent<Turret>()!.gun!.shots);
        var copy = EngineObject.Instantiate(stored).GetComponent<Turret>()!;
        Assert.Same(copy.transform.Find("Barrel"), copy.barrel);
        // The change from 3 to 30 comes from the turret template itself, not from the scene, so a
        // plain copy of the template has it too.
        Assert.Equal(30, copy.transform.Find("Barrel/Sight")!.GetComponents<Gun>()[1].shots);

        Assert.Empty(ContentCheck.Run(res.root));
    }

    /// <summary>File, content, and the fragments its error must hold.</summary>
    public static TheoryData<string, string, string[]> Broken => new()
    {
        { "Scenes/Missing.scene.json", """{ "roots": [{ "$template": "Templates/Nope" }] }""",
            new[] { "Scenes/Missing.scene.json: $.roots[0].$template: expected the resource path of a template, found \"Templates/Nope\"" } },
        { "Templates/Self.prefab.json", """{ "children": [{ "name": "A" }, { "$template": "Templates/Self" }] }""",
            new[] { "Templates/Self.prefab.json: $.children[1].$template: expected a template that does not end up placing itself, found \"Templates/Self\"" } },
        { "Templates/Ring.prefab.json", """{ "children": [{ "$template": "Templates/Loop" }] }""",
            new[] { "Templates/Ring.prefab.json: $.children[0].$template: expected a loadable template, found \"Templates/Loop\", which failed:",
                    "Templates/Loop.prefab.json: $.children[0].$template: expected a template that does not end up placing itself, found \"Templates/Ring\", which is being read (Templates/Ring > Templates/Loop)" } },
        { "Scenes/Broken.scene.json", """{ "roots": [{ "$template": "Templates/Bad" }] }""",
            new[] { "Scenes/Broken.scene.json: $.roots[0].$template: expected a loadable template, found \"Templates/Bad\", which failed: Templates/Bad.prefab.json: $.components[0].shtos" } },
        { "Scenes/NoField.scene.json", Place("""{ "$ref": "Sight", "$component": "Engine.Tests.Assets.Gun", "shtos": 1 }"""),
            new[] { "Scenes/NoField.scene.json: $.roots[0].overrides[0].shtos: expected a field of Engine.Tests.Assets.Gun", "(in object 'G/Sight', placed from Templates/Gun, component Engine.Tests.Assets.Gun)" } },
        { "Scenes/EmptyField.scene.json", Place("""{ "$ref": "Sight", "$component": "Engine.Tests.Assets.Gun", "": 1 }"""),
            new[] { "Scenes/EmptyField.scene.json: $.roots[0].overrides[0]['']: expected a field of Engine.Tests.Assets.Gun" } },
        { "Scenes/NoObject.scene.json", Place("""{ "$ref": "Sigth", "active": false }"""),
            new[] { "$.roots[0].overrides[0].$ref: expected the path of an object in the placed Templates/Gun, found \"Sigth\"" } },
        { "Scenes/NoComponent.scene.json", Place("""{ "$ref": "", "$component": "Engine.Tests.Assets.Turret", "fired": 1 }"""),
            new[] { "$.roots[0].overrides[0].$component: expected a Engine.Tests.Assets.Turret component on 'G' in the placed Templates/Gun" } },
        { "Scenes/NoIndex.scene.json", Place("""{ "$ref": "Sight", "$component": "Engine.Tests.Assets.Gun", "$index": 2, "shots": 1 }"""),
            new[] { "$.roots[0].overrides[0].$component: expected a Engine.Tests.Assets.Gun component number 2 on 'Sight'" } },
        { "Scenes/ObjectKey.scene.json", Place("""{ "$ref": "Sight", "tag": "X" }"""),
            new[] { "$.roots[0].overrides[0].tag: expected one of $ref, name, active, layer, transform" } },
        { "Scenes/Transform.scene.json", Place("""{ "$ref": "Sight", "$component": "Engine.Transform" }"""),
            new[] { "$.roots[0].overrides[0].$component: expected a component type other than a transform" } },
        { "Scenes/PlacementKey.scene.json", """{ "roots": [{ "$template": "Templates/Gun", "components": [] }] }""",
            new[] { "$.roots[0].components: expected one of $template, name, active, layer, transform, overrides (a placed template)" } },
    };

    /// <summary>
    /// Wraps one override entry in a scene that places the gun template as "G". The entry therefore
    /// sits at $.roots[0].overrides[0], and its target "Sight" appears as 'G/Sight' in messages;
    /// the expected fragments depend on both. The closing text ends the overrides list, the
    /// placement, the roots list and the scene, in that order.
    /// </summary>
    static string Place(string overrideEntry) => """{ "roots": [{ "$template": "Templates/Gun", "name": "G", "overrides": [""" + overrideEntry + "] }] }";

    /// <summary>
    /// Each case adds one faulty file to the good ones, loads it and searches the error for the
    /// expected fragments. A fault inside a placed template is reported from the outside in: first
    /// the placing file and its path, then the template's own message, as when Scenes/Broken places
    /// Templates/Bad.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenPlacementNamesTheFileThePathAndWhatWasExpected(string file, string content, string[] fragments)
    {
        using var res = Fixture();
        // Loop and Ring place each other, but Ring is written only by its own case. There, loading
        // Ring reads Loop, which asks for Ring while it is still being read. In the other cases
        // Loop names a template that does not exist, so the folder holds broken files besides the
        // one under test.
        res.Write("Templates/Loop.prefab.json", """{ "children": [{ "$template": "Templates/Ring" }] }""")
           .Write("Templates/Bad.prefab.json", """{ "components": [{ "$type": "Engine.Tests.Assets.Gun", "shtos": 1 }] }""")
           .Write(file, content);
        var path = ResourceStore.ResourcePathOf(file);
        var error = Assert.Throws<AssetFormatException>(() =>
        {
            // Scenes and templates have separate load calls, chosen by the file's ending:
            // Scenes/NoField.scene.json goes to LoadScene, Templates/Ring.prefab.json to Load.
            if (file.EndsWith(ResourceStore.SceneExtension, StringComparison.Ordinal)) res.store.LoadScene(path);
            else res.store.Load<GameObject>(path);
        });
        // Fragments are searched for one by one, so a case can pin both levels of a nested error,
        // as Ring does, without fixing the text between them.
        foreach (var fragment in fragments) Assert.Contains(fragment, error.Message);

        // The content check reports the same, and a failed read leaves nothing behind: the good files still load.
        Assert.Contains(ContentCheck.Run(res.root), e => e.StartsWith(file + ": ", StringComparison.Ordinal));
        // This is the same store that just failed, and the scene needs the turret and gun
        // templates, so one left marked as being read would make this load fail.
        Assert.NotNull(res.store.LoadScene("Scenes/Placed"));
    }
}
