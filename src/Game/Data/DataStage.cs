using Nuvaro;

namespace Game;

/// <summary>The stage being played and its points (file "Game.DataStage"); plain numbers, no change notification.</summary>
[Serializable]
public class DataStage : NDataBlock<DataStage>
{
    [SerializeField] int _index;
    [SerializeField] int _point;

    /// <summary>0-based; shown and logged as index + 1.</summary>
    public static int index
    {
        get => instance._index;
        set => instance._index = value;
    }

    public static int point
    {
        get => instance._point;
        set => instance._point = value;
    }
}
