namespace Engine;

/// <summary>The system clipboard's text as a host provides it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();
    void SetText(string text);
}

/// <summary>The headless host's clipboard: a text kept in memory, which tests set.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string _text = "";

    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

/// <summary>The system clipboard of the running app.</summary>
public static class Clipboard
{
    public static string text
    {
        get => World.Require().clipboard.GetText();
        set => World.Require().clipboard.SetText(value);
    }
}
