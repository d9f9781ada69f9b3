using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Physics;
using Engine.SceneManagement;

namespace Benchmarks.Physics;

/// <summary>
/// One physics step of a course: moving bodies (sphere colliders, velocity set every step as the enemies do)
/// against 50 trigger zones that count their contacts. The step should grow linearly with the bodies and
/// allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    sealed class Counter : Behaviour
    {
        public int enters, exits;
        protected override void OnTriggerEnter(Collider other) => enters++;
        protected override void OnTriggerExit(Collider other) => exits++;
    }

    const int Zones = 50;
    const float CourseLength = 200f;

    HeadlessHost _host = null!;
    PhysicsSystem _physics = null!;
    Rigidbody[] _bodies = null!;
    int _step;

    [Params(1_000, 5_000, 20_000)]
    public int bodies;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Course", _ => { }), new WorldOptions
        {
            seed = 1,
            settings = new AppSettings { dataPath = Path.Combine(Path.GetTempPath(), "bench-physics") },
        }).Start();
        _physics = _host.world.GetSystem<PhysicsSystem>()!;
        Engine.Physics.Physics.gravity = Vector3.Zero;
        for (int i = 0; i < Zones; i++)
        {
            var zone = new GameObject("zone" + i);
            zone.transform.position = new Vector3(0f, 0f, (i + 0.5f) * CourseLength / Zones);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(6f, 2f, 1.5f);
            box.isTrigger = true;
            zone.AddComponent<Counter>();
        }
        var random = new System.Random(1);
        _bodies = new Rigidbody[bodies];
        for (int i = 0; i < bodies; i++)
        {
            var enemy = new GameObject("enemy");
            enemy.transform.position = new Vector3((float)random.NextDouble() * 6f - 3f, 0f, (float)random.NextDouble() * CourseLength);
            var rb = enemy.AddComponent<Rigidbody>();
            rb.useGravity = false;
            enemy.AddComponent<SphereCollider>().radius = 0.3f;
            enemy.AddComponent<Counter>();
            _bodies[i] = rb;
        }
        for (int i = 0; i < 200; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        // Walk forward for a second, then back, so the crowd keeps crossing zone edges without leaving the course.
        var velocity = new Vector3(0f, 0f, (_step++ / 50 & 1) == 0 ? 3f : -3f);
        var all = _bodies;
        for (int i = 0; i < all.Length; i++) all[i].velocity = velocity;
        _physics.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
