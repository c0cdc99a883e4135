namespace Countersteer.Engine;

/// <summary>
/// What one host has to draw: the live renderers, cameras, lights, lens flares and projectors,
/// kept up to date as components are enabled and disabled, so a backend never walks the scene.
/// </summary>
public sealed class RenderWorld
{
    private readonly EngineHost _host;
    private readonly Mesh?[] _primitives = new Mesh?[Enum.GetValues<PrimitiveType>().Length];
    private Texture2D? _white;
    private Material? _default;

    internal RenderWorld(EngineHost host) => _host = host;

    /// <summary>Renderers that may move: draw them every frame.</summary>
    public LiveSet<Renderer> Renderers { get; } = new(static r => ref r.liveSlot);

    /// <summary>Renderers marked static: merge them per material and rebuild when <see cref="StaticVersion"/> changes.</summary>
    public LiveSet<Renderer> StaticRenderers { get; } = new(static r => ref r.liveSlot);

    public LiveSet<Camera> Cameras { get; } = new(static c => ref c.liveSlot);
    public LiveSet<Light> Lights { get; } = new(static l => ref l.liveSlot);
    public LiveSet<LensFlare> LensFlares { get; } = new(static f => ref f.liveSlot);
    public LiveSet<Projector> Projectors { get; } = new(static p => ref p.liveSlot);

    /// <summary>Changes when a static renderer joins or leaves, or gets another mesh or material.</summary>
    public int StaticVersion { get; private set; }

    public RenderSettingsState Settings { get; } = new();

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera (in creation order).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, any = null;
            foreach (var c in Cameras)
            {
                if (any is null || c.instanceId < any.instanceId) any = c;
                if (c.CompareTag("MainCamera") && (tagged is null || c.instanceId < tagged.instanceId)) tagged = c;
            }
            return tagged ?? any;
        }
    }

    /// <summary>Cameras in drawing order (rising depth, then creation order) into a list the caller keeps.</summary>
    public void GetCamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Cameras) into.Add(c);
        into.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.instanceId.CompareTo(b.instanceId));
    }

    /// <summary>The host's shared unit mesh for a primitive shape.</summary>
    public Mesh Primitive(PrimitiveType type) => _primitives[(int)type] ??= Primitives.Create(type);

    public Texture2D WhiteTexture
    {
        get
        {
            if (_white is null)
            {
                _white = new Texture2D(4, 4) { name = "White" };
                var px = new Color[16];
                Array.Fill(px, Color.white);
                _white.SetPixels(px);
                _white.Apply();
            }
            return _white;
        }
    }

    /// <summary>What a renderer without a material draws with: plain white.</summary>
    public Material DefaultMaterial => _default ??= new Material { name = "Default" };

    internal void Add(Renderer r)
    {
        if (r.isStatic)
        {
            StaticRenderers.Add(r);
            StaticVersion++;
        }
        else Renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (r.liveSlot < 0) return;
        if (r.isStatic)
        {
            StaticRenderers.Remove(r);
            StaticVersion++;
        }
        else Renderers.Remove(r);
    }

    internal void GeometryChanged(Renderer r)
    {
        if (r.isStatic && r.liveSlot >= 0) StaticVersion++;
    }
}
