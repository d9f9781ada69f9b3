using Nuvaro;

namespace Game;

/// <summary>Shows "Version " and the application's version.</summary>
public sealed class UITextVersion : UITextBase
{
    protected override void OnCreate()
    {
        base.OnCreate();
        if (text is { } label) label.text = "Version " + Application.version;
    }
}
