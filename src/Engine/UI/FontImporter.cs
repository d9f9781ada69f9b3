using Engine.Assets;

namespace Engine.UI;

/// <summary>Packaged TrueType files load as fonts: Resources.Load&lt;Font&gt;("Fonts/Title") reads Resources/Fonts/Title.ttf.</summary>
[ResourceImporter(".ttf")]
internal sealed class FontImporter : IResourceImporter
{
    public EngineObject? Import(string filePath, string resourcePath, Type requestedType)
        => requestedType.IsAssignableFrom(typeof(Font)) ? new Font(filePath) : null;
}
