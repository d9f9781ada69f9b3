using Engine.Physics;

namespace Nuvaro;

public static class ExtensionsRigidbody2D
{
    /// <summary>
    /// A force toward <paramref name="explosionPosition"/> (a positive force draws the body in) that falls off
    /// linearly from full strength at the point to none at <paramref name="explosionRadius"/>. An upward modifier
    /// is added to the direction's y before it is normalised; the fall-off uses the distance measured before it.
    /// </summary>
    public static void AddExplosionForce(this Rigidbody2D body, float explosionForce, Vector2 explosionPosition,
        float explosionRadius, float upwardsModifier = 0f, ForceMode2D mode = ForceMode2D.Force)
    {
        var d = explosionPosition - Require.Alive(body).position;
        float distance = d.Length();
        if (upwardsModifier != 0f) d.Y += upwardsModifier;
        // A body at the point itself has no direction to be pushed in: it gets no force.
        float length = d.Length();
        var direction = length > 1e-5f ? d / length : Vector2.Zero;
        float strength = explosionForce * (1f - Mathf.Clamp01(distance / explosionRadius));
        body.AddForce(direction * strength, mode);
    }
}
