/*
 * Finds by reflection which hooks a behaviour type overrides and returns them as combined flags.
 * Of answers from a cache shared by all callers and falls back to Compute, which tests each row of
 * s_table against the type and its base classes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which engine hooks a behaviour type overrides; computed once per type.</summary>
[Flags]
internal enum Hooks
{
    /// <summary>
    /// Each hook has its own bit, so Update with TriggerEnter is 1 + 64 = 65.
    /// </summary>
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

    static readonly (string name, Type[] parameters, Hooks hook)[] s_table =
    {
        ("Update", Type.EmptyTypes, Hooks.Update),
        ("LateUpdate", Type.EmptyTypes, Hooks.LateUpdate),
        ("FixedUpdate", Type.EmptyTypes, Hooks.FixedUpdate),
        ("OnApplicationPause", new[] { typeof(bool) }, Hooks.ApplicationPause),
        ("OnApplicationFocus", new[] { typeof(bool) }, Hooks.ApplicationFocus),
        ("OnApplicationQuit", Type.EmptyTypes, Hooks.ApplicationQuit),
        ("OnTriggerEnter", new[] { typeof(Physics.Collider) }, Hooks.TriggerEnter),
        ("OnTriggerExit", new[] { typeof(Physics.Collider) }, Hooks.TriggerExit),
    };

    public static Hooks Of(Type type) => s_cache.GetOrAdd(type, Compute);

    static Hooks Compute(Type type)
    {
        Hooks hooks = Hooks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, parameters, hook) in s_table)
        {
            // Stops before Behaviour, whose own declarations are not overrides; an override
            // inherited from a class in between still counts.
            for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                var method = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, parameters);
                // Tracing back to Behaviour rules out a method that merely shares the name and
                // parameters, such as one declared with "new".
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
