namespace Nuvaro;

/// <summary>Marks a class as an event that travels on the buses.</summary>
public interface IEvent
{
}
