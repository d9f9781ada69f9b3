using Engine.Physics;

namespace Game;

/// <summary>
/// The enemies' physics layer. Enemies are triggers that walk through each other: the layer does not meet
/// itself, so a crowd on the course costs no enemy-to-enemy contacts.
/// </summary>
public static class EnemyLayer
{
    public const int Layer = 3;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Init() => Physics.IgnoreLayerCollision(Layer, Layer);
}
