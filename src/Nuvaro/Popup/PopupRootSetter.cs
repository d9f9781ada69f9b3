namespace Nuvaro;

/// <summary>Makes its own transform the parent of new popups.</summary>
public sealed class PopupRootSetter : Behaviour
{
    protected override void Awake() => PopupManager.SetRoot(transform);
}
