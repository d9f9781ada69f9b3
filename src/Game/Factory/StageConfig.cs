namespace Game;

/// <summary>One stage: its goal and its spawn phases.</summary>
[Serializable]
public class StageConfig
{
    /// <summary>One spawn phase of a stage.</summary>
    [Serializable]
    public class Phase
    {
    }
}
