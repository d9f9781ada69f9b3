using Nuvaro;

namespace Game;

/// <summary>The enemy hub: its contacts, events and sibling parts.</summary>
public class Enemy : MonoCached
{
}
