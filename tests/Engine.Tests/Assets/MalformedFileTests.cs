/*
 * Feeds ResourceStore broken asset, prefab and scene files and checks that each error names the
 * file, the JSON path of the mistake, what was expected and what was found. Broken holds the cases
 * as file name, content and message fragments; Asset and Template build content that is sound
 * apart from the part under test. The theory writes the file to a temporary folder, picks the load
 * call from the file's ending and looks for the fragments. A last test shows that a failed load
 * leaves nothing behind.
 */
using Engine.Assets;
using Xunit;

namespace Engine.Tests.Assets;

public class MalformedFileTests
{
    /// <summary>
    /// Ready-made "$type" members, spliced into larger JSON texts. A wrong name here would make the
    /// cases fail on the type before they reach their intended mistake.
    /// </summary>
    const string Kinds = "\"$type\": \"Engine.Tests.Assets.AllKinds\"";
    const string Turret = "\"$type\": \"Engine.Tests.Assets.Turret\"";
    const string Gun = "Engine.Tests.Assets.Gun";

    /// <summary>
    /// Wraps the given members in an AllKinds asset: Asset("\"count\": 1.5") gives an object with
    /// the type and that one bad field, so the error path starts at "$.count".
    /// </summary>
    static string Asset(string body) => "{ " + Kinds + ", " + body + " }";

    /// <summary>
    /// Builds a prefab whose root 'T' carries a Turret with the given fields. Its child "Barrel"
    /// has a Gun and its child "Empty" has no component, so a reference can hit the right
    /// component, miss the component ("Empty") or miss the object ("Barel"). The turret is the
    /// root's first component, which is why the expected paths start with "$.components[0]".
    /// </summary>
    static string Template(string turretFields) =>
        "{ \"name\": \"T\", \"components\": [{ " + Turret + ", " + turretFields + " }], " +
        "\"children\": [{ \"name\": \"Barrel\", \"components\": [{ \"$type\": \"" + Gun + "\" }] }, { \"name\": \"Empty\" }] }";

    /// <summary>File, content, and the fragments its error must hold.</summary>
    public static TheoryData<string, string, string[]> Broken => new()
    {
        { "Syntax.asset.json", "{ " + Kinds + ", \"count\": 1 ", new[] { "Syntax.asset.json: line 1, byte", "expected well-formed JSON" } },
        { "Type.asset.json", Asset("\"count\": \"three\""), new[] { "Type.asset.json: $.count: expected a whole number, found \"three\"" } },
        { "Fraction.asset.json", Asset("\"count\": 1.5"), new[] { "$.count: expected a whole number, found 1.5" } },
        { "Range.asset.json", Asset("\"small\": 300"), new[] { "$.small: expected a whole number from 0 to 255, found 300" } },
        { "Unknown.asset.json", Asset("\"cuont\": 1"), new[] { "$.cuont: expected a field of Engine.Tests.Assets.AllKinds (one of flag, small", "found \"cuont\"" } },
        { "NoClass.asset.json", "{ \"$type\": \"Nope.Type\" }", new[] { "$.$type: expected the full name of a concrete asset class", "found \"Nope.Type\"" } },
        { "NoType.asset.json", "{ \"count\": 1 }", new[] { "$: expected \"$type\" naming the asset's class" } },
        { "Vector.asset.json", Asset("\"v3\": [1, 2]"), new[] { "$.v3: expected an array [x, y, z], found an array of 2" } },
        { "Enum.asset.json", Asset("\"mode\": \"Runn\""), new[] { "$.mode: expected one of Idle, Walk, Run (or a number), found \"Runn\"" } },
        { "Colour.asset.json", Asset("\"tint\": \"red\""), new[] { "$.tint: expected a colour" } },
        { "Nested.asset.json", Asset("\"phases\": [{ \"threshold\": 1 }, { \"threshold\": \"x\" }]"), new[] { "$.phases[1].threshold: expected a number, found \"x\"" } },
        { "Curve.asset.json", Asset("\"ease\": [[0, 0], [1]]"), new[] { "$.ease[1]: expected a key [time, value]" } },
        { "WrongStep.asset.json", Asset("\"steps\": [{ \"$type\": \"Engine.Tests.Assets.Phase\" }]"), new[] { "$.steps[0].$type: expected the name of a serialisable type derived from Engine.Tests.Assets.Step" } },
        { "UntypedStep.asset.json", Asset("\"steps\": [{ \"duration\": 1 }]"), new[] { "$.steps[0]: expected \"$type\" naming a type derived from Engine.Tests.Assets.Step" } },
        { "MissingAsset.asset.json", Asset("\"other\": { \"$asset\": \"Nope\" }"), new[] { "$.other.$asset: expected the resource path of an asset of type Engine.Tests.Assets.AllKinds, found \"Nope\"" } },
        { "RefInAsset.asset.json", Asset("\"template\": { \"$ref\": \"X\" }"), new[] { "$.template.$ref: expected an \"$asset\" reference" } },
        { "BrokenTarget.asset.json", Asset("\"other\": { \"$asset\": \"Type\" }"), new[] { "BrokenTarget.asset.json: $.other.$asset: expected a loadable asset", "Type.asset.json: $.count" } },
        { "Component.prefab.json", "{ \"components\": [{ \"$type\": \"Nope\" }] }", new[] { "Component.prefab.json: $.components[0].$type: expected the full name of a concrete component type" } },
        { "TransformAsComponent.prefab.json", "{ \"components\": [{ \"$type\": \"Engine.Transform\" }] }", new[] { "the transform goes under \"transform\"" } },
        { "Key.prefab.json", "{ \"name\": \"T\", \"chilren\": [] }", new[] { "$.chilren: expected one of name, active, layer, tag, transform, components, children" } },
        { "Layer.prefab.json", "{ \"layer\": 40 }", new[] { "$.layer: expected a whole number from 0 to 31, found 40" } },
        { "Path.prefab.json", Template("\"barrel\": { \"$ref\": \"Barel\" }"), new[] { "$.components[0].barrel.$ref: expected the path of an object in this file, found \"Barel\"", "(in object 'T', component Engine.Tests.Assets.Turret)" } },
        { "NoComponent.prefab.json", Template("\"gun\": { \"$ref\": \"Empty\" }"), new[] { "$.components[0].gun: expected a Engine.Tests.Assets.Gun component on 'Empty'" } },
        { "RefType.prefab.json", Template("\"gun\": { \"$ref\": \"\", \"$component\": \"Engine.Tests.Assets.Turret\" }"), new[] { "$.components[0].gun: expected a reference to Engine.Tests.Assets.Gun, found Engine.Tests.Assets.Turret 'T'" } },
        { "Method.prefab.json", Template("\"onFire\": [{ \"target\": { \"$ref\": \"\" }, \"method\": \"Fier\" }]"), new[] { "$.components[0].onFire[0].method: expected a public method Fier() on Engine.GameObject, found \"Fier\"" } },
        { "Argument.prefab.json", Template("\"onFire\": [{ \"target\": { \"$ref\": \"Barrel\", \"$component\": \"" + Gun + "\" }, \"method\": \"Shoot\", \"argument\": \"x\" }]"), new[] { "$.components[0].onFire[0].method: expected a public method Shoot(string) on Engine.Tests.Assets.Gun" } },
        { "Dynamic.prefab.json", Template("\"onHit\": [{ \"target\": { \"$ref\": \"Barrel\", \"$component\": \"" + Gun + "\" }, \"method\": \"Aim\" }]"), new[] { "expected a public method Aim() on Engine.Tests.Assets.Gun (or Aim(Int32), which takes the event's value)" } },
        { "NoTarget.prefab.json", Template("\"onFire\": [{ \"target\": null, \"method\": \"Shoot\" }]"), new[] { "$.components[0].onFire[0].target: expected a target object, found null" } },
        { "Scene.scene.json", "{ \"roots\": [{ \"name\": \"A\" }], \"extra\": 1 }", new[] { "Scene.scene.json: $.extra: expected \"roots\"" } },
    };

    /// <summary>
    /// Only fragments are compared, so the wording around them may change, but the paths, the
    /// expected forms and the found values in the table are fixed. Changing an error message in the
    /// loader means changing its row here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void AMalformedFileNamesItselfThePathAndWhatWasExpected(string file, string content, string[] fragments)
    {
        using var res = new TempResources();
        // Written for each case because BrokenTarget refers to it: that error must name both the
        // file that holds the reference and the broken file it leads to. When the case is
        // Type.asset.json itself, the next write replaces it with the same content.
        res.Write("Type.asset.json", Asset("\"count\": \"three\""));
        res.Write(file, content);
        // Loading goes by resource path, while the cases and the messages use file names with
        // their endings.
        var path = ResourceStore.ResourcePathOf(file);
        // Accepts an exception of any type here, and the check after it then demands exactly
        // AssetFormatException. A raw JSON or file error, or a derived type, fails there.
        var error = Assert.ThrowsAny<Exception>(() =>
        {
            // The ending decides the call: scenes have their own, prefabs are asked for as
            // GameObject, and the rest as EngineObject, so that the class comes from the file's
            // "$type" and not from the caller.
            if (file.EndsWith(".scene.json", StringComparison.Ordinal)) res.store.LoadScene(path);
            else res.store.Load(path, file.EndsWith(".prefab.json", StringComparison.Ordinal) ? typeof(GameObject) : typeof(EngineObject));
        });
        Assert.IsType<AssetFormatException>(error);
        foreach (var fragment in fragments) Assert.Contains(fragment, error.Message);
    }

    /// <summary>
    /// The same store loads the same path twice, with the file corrected in between. If the failure
    /// were remembered, the second load would fail too.
    /// </summary>
    [Fact]
    public void AFailedLoadIsNotKeptSoAFixedFileLoads()
    {
        using var res = new TempResources();
        res.Write("Fix.asset.json", Asset("\"count\": \"x\""));
        Assert.Throws<AssetFormatException>(() => res.store.Load<AllKinds>("Fix"));
        res.Write("Fix.asset.json", Asset("\"count\": 3"));
        Assert.Equal(3, res.store.Load<AllKinds>("Fix")!.count);
    }
}
