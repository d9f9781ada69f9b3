using Engine.Animation;

namespace Game;

/// <summary>Hashes of the animator parameters the traps drive.</summary>
public static class GameAnimatorHash
{
    /// <summary>Stroke position (0 to 1) of the hammer and the spike gate.</summary>
    public static readonly int time = Animator.StringToHash("Time");
    /// <summary>The cannon's shot trigger.</summary>
    public static readonly int shoot = Animator.StringToHash("Shoot");
}
