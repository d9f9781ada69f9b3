/*
 * Measures what copying a template object tree and loading asset files cost. Setup writes
 * generated JSON into a temporary folder, starts a headless host and loads one template; the
 * copying benchmarks share that template, while LoadAllAssets reads the files through a store of
 * its own. The JSON comes from Config and Template, whose keys repeat the field names of the Bench
 * classes, so a renamed field needs the same change in the text. Cleanup disposes the host, then
 * deletes the folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Hosting;
using Engine.SceneManagement;

namespace Benchmarks.Assets;

[Serializable]
public sealed class BenchRecord
{
    public float threshold;
    public List<int> levels = new();
}

public sealed class BenchConfig : ScriptableObject
{
    [SerializeField] float _duration = 1f;
    [SerializeField] float[] _a = Array.Empty<float>(), _b = Array.Empty<float>(), _c = Array.Empty<float>(), _d = Array.Empty<float>(), _e = Array.Empty<float>();
    [SerializeField] List<BenchRecord> _records = new();
    [SerializeField] GameObject? _template = null;

    /// <summary>
    /// Touches every serialized field. With the values Config writes and the template resolved it
    /// gives 0.5 + 5 * 30 + 10 + 1 = 161.5.
    /// </summary>
    public float total => _duration + _a.Length + _b.Length + _c.Length + _d.Length + _e.Length + _records.Count + (_template is null ? 0 : 1);
}

/// <summary>The enemy-like root component: inner references, an outer asset, a designer-bound event.</summary>
public sealed class BenchUnit : Behaviour
{
    public float speed, health;
    public Vector3 offset;
    public Color tint;
    public Transform[] parts = Array.Empty<Transform>();
    public BenchPart? body;
    public BenchConfig? config;
    public List<float> table = new();
    public PersistentEvent onDie = new();
    float _travelled;

    protected override void OnEnable() => _travelled = 0;
    protected override void Update() => _travelled += speed;
}

public sealed class BenchPart : Behaviour
{
    public float a, b;
    public int c;
    public Vector3 v;
    public Quaternion q = Quaternion.Identity;
    public Transform? link;
    public string label = "";

    /// <summary>
    /// Bound by name: the onDie entry in Unit holds "Hit" as text, so the compiler won't notice a
    /// rename that misses it.
    /// </summary>
    public void Hit() => c++;
}

public sealed class BenchFx : Behaviour
{
    public bool flag;
    public AnimationCurve? curve;
    public BenchRecord record = new();
}

/// <summary>
/// Copying a template of 20 objects and 40 components (alone, into the scene, and a pool warm-up of 100
/// copies), and loading a start-up's worth of data files: 6 configuration assets, 10 templates, 1 scene.
/// </summary>
[MemoryDiagnoser]
public class AssetBench
{
    string _root = "";
    HeadlessHost _host = null!;
    GameObject _template = null!;
    /// <summary>
    /// Has room for a whole pool, so adding 100 copies doesn't grow the list inside the measured
    /// code; Clear keeps that capacity for the next call.
    /// </summary>
    readonly List<GameObject> _copies = new(100);

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "asset-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        Directory.CreateDirectory(Path.Combine(_root, "Config"));
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        for (int i = 0; i < 6; i++) File.WriteAllText(Path.Combine(_root, "Config", $"Config{i}.asset.json"), Config());
        for (int i = 0; i < 10; i++) File.WriteAllText(Path.Combine(_root, "Templates", $"Unit{i}.prefab.json"), Template($"Unit{i}"));
        // Five template trees become the scene's roots, 100 objects in all. Each root has its own
        // name because references in a scene start with it.
        File.WriteAllText(Path.Combine(_root, "Scenes", "Game.scene.json"), "{ \"roots\": [" + string.Join(",", Enumerable.Range(0, 5).Select(i => Template($"Placed{i}", inScene: true))) + "] }");

        _host = new HeadlessHost(new SceneList().Add("Bench", _ => { }),
            new WorldOptions { seed = 1, startHookAssemblies = Array.Empty<System.Reflection.Assembly>() }).Start();
        _template = new ResourceStore(_root).Load<GameObject>("Templates/Unit0")!;
        // Each of the 20 nodes lists two components, and the other 20 counted are one transform
        // per object. A load that drops part of the tree stops the run here instead of yielding a
        // time that is too good.
        if (_template.GetComponentsInChildren<Component>(true).Length != 20 + 40) throw new InvalidOperationException("template is not 20 objects and 40 components");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Read before the host is disposed, so the figure still includes the live world.
        Console.WriteLine($"// working set at the end: {Environment.WorkingSet / (1024 * 1024)} MB");
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>A copy outside every scene: objects, constructors, field copies, remapping.</summary>
    [Benchmark]
    public GameObject CopyTemplate()
    {
        var ctx = CopyContext.Rent();
        // The context goes back in the finally block, so a copy that throws doesn't keep it
        // rented.
        try { return Copier.CopyTree(_template, ctx, cloneName: true); }
        finally { CopyContext.Return(ctx); }
    }

    /// <summary>Instantiate into the active scene with Awake and OnEnable, a frame (its Start and Update), then DestroyImmediate.</summary>
    [Benchmark]
    public void InstantiateAndDestroy()
    {
        var copy = EngineObject.Instantiate(_template);
        _host.Step(1f / 60f);
        EngineObject.DestroyImmediate(copy);
    }

    /// <summary>
    /// A pool's warm-up: 100 copies made and deactivated, a frame, then destroyed (to keep the scene the same size).
    /// </summary>
    [Benchmark]
    public void PoolWarmUp100()
    {
        for (int i = 0; i < 100; i++)
        {
            var copy = EngineObject.Instantiate(_template);
            // Switched off before the step, so the frame meets 100 inactive copies.
            copy.SetActive(false);
            _copies.Add(copy);
        }
        _host.Step(1f / 60f);
        foreach (var copy in _copies) EngineObject.DestroyImmediate(copy);
        // Without this the next call would destroy these copies a second time, along with its own.
        _copies.Clear();
    }

    /// <summary>Start-up: every configuration asset, template and the scene, read from the files.</summary>
    [Benchmark]
    public int LoadAllAssets()
    {
        // A new store per call, so no call begins with assets that an earlier call's store had
        // loaded.
        var store = new ResourceStore(_root);
        int n = 0;
        for (int i = 0; i < 6; i++) n += store.Load<BenchConfig>($"Config/Config{i}") is null ? 0 : 1;
        for (int i = 0; i < 10; i++) n += store.Load<GameObject>($"Templates/Unit{i}") is null ? 0 : 1;
        // Configurations and templates add up to 16 at most, and the scene adds the length of its
        // result. A null counts as 0, so it shows only as a smaller total.
        n += store.LoadScene("Scenes/Game")?.Length ?? 0;
        return n;
    }

    static string Config()
    {
        // The invariant culture keeps the decimal point: a culture with a decimal comma would turn
        // 1.25 into two array elements. Table(3) gives [0, 1.25, 2.5].
        string Table(int n) => "[" + string.Join(", ", Enumerable.Range(0, n).Select(i => (i * 1.25f).ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]";
        var records = string.Join(", ", Enumerable.Range(0, 10).Select(i => $"{{ \"threshold\": {i * 10}, \"levels\": [1, 2, 3] }}"));
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value. Every configuration refers to Unit0, and every unit refers to Config0, so loading
        // either of those two leads back to itself.
        return $$"""
            { "$type": "Benchmarks.Assets.BenchConfig", "_duration": 0.5,
              "_a": {{Table(30)}}, "_b": {{Table(30)}}, "_c": {{Table(30)}}, "_d": {{Table(30)}}, "_e": {{Table(30)}},
              "_records": [{{records}}], "_template": { "$asset": "Templates/Unit0" } }
            """;
    }

    /// <summary>20 objects in a tree of fan-out 3; the root has a unit and a part, every other object a part and an effect.</summary>
    static string Template(string name, bool inScene = false)
    {
        var names = Enumerable.Range(0, 20).Select(i => i == 0 ? "" : $"N{i}").ToArray();
        // Walks from object i up to the root, where the parent of j is (j - 1) / 3, and puts each
        // name in front. For 5 the parent is 1 and then 0, which gives "N1/N5", or "Placed0/N1/N5"
        // in a scene.
        string PathOf(int i)
        {
            var parts = new List<string>();
            for (int j = i; j > 0; j = (j - 1) / 3) parts.Insert(0, names[j]);
            // Scene paths start at a root's name; template paths below the root.
            if (inScene) parts.Insert(0, name);
            return string.Join("/", parts);
        }
        // The link points at the parent's transform, and the root's at the root itself: part 7
        // links to object (7 - 1) / 3 = 2.
        string Part(int i) => $$"""
            { "$type": "Benchmarks.Assets.BenchPart", "a": {{i}}, "b": 0.5, "c": 3, "v": [1, 2, 3], "q": [0, 45, 0],
              "link": { "$ref": "{{PathOf(i == 0 ? 0 : (i - 1) / 3)}}" }, "label": "part {{i}}" }
            """;
        const string Fx = """{ "$type": "Benchmarks.Assets.BenchFx", "flag": true, "curve": [[0, 0], [0.5, 1], [1, 0]], "record": { "threshold": 1, "levels": [1, 2] } }""";
        // The first five objects below the root serve as parts: 1 to 3 are its children, 4 and 5
        // are children of 1. References to a BenchPart name the component; the one for SetActive
        // names none, as that method belongs to the object.
        string Unit() => $$"""
            { "$type": "Benchmarks.Assets.BenchUnit", "speed": 3, "health": 10, "offset": [0, 1, 0], "tint": [1, 0.5, 0.5, 1],
              "parts": [{{string.Join(", ", Enumerable.Range(1, 5).Select(i => $"{{ \"$ref\": \"{PathOf(i)}\" }}"))}}],
              "body": { "$ref": "{{PathOf(1)}}", "$component": "Benchmarks.Assets.BenchPart" },
              "config": { "$asset": "Config/Config0" },
              "table": [1, 2, 3, 4, 5, 6, 7, 8, 9, 10],
              "onDie": [{ "target": { "$ref": "{{PathOf(1)}}", "$component": "Benchmarks.Assets.BenchPart" }, "method": "Hit" },
                        { "target": { "$ref": "{{PathOf(2)}}" }, "method": "SetActive", "argument": false }] }
            """;
        // Writes object i and, by recursion, its children 3i + 1 to 3i + 3, leaving out indices
        // from 20 up. Object 6 thus has the single child 19, and objects from 7 on are leaves.
        // PathOf inverts this numbering, so the two must change together.
        string Node(int i)
        {
            var sb = new StringBuilder();
            sb.Append("{ \"name\": \"").Append(i == 0 ? name : names[i]).Append("\", \"transform\": { \"localPosition\": [").Append(i).Append(", 0, 0] }, \"components\": [");
            sb.Append(i == 0 ? Unit() + ", " + Part(0) : Part(i) + ", " + Fx).Append(']');
            var children = Enumerable.Range(3 * i + 1, 3).Where(c => c < 20).ToList();
            if (children.Count > 0) sb.Append(", \"children\": [").Append(string.Join(", ", children.Select(Node))).Append(']');
            return sb.Append(" }").ToString();
        }
        return Node(0);
    }
}
