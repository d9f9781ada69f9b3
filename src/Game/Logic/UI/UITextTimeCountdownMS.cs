using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Game;

/// <summary>A countdown shown as minutes and seconds, the seconds rounded up (65.2 s reads 01:06); minutes are not capped.</summary>
public class UITextTimeCountdownMS : UITextTimeCountdown
{
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public static string s_format = "{0:00}:{1:00}";

    [SerializeField] string _textFormat = "";
    [NonSerialized] int _shown = int.MinValue;

    protected override void UpdateTimeDisplay(float timeToDisplay)
    {
        int s = (int)MathF.Ceiling(timeToDisplay);
        // The text changes once a second; building it every frame would allocate for nothing.
        if (s == _shown || text is not { } label) return;
        _shown = s;
        label.text = string.Format(CultureInfo.CurrentCulture, string.IsNullOrEmpty(_textFormat) ? s_format : _textFormat, s / 60, s % 60);
    }
}
