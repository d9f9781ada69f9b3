namespace Game;

/// <summary>Keeps a developer panel out of player builds: outside development builds its object removes itself.</summary>
public sealed class DebugOnly : Behaviour
{
    protected override void Awake()
    {
        if (!Debug.isDebugBuild) Destroy(gameObject);
    }
}
