namespace Engine;

/// <summary>A TrueType font; an empty <see cref="file"/> means the renderer's built-in font.</summary>
public class Font : EngineObject
{
    /// <summary>TTF file, absolute or relative to the app folder.</summary>
    public string file = "";
    /// <summary>Pixel size the glyphs are rasterised at; text of any size is scaled from it.</summary>
    public int rasterSize = 64;

    public Font() { }

    public Font(string file)
    {
        this.file = file;
        name = Path.GetFileNameWithoutExtension(file);
    }
}

/// <summary>Where a text block sits relative to its origin.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
