namespace Engine.Animation;

/// <summary>The state a layer is playing, as of the last animator update.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(int fullPathHash, int shortNameHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.fullPathHash = fullPathHash;
        this.shortNameHash = shortNameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public int fullPathHash { get; }
    public int shortNameHash { get; }
    /// <summary>Whole passes plus the fraction of the current one (above 1 once a one-shot has ended).</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds of one pass of the clip.</summary>
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return hash == shortNameHash || hash == fullPathHash;
    }
}
