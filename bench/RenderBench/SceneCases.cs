using System.Diagnostics;
using Bench.Shared;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Engine.SceneManagement;

namespace RenderBench;

/// <summary>
/// Pairs of scenes compared in one run, alternating: 1,000 cubes opaque against the same cubes sharing one
/// transparent material; and 10,000 cubes in ten clusters of which the camera sees one, against that one
/// cluster alone. Besides the frame rate, the main thread's time in the scene pass per frame: the virtual
/// screen's software renderer draws on threads of its own, and its frame can hide what the pass costs.
/// </summary>
internal static class SceneCases
{
    const int Warmup = 30;

    public static void Run(string mode, int frames, int rounds)
    {
        (string name, Action build) a, b;
        if (mode == "transparent")
        {
            a = ("1,000 opaque cubes", () => Cubes(1, new Material(ShaderKind.Lit) { color = new Color(0.3f, 0.6f, 0.9f) }));
            b = ("1,000 transparent cubes", () => Cubes(1, new Material(ShaderKind.Transparent) { color = new Color(0.3f, 0.6f, 0.9f, 0.6f) }));
        }
        else
        {
            a = ("1,000 cubes, all in view", () => Cubes(1, new Material(ShaderKind.Lit) { color = new Color(0.9f, 0.5f, 0.3f) }));
            b = ("10,000 cubes, a tenth in view", () => Cubes(10, new Material(ShaderKind.Lit) { color = new Color(0.9f, 0.5f, 0.3f) }));
        }
        double fa = 0, fb = 0, pa = 0, pb = 0;
        long ba = 0, bb = 0;
        for (int round = 1; round <= rounds; round++)
        {
            var (ra, passA) = Measure(a.build, frames);
            var (rb, passB) = Measure(b.build, frames);
            Console.WriteLine($"round {round}: {a.name} {ra.fps,7:F1} fps, pass {passA:F3} ms ({ra.bytesPerFrame} B/frame, {ra.drawCalls} mesh draw calls)   {b.name} {rb.fps,7:F1} fps, pass {passB:F3} ms ({rb.bytesPerFrame} B/frame, {rb.drawCalls} mesh draw calls)   pass ratio {passB / passA:F2}");
            fa += ra.fps; fb += rb.fps;
            pa += passA; pb += passB;
            ba = Math.Max(ba, ra.bytesPerFrame);
            bb = Math.Max(bb, rb.bytesPerFrame);
        }
        Console.WriteLine($"{a.name}: {fa / rounds:F1} fps, at most {ba} managed bytes per frame");
        Console.WriteLine($"{b.name}: {fb / rounds:F1} fps, at most {bb} managed bytes per frame");
        Console.WriteLine($"ratio {b.name} / {a.name}: {fb / fa:F2} in frame rate, {pb / pa:F2} in the scene pass's time");
    }

    static void Cubes(int clusters, Material material)
    {
        CubeClusters.Build(clusters, material);
        new GameObject("Meter").AddComponent<Meter>();
    }

    static (LoopResult loop, double passMs) Measure(Action build, int frames)
    {
        var options = new WorldOptions { seed = 1, screenWidth = BenchScene.Width, screenHeight = BenchScene.Height };
        using var world = new World(new SceneList().Add("Bench", _ => build()), options);
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = -1;
        using var host = new DesktopHost(world, new DesktopOptions { width = BenchScene.Width, height = BenchScene.Height, frames = Warmup + frames });
        if (!host.Open()) throw new InvalidOperationException("no window");
        using var pass = new ScenePass();
        var timed = new TimedPass(pass);
        host.AddPass(timed);
        world.Start();
        var meter = EngineObject.FindFirstObjectByType<Meter>()!;
        meter.warmup = Warmup;
        meter.pass = timed;
        host.Run();
        // The warm-up's last frame is drawn after the meter starts: one draw more than measured frames.
        return (new LoopResult(frames / meter.clock.Elapsed.TotalSeconds, (meter.endBytes - meter.startBytes) / frames, pass.lastMeshDrawCalls),
            timed.clock.Elapsed.TotalMilliseconds / (frames + 1));
    }

    /// <summary>Times the main thread's share of a pass: gathering, culling, uploads and the draw calls it issues.</summary>
    sealed class TimedPass(IRenderPass inner) : IRenderPass
    {
        public readonly Stopwatch clock = new();

        public int order => inner.order;

        public void Draw(RenderFrame frame)
        {
            clock.Start();
            inner.Draw(frame);
            clock.Stop();
        }
    }

    sealed class Meter : Behaviour
    {
        public int warmup;
        public TimedPass? pass;
        public long startBytes, endBytes;
        public readonly Stopwatch clock = new();
        int _frame;

        protected override void Update()
        {
            if (++_frame == warmup)
            {
                clock.Restart();
                pass?.clock.Reset();
                startBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            endBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
