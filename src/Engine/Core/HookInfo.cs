using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which engine hooks a behaviour type overrides; computed once per type.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    ApplicationPause = 8,
    ApplicationFocus = 16,
    ApplicationQuit = 32,
    TriggerEnter = 64,
    TriggerExit = 128,
}

internal static class HookInfo
{
    static readonly ConcurrentDictionary<Type, Hooks> s_cache = new();

    static readonly (string name, Hooks hook)[] s_table =
    {
        ("Update", Hooks.Update),
        ("LateUpdate", Hooks.LateUpdate),
        ("FixedUpdate", Hooks.FixedUpdate),
        ("OnApplicationPause", Hooks.ApplicationPause),
        ("OnApplicationFocus", Hooks.ApplicationFocus),
        ("OnApplicationQuit", Hooks.ApplicationQuit),
        ("OnTriggerEnter", Hooks.TriggerEnter),
        ("OnTriggerExit", Hooks.TriggerExit),
    };

    public static Hooks Of(Type type) => s_cache.GetOrAdd(type, Compute);

    static Hooks Compute(Type type)
    {
        Hooks hooks = Hooks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, hook) in s_table)
        {
            for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                var method = t.GetMethod(name, flags | BindingFlags.DeclaredOnly);
                if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    hooks |= hook;
                    break;
                }
            }
        }
        return hooks;
    }
}
