using ConditionalAttribute = System.Diagnostics.ConditionalAttribute;
using System.Globalization;

namespace Nuvaro;

/// <summary>
/// The framework's console lines: "[header] message", with the message or the header in a colour tag.
/// The logging calls exist only in development builds: without DEVELOPMENT_BUILD the compiler drops them
/// with their arguments, and a world that is not a development build writes nothing either.
/// </summary>
public static class NDebug
{
    const string DevelopmentBuild = "DEVELOPMENT_BUILD";

    [Conditional(DevelopmentBuild)]
    public static void Log(object? message, Color? color = null) => Write(LogType.Log, GetLog(message, color));

    [Conditional(DevelopmentBuild)]
    public static void Log(object? header, object? message, Color? headerColor = null) => Write(LogType.Log, GetLog(header, message, headerColor));

    [Conditional(DevelopmentBuild)]
    public static void Log<T>(object? message, Color? headerColor = null) => Write(LogType.Log, GetLog(typeof(T).FullName, message, headerColor));

    [Conditional(DevelopmentBuild)]
    public static void LogWarning(object? message, Color? color = null) => Write(LogType.Warning, GetLog(message, color));

    [Conditional(DevelopmentBuild)]
    public static void LogWarning(object? header, object? message, Color? headerColor = null) => Write(LogType.Warning, GetLog(header, message, headerColor));

    [Conditional(DevelopmentBuild)]
    public static void LogWarning<T>(object? message, Color? headerColor = null) => Write(LogType.Warning, GetLog(typeof(T).FullName, message, headerColor));

    [Conditional(DevelopmentBuild)]
    public static void LogError(object? message, Color? color = null) => Write(LogType.Error, GetLog(message, color));

    [Conditional(DevelopmentBuild)]
    public static void LogError(object? header, object? message, Color? headerColor = null) => Write(LogType.Error, GetLog(header, message, headerColor));

    [Conditional(DevelopmentBuild)]
    public static void LogError<T>(object? message, Color? headerColor = null) => Write(LogType.Error, GetLog(typeof(T).FullName, message, headerColor));

    /// <summary>The message, wrapped in a colour tag unless the colour is white (or missing).</summary>
    public static string GetLog(object? message, Color? color = null)
    {
        var c = color ?? Color.white;
        return IsWhite(c)
            ? Text(message)
            : string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", Hex(c), message);
    }

    /// <summary>"[header] message"; a colour other than white wraps the header only.</summary>
    public static string GetLog(object? header, object? message, Color? color = null)
    {
        var c = color ?? Color.white;
        return IsWhite(c)
            ? string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", header, message)
            : string.Format(CultureInfo.InvariantCulture, "[<color=#{0}>{1}</color>] {2}", Hex(c), header, message);
    }

    static void Write(LogType type, string line)
    {
        if (!Debug.isDebugBuild) return;
        switch (type)
        {
            case LogType.Warning: Debug.LogWarning(line); break;
            case LogType.Error: Debug.LogError(line); break;
            default: Debug.Log(line); break;
        }
    }

    // Alpha counts: white with alpha 0 is not white.
    static bool IsWhite(Color c)
    {
        float r = c.r - 1f, g = c.g - 1f, b = c.b - 1f, a = c.a - 1f;
        return r * r + g * g + b * b + a * a < 1e-10f;
    }

    static string Hex(Color c) => string.Concat(Channel(c.r), Channel(c.g), Channel(c.b));

    static string Channel(float v) => Math.Clamp((int)MathF.Round(v * 255f, MidpointRounding.ToEven), 0, 255).ToString("X2", CultureInfo.InvariantCulture);

    static string Text(object? message) => string.Format(CultureInfo.InvariantCulture, "{0}", message);
}
