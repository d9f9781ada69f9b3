using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>A resource folder of its own for one test, with a store reading it.</summary>
public sealed class TempResources : IDisposable
{
    public readonly string root = Path.Combine(Path.GetTempPath(), "engine-tests", "res-" + Guid.NewGuid().ToString("N"));

    public TempResources()
    {
        Directory.CreateDirectory(root);
        store = new ResourceStore(root);
    }

    public ResourceStore store { get; private set; }

    public TempResources Write(string relativeFile, string text)
    {
        var full = Path.Combine(root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>A fresh store over the same folder: nothing cached.</summary>
    public ResourceStore Reopen() => store = new ResourceStore(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
