namespace Nuvaro;

/// <summary>
/// Text in the order people sort names: letters first, case second ("alpha, Beta, charlie"; "a" before "A").
/// The app runs without culture data, where the default string order is by character code and puts every
/// capital first, so the case is folded here and breaks only ties.
/// </summary>
internal sealed class TextOrder : IComparer<string>
{
    public static readonly TextOrder shared = new();

    public int Compare(string? x, string? y)
    {
        int byLetters = string.Compare(x, y, StringComparison.OrdinalIgnoreCase);
        if (byLetters != 0) return byLetters;
        // Capitals have the lower codes, so the reversed code order puts lower case first.
        return string.CompareOrdinal(y, x);
    }
}
