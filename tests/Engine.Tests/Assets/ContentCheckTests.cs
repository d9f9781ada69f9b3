/*
 * Runs ContentCheck over the packaged Resources folder, which must give no errors, and over a
 * temporary folder with known mistakes, which must give one error for each broken file in a single
 * run.
 */
using Engine.Assets;
using Xunit;

namespace Engine.Tests.Assets;

public class ContentCheckTests
{
    /// <summary>Every data file this program packages loads, and every template and scene copies.</summary>
    [Fact]
    public void EveryPackagedAssetLoadsAndEveryTemplateCopies()
    {
        // Checked first, so that a missing folder fails here by name.
        Assert.True(Directory.Exists(Path.Combine(AppContext.BaseDirectory, "Resources")));
        ContentAssert.NoErrors(ContentCheck.RunPackaged());
    }

    [Fact]
    public void EveryBrokenFileIsReportedInOneRun()
    {
        using var res = new TempResources();
        res.Write("Good.asset.json", "{ \"$type\": \"Engine.Tests.Assets.SampleTuning\" }")
           .Write("A/Bad.asset.json", "{ \"$type\": \"Engine.Tests.Assets.SampleTuning\", \"sped\": 1 }")
           .Write("B/Bad.prefab.json", "{ \"components\": [{ \"$type\": \"Engine.Tests.Assets.Turret\", \"gun\": { \"$ref\": \"X\" } }] }")
           .Write("C/Bad.scene.json", "{ \"roots\": [{ \"nme\": \"x\" }] }")
           .Write("D/Picture.xyz", "?")
           .Write("E/Notes.txt", "fine");
        // Six files give four errors: the good asset and the .txt file are accepted. The errors
        // come in path order, which the indexes below rely on.
        var errors = ContentCheck.Run(res.root);
        Assert.Equal(4, errors.Count);
        Assert.StartsWith("A/Bad.asset.json: $.sped:", errors[0]);
        Assert.StartsWith("B/Bad.prefab.json: $.components[0].gun.$ref:", errors[1]);
        Assert.StartsWith("C/Bad.scene.json: $.roots[0].nme:", errors[2]);
        Assert.Equal("D/Picture.xyz: no importer reads '.xyz' files.", errors[3]);
    }
}
