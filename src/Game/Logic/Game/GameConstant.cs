namespace Game;

public static class GameConstant
{
    /// <summary>Enemy colliders live on layer 3.</summary>
    public static readonly LayerMask layerMaskEnemy = 1 << 3;
}
