namespace Nuvaro;

/// <summary>One entry of an <see cref="AnimationSequence"/>'s designer-made step list.</summary>
[Serializable]
public abstract class AnimationSequenceStep
{
    public enum AddType { Append = 0, Join = 1, Insert = 2 }

    [Flags]
    public enum Callback { OnStart = 2, OnPlay = 4, OnUpdate = 8, OnStep = 16, OnComplete = 32, OnRewind = 64 }

    public abstract string displayName { get; }

    public abstract void AddToSequence(AnimationSequence animationSequence);

    /// <summary>Why the step's data cannot play, or null when it can.</summary>
    internal virtual string? designError => null;
}
