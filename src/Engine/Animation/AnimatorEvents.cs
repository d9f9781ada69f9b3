/*
 * Calls the behaviour methods named by a clip's events as the state's clock moves past them.
 * FireEvents picks the events that fall in a time range and hands them to Fire, which asks
 * ReceiversOf for the matching methods on the animator's own game object. On a cache miss,
 * FindMethod searches each behaviour's type and Bind wraps what it finds; the result is kept in
 * _cold.events under the function name. Exceptions from receivers go to World, so playback and the
 * remaining receivers carry on.
 */
using System.Reflection;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>One method that an event name reaches on one behaviour, bound as a delegate once.</summary>
    sealed class Receiver
    {
        public Behaviour target = null!;
        /// <summary>
        /// Fire calls the first of these that is set, in this order, so none wins even when other
        /// is set too.
        /// </summary>
        public Action? none;
        public Action<float>? withFloat;
        public Action<int>? withInt;
        public Action<string>? withString;
        public MethodInfo? other;
        public Type? otherType;
    }

    /// <summary>Calls the events in (<paramref name="from"/>, <paramref name="to"/>], seconds of the state's clock; each pass of a loop calls them again.</summary>
    void FireEvents(AnimationClip clip, float from, float to, bool loop)
    {
        float length = clip.length;
        var events = clip.SortedEvents();
        // A zero length is handled here as well, since the loop path divides by it.
        if (!loop || length <= 0f)
        {
            // Excluding from and including to lets back-to-back ranges share a bound without
            // firing an event twice. _alive is tested again because a receiver may destroy this
            // animator.
            for (int i = 0; i < events.Length && _alive; i++)
                if (events[i].time > from && events[i].time <= to) Fire(events[i]);
            return;
        }
        // With length 2, from 1.5 and to 4.5, passes 0 to 2 are visited; an event at 0.5 is
        // skipped at 0.5, then fires at 2.5 and 4.5.
        int first = (int)MathF.Floor(from / length), last = (int)MathF.Floor(to / length);
        for (int pass = first; pass <= last && _alive; pass++)
        {
            float offset = pass * length;
            for (int i = 0; i < events.Length && _alive; i++)
            {
                float at = events[i].time + offset;
                if (at > from && at <= to) Fire(events[i]);
            }
        }
    }

    void Fire(AnimationEvent e)
    {
        foreach (var r in ReceiversOf(e.functionName))
        {
            // An earlier receiver of the same event may have destroyed this one.
            if (!r.target._alive) continue;
            try
            {
                if (r.none is not null) r.none();
                else if (r.withFloat is not null) r.withFloat(e.floatParameter);
                else if (r.withInt is not null) r.withInt(e.intParameter);
                else if (r.withString is not null) r.withString(e.stringParameter);
                else if (r.other is not null) r.other.Invoke(r.target, new object?[] { r.otherType == typeof(AnimationEvent) ? e : e.objectReferenceParameter });
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the method threw; the inner exception is the useful one.
                World.ReportException(ex.InnerException ?? ex);
            }
            catch (Exception ex)
            {
                World.ReportException(ex);
            }
        }
    }

    Receiver[] ReceiversOf(string functionName)
    {
        var components = gameObject._components;
        // A changed component count forces a new search. Empty results are cached too, so the
        // error below is not logged at every firing.
        if (_cold.events.TryGetValue(functionName, out var cached) && cached.componentCount == components.Count) return cached.receivers;
        var list = new List<Receiver>();
        foreach (var c in components)
        {
            if (c is not Behaviour b) continue;
            var method = FindMethod(b.GetType(), functionName);
            if (method is not null) list.Add(Bind(b, method));
        }
        if (list.Count == 0) Debug.LogError($"AnimationEvent '{functionName}' on animator '{name}' has no receiver.");
        var receivers = list.ToArray();
        _cold.events[functionName] = (components.Count, receivers);
        return receivers;
    }

    static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walking up type by type with DeclaredOnly also reaches private methods of base classes,
        // and the most derived match wins.
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && IsEventArgument(ps[0].ParameterType)) return m;
            }
        }
        return null;
    }

    static bool IsEventArgument(Type t)
        => t == typeof(float) || t == typeof(int) || t == typeof(string) || t == typeof(AnimationEvent) || typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object);

    static Receiver Bind(Behaviour target, MethodInfo m)
    {
        var r = new Receiver { target = target };
        var ps = m.GetParameters();
        if (m.ReturnType != typeof(void))
        {
            // An Action cannot be bound to a method that returns a value, so reflection is used
            // and the result dropped.
            r.other = m;
            r.otherType = ps.Length == 0 ? null : ps[0].ParameterType;
            if (ps.Length == 0) r.none = () => m.Invoke(target, null);
            return r;
        }
        if (ps.Length == 0) r.none = (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        else if (ps[0].ParameterType == typeof(float)) r.withFloat = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), target, m);
        else if (ps[0].ParameterType == typeof(int)) r.withInt = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), target, m);
        else if (ps[0].ParameterType == typeof(string)) r.withString = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), target, m);
        else
        {
            r.other = m;
            r.otherType = ps[0].ParameterType;
        }
        return r;
    }
}
