namespace Engine.SceneManagement;

/// <summary>A loaded scene: its name, its build index in the scene list and its root objects.</summary>
public sealed class Scene
{
    static int s_nextHandle;

    internal readonly SiblingList<GameObject> _roots = new();
    internal bool _constructing;

    internal Scene(string name, int buildIndex, string path = "")
    {
        this.name = name;
        this.buildIndex = buildIndex;
        this.path = path;
        handle = Interlocked.Increment(ref s_nextHandle);
    }

    /// <summary>The invalid scene that objects outside every scene report.</summary>
    public static Scene none { get; } = new("", -1) { isLoaded = false };

    public string name { get; }
    public string path { get; }
    public int buildIndex { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; } = true;
    public bool IsValid() => this != none;
    public int rootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }
