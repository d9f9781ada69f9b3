namespace Tavrin;

/// <summary>Names the Socket.IO event that a message class travels as, or that a method handles.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class EventIO : Attribute
{
    public EventIO(string name) => Name = name;

    public string Name { get; }
}
