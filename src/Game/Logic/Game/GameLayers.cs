using Engine.Physics;

namespace Game;

/// <summary>
/// The game's layers and which of them meet: a cannon shell is set off only by enemies and the ground, never by
/// the trap zones it flies through (the cannon's own range first of all).
/// </summary>
public static class GameLayers
{
    public const int Enemy = EnemyLayer.Layer;
    public const int TrapZone = 6;
    public const int Bullet = 7;
    public const int Ground = 9;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    internal static void Setup()
    {
        LayerMask.SetLayerName(Enemy, "Enemy");
        LayerMask.SetLayerName(TrapZone, "TrapZone");
        LayerMask.SetLayerName(Bullet, "Bullet");
        LayerMask.SetLayerName(Ground, "Ground");
        for (int layer = 0; layer < 32; layer++)
            if (layer != Enemy && layer != Ground) Physics.IgnoreLayerCollision(Bullet, layer);
        Physics.IgnoreLayerCollision(Enemy, Ground);
    }
}
