using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Physics;
using Engine.SceneManagement;
using PhysicsApi = Engine.Physics.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// 50 scene queries of one kind on a course of colliders (enemies of mixed shapes and trigger zones): ray casts
/// of 10 units, sphere sweeps of 5 and overlaps of radius 2. <see cref="MovingFrame"/> first moves every enemy,
/// as a frame of a wave does, then runs 50 of each kind.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    const int Queries = 50;
    const float CourseLength = 200f, CourseWidth = 6f;

    HeadlessHost _host = null!;
    Transform[] _enemies = null!;
    Vector3[] _origins = null!, _directions = null!;
    readonly RaycastHit[] _hits = new RaycastHit[64];
    readonly Collider[] _found = new Collider[256];
    int _frame;

    [Params(1_000, 10_000)]
    public int colliders;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Course", _ => { }), new WorldOptions
        {
            seed = 1,
            settings = new AppSettings { dataPath = Path.Combine(Path.GetTempPath(), "bench-physics-query") },
            startHookAssemblies = Array.Empty<System.Reflection.Assembly>(),
        }).Start();
        var random = new System.Random(7);
        int zones = colliders / 20;
        for (int i = 0; i < zones; i++)
        {
            var zone = new GameObject("zone");
            zone.transform.position = new Vector3(0f, 0f, (i + 0.5f) * CourseLength / zones);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(CourseWidth, 2f, 1.5f);
            box.isTrigger = true;
        }
        _enemies = new Transform[colliders - zones];
        for (int i = 0; i < _enemies.Length; i++)
        {
            var enemy = new GameObject("enemy");
            enemy.transform.position = RandomPoint(random);
            switch (i % 3)
            {
                case 0: enemy.AddComponent<SphereCollider>().radius = 0.3f; break;
                case 1: enemy.AddComponent<CapsuleCollider>().radius = 0.25f; break;
                default: enemy.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.5f); break;
            }
            _enemies[i] = enemy.transform;
        }
        _origins = new Vector3[Queries];
        _directions = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            _origins[i] = RandomPoint(random) + new Vector3(0f, 0.5f, 0f);
            _directions[i] = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, -0.1f, (float)random.NextDouble() - 0.5f));
        }
        _host.StepFrames(3, 1f / 60f);
        Console.WriteLine($"// hits of 50 queries: rays {Raycasts()}, sweeps {SphereCasts()}, overlaps {Overlaps()}");
    }

    static Vector3 RandomPoint(System.Random random)
        => new((float)random.NextDouble() * CourseWidth - CourseWidth / 2f, 0f, (float)random.NextDouble() * CourseLength);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Raycasts()
    {
        int n = 0;
        for (int i = 0; i < Queries; i++)
            if (PhysicsApi.Raycast(_origins[i], _directions[i], out _, 10f)) n++;
        return n;
    }

    [Benchmark]
    public int SphereCasts()
    {
        int n = 0;
        for (int i = 0; i < Queries; i++) n += PhysicsApi.SphereCastNonAlloc(_origins[i], 0.5f, _directions[i], _hits, 5f);
        return n;
    }

    [Benchmark]
    public int Overlaps()
    {
        int n = 0;
        for (int i = 0; i < Queries; i++) n += PhysicsApi.OverlapSphereNonAlloc(_origins[i], 2f, _found);
        return n;
    }

    /// <summary>Every enemy steps forward (back and forth along the course), then 50 queries of each kind.</summary>
    [Benchmark]
    public int MovingFrame()
    {
        var step = new Vector3(0f, 0f, (_frame++ / 60 & 1) == 0 ? 0.05f : -0.05f);
        var enemies = _enemies;
        for (int i = 0; i < enemies.Length; i++) enemies[i].position += step;
        return Raycasts() + SphereCasts() + Overlaps();
    }
}
