using System.Diagnostics.CodeAnalysis;
namespace Tavrin;

/// <summary>Names the Socket.IO event that a message class travels as, or that a method handles.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class EventIO : Attribute
{
    public EventIO(string name) => Name = name;

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public string Name { get; }
}
