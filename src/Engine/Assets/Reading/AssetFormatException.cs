namespace Engine.Assets;

/// <summary>A data file that cannot be read: names the file, the JSON path and what was expected there.</summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string file, string jsonPath, string expected, string found, string? where = null, Exception? inner = null)
        : base(Compose(file, jsonPath, expected, found, where), inner)
    {
        this.file = file;
        this.jsonPath = jsonPath;
        this.expected = expected;
        this.found = found;
    }

    public string file { get; }
    public string jsonPath { get; }
    public string expected { get; }
    public string found { get; }

    static string Compose(string file, string jsonPath, string expected, string found, string? where)
        => $"{file}: {jsonPath}: expected {expected}, found {found}" + (where is null ? "" : $" (in {where})");
}
