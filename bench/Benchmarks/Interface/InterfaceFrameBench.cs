/*
 * Measures host frames while popups open and icons fly. Setup builds one popup and one icon as
 * templates, has the popup manager and the collect helper produce the crowd from them, runs ten
 * frames to warm up and checks the counts; Frame then only steps the host. Many settings are
 * non-public fields that Set fills by name through reflection, so a renamed field fails in Setup
 * and not at compile time.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.SceneManagement;
using Engine.UI;
using Nuvaro;

namespace Benchmarks.Interface;

/// <summary>
/// One frame of a busy interface: 20 popups in the middle of their opening (dim layer, fade and scale) and
/// 200 collect icons on their way to a counter, each burst checking every frame whether it is empty.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class InterfaceFrameBench
{
    const float Dt = 1f / 60f;
    const int Popups = 20, Icons = 200;

    HeadlessHost _host = null!;
    readonly string _dataPath = Path.Combine(Path.GetTempPath(), "interface-bench-" + Guid.NewGuid().ToString("N"));

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", _ => { }),
            new WorldOptions { seed = 1, settings = new AppSettings { dataPath = _dataPath } }).Start();
        Screen.SetResolution(1080, 1920);
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var holder = new GameObject("Templates", typeof(RectTransform));
        // Switched off before the templates go under it, which keeps them inactive. The check at
        // the end expects exactly 200 icons, so the original must not be counted.
        holder.SetActive(false);

        // Openings that last far longer than the measurement keep every popup opening in every frame.
        var popup = Child("Popup", holder.transform, typeof(CanvasGroup));
        popup.AddComponent<Image>();
        var p = popup.AddComponent<Popup>();
        Set(p, "_openDuration", 1e6f);
        Set(p, "_animations", new List<PopupAnimation?> { new PopupAnimationBackground(), new PopupAnimationFade(), new PopupAnimationScale() });
        for (int i = 0; i < Popups; i++) PopupManager.Create(popup);

        var icon = Child("Icon", holder.transform);
        icon.AddComponent<Image>();
        icon.AddComponent<NCollectItem>();
        var config = ScriptableObject.CreateInstance<NCollectConfig>();
        var move = new NCollectStepActionMove();
        Set(move, "_journey", NCollectStepActionMove.Journey.Return);
        // At 60 frames a second this is 60 million frames, so no icon arrives while the benchmark
        // runs.
        Set(move, "_duration", 1e6f);
        Set(config, "_spawnPrefab", icon);
        Set(config, "_spawnDuration", 0f);
        Set(config, "_spawnSamplePositions", new List<Vector3> { new(-50, 0, 0), new(50, 0, 0), new(0, 50, 0) });
        // Input and output hold the same pair, so asking for 200 yields 200 icons.
        Set(config, "_spawnCountInput", new[] { 1, Icons });
        Set(config, "_spawnCountOutput", new[] { 1, Icons });
        Set(config, "_steps", new NCollectStep?[] { move });
        var counter = Child("Counter", canvas.transform);
        // The counter stays off until its configuration is set, so the destination isn't enabled
        // without one. It is back on before Spawn sends icons for that configuration.
        counter.SetActive(false);
        Set(counter.AddComponent<NCollectDestination>(), "_config", config);
        counter.SetActive(true);
        NCollectHelper.Spawn(config, Icons, new Vector3(540, 400, 0), null);

        // Warm: the icons exist and every pool has what a frame needs.
        _host.StepFrames(10, Dt);
        if (EngineObject.FindObjectsByType<NCollectItem>().Length != Icons || PopupManager.stack.Count != Popups)
            throw new InvalidOperationException("the bench scene is not what it should be");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        // The folder may not exist, and an IOException while deleting it only leaves it behind;
        // the results still stand.
        try { if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => _host.Step(Dt);

    static GameObject Child(string name, Transform parent, params Type[] more)
    {
        var go = new GameObject(name, new[] { typeof(RectTransform) }.Concat(more).ToArray());
        go.transform.SetParent(parent, false);
        return go;
    }

    static void Set(object target, string field, object? value)
    {
        // GetField on a derived type doesn't return a base class's private fields, so each type is
        // searched in turn, from the object's own upwards. The first match wins, and a name found
        // nowhere throws.
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (f is null) continue;
            f.SetValue(target, value);
            return;
        }
        throw new MissingFieldException(target.GetType().Name, field);
    }
}
