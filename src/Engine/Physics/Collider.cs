namespace Engine.Physics;

/// <summary>Base of the physics shapes; trigger contacts are reported to behaviours with the other collider.</summary>
public abstract partial class Collider : Component
{
}
