using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>Traps, zones and effect-carrying enemies built in code for the trap tests.</summary>
internal static class TrapFixture
{
    /// <summary>An enemy kind whose template also has the renderer the hit flash swaps and the effects component.</summary>
    public static EnemyConfig EnemyWithEffects(float health = 100f, float speed = 0f, Color? colour = null)
    {
        var kind = Fixture.EnemyKind(health: health, speed: speed);
        Fixture.Set(kind, "_color", colour ?? new Color(0.2f, 0.8f, 0.3f, 1f));
        var template = kind.prefab!;
        var renderer = template.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMaterial = new Material(ShaderKind.Lit) { color = kind.color };
        Fixture.Set(template.GetComponent<Enemy>()!, "_skinnedMeshRenderer", renderer);
        template.AddComponent<EnemyVfx>();
        return kind;
    }

    /// <summary>A trap object built inactive, so its zones and fields are in place before it wakes.</summary>
    public static T Trap<T>(string name, Vector3 position, Action<T, GameObject>? build = null) where T : Trap, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = position;
        var trap = go.AddComponent<T>();
        build?.Invoke(trap, go);
        go.SetActive(true);
        return trap;
    }

    /// <summary>A trigger box with a contact listener, below <paramref name="parent"/>.</summary>
    public static GameObject Zone(GameObject parent, string name, Vector3 localPosition, Vector3 size)
    {
        var zone = new GameObject(name);
        zone.transform.SetParent(parent.transform, false);
        zone.transform.localPosition = localPosition;
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        zone.AddComponent<EnemyCollideListener>();
        return zone;
    }

    public static Transform Child(GameObject parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent.transform, false);
        return t;
    }

    public static int Count(string name)
    {
        int n = 0;
        foreach (var root in Engine.SceneManagement.SceneManager.GetActiveScene().GetRootGameObjects())
            if (root.name.StartsWith(name, StringComparison.Ordinal)) n++;
        return n;
    }
}
