using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Nuvaro;

/// <summary>The missing-object check of the engine-type helpers: null and destroyed objects both fail.</summary>
internal static class Require
{
    public static T Alive<T>([NotNull] T? value, [CallerArgumentExpression(nameof(value))] string? name = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(value, name);
        if (!value.isAlive) throw new ArgumentException($"The {typeof(T).Name} '{value.name}' has been destroyed.", name);
        return value;
    }
}
