namespace Countersteer.Engine;

/// <summary>
/// Something drawn with a material. <see cref="sharedMaterial"/> is shared with every renderer that
/// names the same material; <see cref="material"/> hands out this renderer's own copy, made on the
/// first request, so one renderer can change colour alone.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>The material this renderer starts with (scene data).</summary>
    [SerializeField] private Material? materialAsset;
    /// <summary>Geometry that never moves: the backend may merge it per material.</summary>
    [SerializeField] private bool staticGeometry;

    private Material? _own;
    internal int liveSlot = -1;

    private RenderWorld World => host.Rendering;

    public Material? sharedMaterial
    {
        get => materialAsset;
        set
        {
            if (ReferenceEquals(materialAsset, value)) return;
            materialAsset = value;
            World.GeometryChanged(this);
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one, made on the first request and kept.</summary>
    public Material material
    {
        get
        {
            if (_own is null || !ReferenceEquals(_own, materialAsset))
            {
                var source = materialAsset ?? World.DefaultMaterial;
                _own = new Material(source) { name = source.name + " (Instance)" };
                materialAsset = _own;
                World.GeometryChanged(this);
            }
            return _own;
        }
        set
        {
            _own = value;
            sharedMaterial = value;
        }
    }

    public Material[] sharedMaterials => materialAsset is null ? Array.Empty<Material>() : new[] { materialAsset };

    /// <summary>The backend may merge static renderers per material; their pose and mesh are read when batches are rebuilt.</summary>
    public bool isStatic
    {
        get => staticGeometry;
        set
        {
            if (staticGeometry == value) return;
            bool live = liveSlot >= 0;
            if (live) World.Remove(this);
            staticGeometry = value;
            if (live) World.Add(this);
        }
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    protected override void OnEnable() => World.Add(this);

    protected override void OnDisable() => World.Remove(this);
}
