using System.Reflection;
using Engine.Physics;
using Nuvaro;

namespace Game.Tests;

/// <summary>Enemies, zones and bus recorders built in code for the play-loop tests.</summary>
internal static class Fixture
{
    public const int EnemyLayer = 3;

    public static void Set(object target, string field, object? value)
    {
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            if (f is null) continue;
            f.SetValue(target, value);
            return;
        }
        throw new MissingFieldException(target.GetType().Name, field);
    }

    public static T Get<T>(object target, string field)
    {
        for (var t = target.GetType(); t is not null; t = t.BaseType)
            if (t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public) is { } f) return (T)f.GetValue(target)!;
        throw new MissingFieldException(target.GetType().Name, field);
    }

    /// <summary>
    /// An inactive enemy template (so it never ticks) with its kind: a body on the enemy layer with a trigger
    /// sphere, and the hub, health, movement and appear parts.
    /// </summary>
    public static EnemyConfig EnemyKind(float health = 3f, float speed = 1f, int point = 10, float coin = 4f, string name = "Kind")
    {
        var config = ScriptableObject.CreateInstance<EnemyConfig>();
        config.name = name;
        config.Set(health, speed, point, coin);
        var template = new GameObject(name) { layer = EnemyLayer };
        template.SetActive(false);
        var model = new GameObject("Model").transform;
        model.SetParent(template.transform, false);
        var body = template.AddComponent<Rigidbody>();
        body.useGravity = false;
        template.AddComponent<SphereCollider>().isTrigger = true;
        var enemy = template.AddComponent<Enemy>();
        Set(enemy, "_config", config);
        Set(enemy, "_model", model);
        template.AddComponent<EnemyHealth>();
        template.AddComponent<EnemyMovement>();
        template.AddComponent<EnemyAppear>();
        Set(config, "_prefab", template);
        return config;
    }

    public static Enemy Spawn(EnemyConfig kind, Vector3 position)
    {
        var copy = PoolPrefabGlobal.Get(kind.prefab!);
        copy.transform.position = position;
        return copy.GetComponent<Enemy>()!;
    }

    /// <summary>A still trigger box whose listener calls <paramref name="onEnter"/> with each enemy that enters.</summary>
    public static EnemyCollideListener Zone(string name, Vector3 position, Vector3 size, Action<Enemy> onEnter)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        var listener = go.AddComponent<EnemyCollideListener>();
        listener.onEnter.AddListener(onEnter);
        return listener;
    }

    /// <summary>Every event of one type posted on the bus while the recorder lives.</summary>
    public sealed class Posts<T> : IDisposable where T : class, IEvent
    {
        public readonly List<T?> events = new();

        public Posts() => StaticBus<T>.Subscribe(Record);

        void Record(T? e) => events.Add(e);

        public int count => events.Count;

        public void Dispose() => StaticBus<T>.Unsubscribe(Record);
    }
}
