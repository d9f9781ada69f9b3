using Engine.Physics;

namespace Game;

/// <summary>
/// The game's layers and which of them meet: a cannon shell is set off only by enemies and the ground, never by
/// the trap zones it flies through (the cannon's own range first of all).
/// </summary>
public static class GameLayers
{
    public const int enemy = EnemyLayer.Layer;
    public const int trapZone = 6;
    public const int bullet = 7;
    public const int ground = 9;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    internal static void Setup()
    {
        LayerMask.SetLayerName(enemy, "Enemy");
        LayerMask.SetLayerName(trapZone, "TrapZone");
        LayerMask.SetLayerName(bullet, "Bullet");
        LayerMask.SetLayerName(ground, "Ground");
        for (int layer = 0; layer < 32; layer++)
            if (layer != enemy && layer != ground) Physics.IgnoreLayerCollision(bullet, layer);
        Physics.IgnoreLayerCollision(enemy, ground);
    }
}
