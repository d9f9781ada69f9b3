namespace Engine.SceneManagement;

/// <summary>Builds a scene's root objects. Objects made while it runs belong to the scene being built.</summary>
public interface ISceneSource
{
    void Build(Scene scene);
}

/// <summary>A scene source written in code.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    readonly Action<Scene> _build;
    public CodeSceneSource(Action<Scene> build) => _build = build;
    public void Build(Scene scene) => _build(scene);
}

/// <summary>The app's scenes by name and build index (the order they were added in).</summary>
public sealed class SceneList
{
    readonly List<(string name, ISceneSource source)> _entries = new();

    public int count => _entries.Count;

    public SceneList Add(string name, ISceneSource source)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the list.", nameof(name));
        _entries.Add((name, source));
        return this;
    }

    public SceneList Add(string name, Action<Scene> build) => Add(name, new CodeSceneSource(build));

    public int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].name == name) return i;
        return -1;
    }

    public string NameOf(int buildIndex) => _entries[buildIndex].name;
    public ISceneSource SourceOf(int buildIndex) => _entries[buildIndex].source;
}
