/*
 * Drives DataToolCommand.Run in process against a temporary Resources folder, with string readers
 * and writers in place of the console. The constructor writes two linked tables, Speed pointing to
 * Next; the tests then call SpeedTable operations by name and read the asset files back from disk.
 * xUnit builds a new instance for each test, so the folder and both writers start fresh. The exit
 * codes expected are 0 for success, 1 for a failed operation and 64 for bad arguments.
 */
using Xunit;

namespace DataTool.Tests;

public class DataToolTests : IDisposable
{
    /// <summary>
    /// The unique folder is the parent of Resources, which is why Dispose deletes one level up.
    /// </summary>
    readonly string _resources = Path.Combine(Path.GetTempPath(), "datatool-tests", Guid.NewGuid().ToString("N"), "Resources");
    readonly StringWriter _out = new(), _err = new();

    public DataToolTests()
    {
        Directory.CreateDirectory(Path.Combine(_resources, "Tables"));
        Write("Tables/Next.asset.json", "{ \"$type\": \"DataTool.Tests.SpeedTable\" }");
        Write("Tables/Speed.asset.json", """
            { "$type": "DataTool.Tests.SpeedTable", "_speed": [9], "_note": "kept", "_next": { "$asset": "Tables/Next" } }
            """);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that passed.
        try { Directory.Delete(Path.GetDirectoryName(_resources)!, true); }
        catch (IOException) { }
    }

    string PathOf(string file) => Path.Combine(_resources, file);
    void Write(string file, string text) => File.WriteAllText(PathOf(file), text);

    /// <summary>
    /// A null stdin gives an empty reader and also sets the flag that says nothing was piped. The
    /// last argument supplies the clipboard: a header and one row with speed 7 and cost 70.
    /// </summary>
    int Run(string? stdin, params string[] args) =>
        DataToolCommand.Run(args, new StringReader(stdin ?? ""), stdin is not null, _out, _err, () => "head\nclip\t7\t70\n");

    /// <summary>
    /// The line ends are CRLF as in a spreadsheet paste; Import also splits cells at the carriage
    /// return, so the cost cell parses as a clean 100. The 0.5 lies below the table's minimum of 1,
    /// to make the validation visible.
    /// </summary>
    const string Block = "level\tspeed\tcost\r\nL1\t1.5\t100\r\nL2\t2.25\t250\r\nL3\t0.5\t400\r\n";

    [Fact]
    public void AnImportReplacesTheTablesValidatesAndWritesTheFileBack()
    {
        Assert.Equal(0, Run(Block, PathOf("Tables/Speed.asset.json"), "Import"));
        Assert.Contains("DataTool.Tests.SpeedTable.Import: wrote", _out.ToString());

        var text = File.ReadAllText(PathOf("Tables/Speed.asset.json"));
        Assert.Contains("\"_speed\": [1.5, 2.25, 1]", text); // the validation hook raised 0.5 to the minimum
        Assert.Contains("\"_cost\": [100, 250, 400]", text);
        Assert.Contains("\"_note\": \"kept\"", text);
        Assert.Contains("\"_next\": { \"$asset\": \"Tables/Next\" }", text);
        Assert.False(File.Exists(PathOf("Tables/Speed.asset.json") + ".tmp"));

        // Loading through a fresh store shows that the engine can read the written text and that
        // the reference to Next still resolves.
        var table = new Engine.Assets.ResourceStore(_resources).Load<SpeedTable>("Tables/Speed")!;
        Assert.Equal(new[] { 1.5f, 2.25f, 1f }, table.speed);
        Assert.NotNull(table.next);
    }

    [Fact]
    public void TheTextMayComeFromTheClipboard()
    {
        Assert.Equal(0, Run(null, PathOf("Tables/Speed.asset.json"), "Import", "--clipboard"));
        Assert.Contains("\"_cost\": [70]", File.ReadAllText(PathOf("Tables/Speed.asset.json")));
    }

    [Fact]
    public void StaticAndParameterlessOperationsRunToo()
    {
        // Annotate is static and takes the table and the text, while Clear takes nothing. The
        // second run starts from the file the first one wrote, so the note has to survive it.
        Assert.Equal(0, Run(" new note \n", PathOf("Tables/Speed.asset.json"), "Annotate"));
        Assert.Equal(0, Run(null, PathOf("Tables/Speed.asset.json"), "Clear"));
        var text = File.ReadAllText(PathOf("Tables/Speed.asset.json"));
        Assert.Contains("\"_note\": \"new note\"", text);
        Assert.Contains("\"_speed\": []", text);
    }

    [Fact]
    public void ReferencedAssetsThatTheOperationChangedAreWrittenTooAndOnlyThose()
    {
        // Speed references Next, which references Last: all three load, only Next changes.
        Write("Tables/Last.asset.json", "// kept as written\n{ \"$type\": \"DataTool.Tests.SpeedTable\" }");
        Write("Tables/Next.asset.json", "{ \"$type\": \"DataTool.Tests.SpeedTable\", \"_next\": { \"$asset\": \"Tables/Last\" } }");
        Assert.Equal(0, Run(" next note \n", PathOf("Tables/Speed.asset.json"), "AnnotateNext"));

        Assert.Contains("\"_note\": \"next note\"", File.ReadAllText(PathOf("Tables/Next.asset.json")));
        Assert.Contains("\"_next\": { \"$asset\": \"Tables/Last\" }", File.ReadAllText(PathOf("Tables/Next.asset.json")));
        // The leading comment is the marker here: it must still be there, since Last was loaded
        // but not changed.
        Assert.StartsWith("// kept as written", File.ReadAllText(PathOf("Tables/Last.asset.json")));
        Assert.Contains("Next.asset.json", _out.ToString());
        Assert.DoesNotContain("Last.asset.json", _out.ToString());
    }

    [Fact]
    public void ANewFileIsMadeFromTheNamedClass()
    {
        // With no file to read a $type from, the class has to be named; the same command passes
        // once --type is given.
        Assert.Equal(1, Run(Block, PathOf("Tables/New.asset.json"), "Import"));
        Assert.Contains("--type", _err.ToString());
        Assert.Equal(0, Run(Block, PathOf("Tables/New.asset.json"), "Import", "--type", "DataTool.Tests.SpeedTable"));
        Assert.StartsWith("{\n  \"$type\": \"DataTool.Tests.SpeedTable\"", File.ReadAllText(PathOf("Tables/New.asset.json")));
    }

    /// <summary>
    /// Each row holds the piped text, the arguments and a part of the expected message. In the
    /// first, Import has already assigned its new arrays when 'fast' fails to parse, so the file
    /// stays intact only if nothing is written after a failure.
    /// </summary>
    public static TheoryData<string?, string[], string> Failures => new()
    {
        { "head\nL1\tfast\t1\n", new[] { "Tables/Speed.asset.json", "Import" }, "'fast' was not in a correct format" },
        { Block, new[] { "Tables/Speed.asset.json", "Imprt" }, "has no operation Imprt; it has: Annotate, AnnotateNext, Clear, Import, OnValidate" },
        { null, new[] { "Tables/Speed.asset.json", "Import" }, "Import reads a text: pipe it on standard input or pass --clipboard" },
        { Block, new[] { "Tables/Speed.asset.json", "Import", "--type", "No.Such" }, "no class named No.Such" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailureIsReportedAndLeavesTheFileAsItWas(string? stdin, string[] args, string message)
    {
        var before = File.ReadAllText(PathOf("Tables/Speed.asset.json"));
        // The static rows cannot know this instance's folder, so the path is completed here. That
        // changes the array in place, which does no harm to later reads because Failures builds
        // new arrays each time.
        args[0] = PathOf(args[0]);
        Assert.Equal(1, Run(stdin, args));
        Assert.Contains(message, _err.ToString());
        Assert.Equal(before, File.ReadAllText(PathOf("Tables/Speed.asset.json")));
    }

    [Fact]
    public void BadArgumentsShowTheUsage()
    {
        Assert.Equal(64, Run(null, "only-a-file"));
        Assert.Contains("usage: DataTool", _err.ToString());
    }
}
