namespace Engine.UI;

/// <summary>
/// What a drawing backend reads of the running world's interface: the enabled canvases in the order they are
/// drawn. Each canvas's graphics, their geometry, texture, material and text are public on the graphics
/// themselves. Read-only: a backend changes nothing through it.
/// </summary>
public sealed class UIView
{
    readonly UISystem _system;

    internal UIView(UISystem system) => _system = system;

    /// <summary>The current world's interface, or null without a world.</summary>
    public static UIView? current => UISystem.current?.view;

    /// <summary>Enabled canvases by ascending sorting order; equal orders keep the order they were enabled in.</summary>
    public IReadOnlyList<Canvas> canvasesInDrawOrder => _system.canvasesInOrder;
}
