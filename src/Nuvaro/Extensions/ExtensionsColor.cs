namespace Nuvaro;

public static class ExtensionsColor
{
    /// <summary>r + g + b + a: the plain sum of the channels, a cheap measure of how strong a colour is.</summary>
    public static float Magnitude(this Color color) => color.r + color.g + color.b + color.a;
}
