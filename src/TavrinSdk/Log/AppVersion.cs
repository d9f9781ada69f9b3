using System.Globalization;

namespace Tavrin;

/// <summary>The version number the SDK reports: the minor part of "1.N" (or of "M.N"), with the A/B group added.</summary>
public static class AppVersion
{
    const string Invalid = "Version Code format invalid. You murst use format: 1.1, 1.2, 1.3, ...";

    public static int Parse(string version)
    {
        var parts = version.Split('.');
        if (parts.Length != 2 && Integer(parts[0]) != 1) throw new FormatException(Invalid);
        if (parts.Length < 2) throw new FormatException(Invalid);
        int minor = Integer(parts[1]);
        return TavrinSdk.abTestId < 0 ? minor : minor * 1000 + TavrinSdk.abTestId;
    }

    static int Integer(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
