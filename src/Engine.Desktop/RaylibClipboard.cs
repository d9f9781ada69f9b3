using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window system's clipboard; usable once the window is open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
