namespace Countersteer.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r.destroyed).ToArray();

    internal IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.RemoveReference(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => name;
}

/// <summary>Builds the objects of a named scene (from a scene file, or from code in tests).</summary>
public interface ISceneSource
{
    bool Has(string sceneName);

    /// <summary>Creates the scene's objects; the engine runs no handler until the whole scene is built.</summary>
    void Build(string sceneName, EngineHost host);

    /// <summary>A load of the scene was requested; a source may start reading it ahead of the build.</summary>
    void Prepare(string sceneName) { }
}
