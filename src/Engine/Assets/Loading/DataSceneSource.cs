/*
 * Builds a scene by copying the root objects the store keeps for a scene file and adding only the
 * copies, so the kept roots can serve the next build.
 */
using Engine.Assets;

namespace Engine.SceneManagement;

/// <summary>A scene described by a ".scene.json" file of the packaged resources, e.g. "Scenes/Game".</summary>
public sealed class DataSceneSource : ISceneSource
{
    readonly string _path;
    readonly ResourceStore? _store;

    public DataSceneSource(string resourcePath, ResourceStore? store = null)
    {
        _path = resourcePath;
        _store = store;
    }

    public void Build(Scene scene)
    {
        // The shared store is looked up at build time, not when the source is constructed.
        var store = _store ?? Resources.store;
        var roots = store.LoadScene(_path)
                    ?? throw new FileNotFoundException($"No scene file {_path}{ResourceStore.SceneExtension} in {store.root}.");
        var ctx = CopyContext.Rent();
        GameObject[] copies;
        try
        {
            copies = Copier.CopyTrees(roots, ctx);
        }
        finally
        {
            CopyContext.Return(ctx);
        }
        // Reached only when the whole copy succeeded, so a failed load or copy adds no roots.
        var scenes = World.Require().scenes;
        foreach (var root in copies) scenes.AddNewRoot(root);
    }
}
