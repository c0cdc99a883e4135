namespace Countersteer.Engine;

/// <summary>Builds template object trees outside every scene (resources, tests).</summary>
public static class TemplateBuilder
{
    public static GameObject Create(EngineHost host, string name) => new(host, name, hidden: false, template: true);

    /// <summary>A child template object under <paramref name="parent"/>.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.host, name, hidden: false, template: true);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
