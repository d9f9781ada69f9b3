using System.Globalization;

namespace Engine;

/// <summary>
/// Characters a text shows in place of its string, written without allocating (a counter changing every frame).
/// The string is made only when something asks for it. Numbers are written in the invariant culture.
/// </summary>
internal struct TextChars
{
    char[]? _buffer;
    int _length;

    /// <summary>The text is these characters; its string is out of date.</summary>
    public bool active;

    public readonly ReadOnlySpan<char> span => _buffer.AsSpan(0, _length);

    public void Set(ReadOnlySpan<char> value)
    {
        if (_buffer is null || _buffer.Length < value.Length) _buffer = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(_buffer);
        _length = value.Length;
        active = true;
    }

    /// <summary>The string the characters spell, after which the string is the text again.</summary>
    public string Take()
    {
        active = false;
        return new string(span);
    }

    public static ReadOnlySpan<char> Format(int value, Span<char> into)
    {
        value.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        return into[..n];
    }

    /// <summary>A float with a standard or custom number format; one too long for <paramref name="into"/> gets a string.</summary>
    public static ReadOnlySpan<char> Format(float value, ReadOnlySpan<char> format, Span<char> into)
        => value.TryFormat(into, out int n, format, CultureInfo.InvariantCulture) ? into[..n] : value.ToString(format.ToString(), CultureInfo.InvariantCulture);
}
