namespace Nuvaro.Tests;

/// <summary>Counts the hooks a pooled copy receives.</summary>
public class PoolProbe : MonoCached
{
    [NonSerialized] public int awakes, enables, disables;

    protected override void Awake() => awakes++;
    protected override void OnEnable() => enables++;
    protected override void OnDisable() => disables++;
}
