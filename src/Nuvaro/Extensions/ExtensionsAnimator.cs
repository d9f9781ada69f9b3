using Engine.Animation;

namespace Nuvaro;

public static class ExtensionsAnimator
{
    /// <summary>
    /// Seconds of the first clip of the animator's controller named exactly <paramref name="clipName"/>
    /// (case-sensitive); 0 when none is. An animator without a controller fails.
    /// </summary>
    public static float GetLength(this Animator animator, string clipName)
    {
        var controller = Require.Alive(Require.Alive(animator).runtimeAnimatorController, "animator.runtimeAnimatorController");
        foreach (var clip in controller.animationClips)
            if (clip is not null && string.Equals(clip.name, clipName, StringComparison.Ordinal)) return clip.length;
        return 0f;
    }
}
