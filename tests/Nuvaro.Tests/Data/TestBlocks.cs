/*
 * Small data blocks for the save tests, which store them and load them back through their
 * serialized fields.
 */
namespace Nuvaro.Tests;

// Top-level types: a block's file is named with its full type name.

[Serializable]
public class TestBlock : NDataBlock<TestBlock>
{
    [SerializeField] NValue<int>? _count;
    [SerializeField] string? _label;

    public NValue<int>? count => _count;

    public string? label
    {
        get => _label;
        set => _label = value;
    }

    public override void Init()
    {
        base.Init();
        // Init also runs on a block loaded from a file, so 7 goes in where the cell is missing and
        // a loaded 3 stays 3.
        _count ??= new NValue<int>(7);
    }
}

[Serializable]
public class OtherBlock : NDataBlock<OtherBlock>
{
    [SerializeField] int _n;

    public int n
    {
        get => _n;
        set => _n = value;
    }
}

[Serializable]
public class LateBlock : NDataBlock<LateBlock>
{
    [SerializeField] int _n;

    public int n
    {
        get => _n;
        set => _n = value;
    }
}
