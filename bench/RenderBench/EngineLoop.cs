/*
 * Measures the same capsule and particle workload run through the engine, for comparison with
 * BareLoop. Run creates the world and window, then world.Start loads the scene, whose callback
 * calls Build and hands back the Meter. The host's Run plays the warm-up and measured frames; in
 * them Meter.Update moves the capsules and takes the readings that Result turns into a LoopResult.
 */
using System.Diagnostics;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Engine.SceneManagement;

namespace RenderBench;

/// <summary>The workload as a game builds it: objects with renderers, moved by a behaviour, drawn by the scene pass.</summary>
internal static class EngineLoop
{
    const int Warmup = 60;

    public static LoopResult Run(BenchScene scene, int frames, string? screenshot = null)
    {
        Meter? meter = null;
        var options = new WorldOptions { seed = 1, screenWidth = BenchScene.Width, screenHeight = BenchScene.Height };
        // Using variables are disposed in reverse order, so the pass goes before the host and the
        // host before the world.
        using var world = new World(new SceneList().Add("Bench", _ => meter = Build(scene, frames)), options);
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = -1;
        using var host = new DesktopHost(world, new DesktopOptions { width = BenchScene.Width, height = BenchScene.Height, frames = Warmup + frames, screenshotPath = screenshot });
        if (!host.Open()) throw new InvalidOperationException("no window");
        using var pass = new ScenePass();
        host.AddPass(pass);
        world.Start();
        // The scene callback must have run by now, or meter is still null. The pass is made
        // outside the scene, so Build can't set it.
        meter!.pass = pass;
        host.Run();
        return meter.Result(frames);
    }

    static Meter Build(BenchScene scene, int frames)
    {
        var camera = new GameObject("Camera") { tag = Camera.MainCameraTag };
        camera.transform.SetPositionAndRotation(BenchScene.cameraPosition, BenchScene.cameraRotation);
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.12f, 0.16f);
        var sun = new GameObject("Sun");
        sun.transform.rotation = BenchScene.lightRotation;
        sun.AddComponent<Light>();

        var materials = new Material[BenchScene.Kinds];
        for (int k = 0; k < materials.Length; k++) materials[k] = new Material(ShaderKind.Lit) { color = BenchScene.colours[k] };
        var walkers = new Transform[scene.capsules];
        for (int i = 0; i < walkers.Length; i++)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Capsule);
            // Kind i % 4 matches BareLoop, so capsule i has the same colour in both.
            go.GetComponent<MeshRenderer>()!.sharedMaterial = materials[i % materials.Length];
            walkers[i] = go.transform;
        }

        var fountain = new GameObject("Fountain");
        fountain.transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Quaternion.Euler(-90f, 0f, 0f));
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.startLifetime = 2f;
        // A 2 second life at half the total per second fills the system: 200 particles means 100 a
        // second, and 200 alive, the maximum.
        ps.rateOverTime = scene.particles / 2f;
        ps.startSpeed = 8f;
        ps.startSize = 0.5f;
        ps.gravityModifier = 0.5f;
        ps.maxParticles = scene.particles;
        ps.startColor = new Color(1f, 0.7f, 0.2f);
        fountain.AddComponent<ParticleSystemRenderer>();

        var meter = new GameObject("Meter").AddComponent<Meter>();
        meter.walkers = walkers;
        meter.particles = ps;
        meter.warmup = Warmup;
        return meter;
    }

    /// <summary>Moves the capsules and times the measured frames, from one Update to the next.</summary>
    sealed class Meter : Behaviour
    {
        public Transform[] walkers = Array.Empty<Transform>();
        public ParticleSystem? particles;
        public ScenePass? pass;
        public int warmup;
        int _frame;
        long _startBytes, _endBytes;
        readonly Stopwatch _clock = new();

        protected override void Update()
        {
            float t = Time.time;
            for (int i = 0; i < walkers.Length; i++)
                walkers[i].SetPositionAndRotation(BenchScene.Position(i, t), BenchScene.Rotation(i, t));
            _frame++;
            // _frame is already counted up here, so with a warm-up of 60 the readings start in the
            // 60th Update, after its capsules are moved.
            if (_frame == warmup)
            {
                _clock.Restart();
                _startBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            // Overwritten in each Update, so the last one stands and what is allocated after it,
            // such as at shutdown, isn't counted.
            _endBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        public LoopResult Result(int frames)
        {
            _clock.Stop();
            // Integer division drops fractions: 500 bytes over 600 frames reports 0.
            return new LoopResult(frames / _clock.Elapsed.TotalSeconds, (_endBytes - _startBytes) / frames, pass?.lastMeshDrawCalls ?? 0);
        }
    }
}
