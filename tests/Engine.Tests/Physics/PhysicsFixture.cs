/*
 * Gives the physics tests a small running world and ready-made objects to put in it. PhysicsWorld
 * starts a headless host on an empty scene, Steps advances it, and Zone and Body build a trigger
 * or a moving sphere with a ContactLog that records what it touches. Zone and Body are static and
 * take no world, so a PhysicsWorld must exist before they are called.
 */
using Engine.Hosting;
using Engine.Physics;
using Engine.SceneManagement;

namespace Engine.Tests.Physics;

/// <summary>Records the trigger calls an object receives, in order.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<(string kind, Collider other)> calls = new();
    public Action<Collider>? onEnter;

    public int enters => Count("enter");
    public int exits => Count("exit");

    int Count(string kind)
    {
        int n = 0;
        foreach (var c in calls)
            if (c.kind == kind) n++;
        return n;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Recorded before the callback runs, so an enter still counts when onEnter destroys or
        // switches off an object.
        calls.Add(("enter", other));
        onEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => calls.Add(("exit", other));
}

/// <summary>A running world with an empty scene, stepped at the fixed step so each frame is one physics step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    public const float Step = 0.02f;
    /// <summary>
    /// A fresh name for each world keeps saved data from passing between tests.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-physics-" + Guid.NewGuid().ToString("N"));

    public PhysicsWorld()
    {
        host = new HeadlessHost(new SceneList().Add("Test", _ => { }),
            new WorldOptions { seed = 1, settings = new AppSettings { dataPath = _dir } }).Start();
    }

    public HeadlessHost host { get; }

    public void Steps(int n) => host.StepFrames(n, Step);

    public static (GameObject go, T collider, ContactLog log) Zone<T>(string name, Vector3 position) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<T>();
        c.isTrigger = true;
        return (go, c, go.AddComponent<ContactLog>());
    }

    public static (GameObject go, Rigidbody body, SphereCollider collider, ContactLog log) Body(string name, Vector3 position, Vector3 velocity, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity a body keeps to the given velocity, so its position is start + velocity
        // * 0.02 * steps.
        rb.useGravity = false;
        rb.velocity = velocity;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        return (go, rb, c, go.AddComponent<ContactLog>());
    }

    public void Dispose()
    {
        host.Dispose();
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a world
        // that wrote nothing still disposes quietly.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
