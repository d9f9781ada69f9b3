using System.Globalization;

namespace Game;

/// <summary>Designer helpers.</summary>
public static class Utils
{
    /// <summary>
    /// The clipboard's lines as numbers, in order. Every line must be a number, the empty one after a final
    /// line feed included: a piece that is not raises <see cref="FormatException"/>.
    /// </summary>
    public static List<float> ReadFromClipboard()
    {
        var pieces = Clipboard.text.Split('\n');
        var values = new List<float>(pieces.Length);
        foreach (var piece in pieces) values.Add(float.Parse(piece, NumberStyles.Float, CultureInfo.CurrentCulture));
        return values;
    }
}
