namespace Countersteer.Engine;

/// <summary>
/// Surface colours, texture and keywords that renderers draw with. A material is shared by reference:
/// every renderer that names it repaints when it changes. The common properties are fields, so a
/// material resource reads as plain data; any other colour name is kept as well.
/// </summary>
public sealed class Material : DataAsset
{
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    public const string TintColor = "_TintColor";
    public const string EmissionKeyword = "_EMISSION";

    /// <summary>Main colour ("_BaseColor"; "_Color" reads the same).</summary>
    [SerializeField] private Color baseColor = Color.white;
    /// <summary>Glow colour ("_EmissionColor"), drawn only while "_EMISSION" is on.</summary>
    [SerializeField] private Color emissionColor = Color.black;
    /// <summary>Particle-style tint ("_TintColor").</summary>
    [SerializeField] private Color tintColor = new(0.5f, 0.5f, 0.5f, 0.5f);
    /// <summary>The "_EMISSION" keyword.</summary>
    [SerializeField] private bool emission;
    [SerializeField] private Texture2D? texture;
    /// <summary>Texture repeats per unit of the mesh's texture coordinates.</summary>
    [SerializeField] private System.Numerics.Vector2 textureScale = System.Numerics.Vector2.One;
    /// <summary>Drawn solid whatever the colour's alpha (car paint).</summary>
    [SerializeField] private bool opaque;

    private Dictionary<string, Color>? _extraColors;
    private HashSet<string>? _extraKeywords;

    public Material() => name = "New Material";

    /// <summary>A copy of another material, with its own colours and keywords from now on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        TakeProperties(source);
    }

    /// <summary>Bumped by every change, so a backend can cache what it derives from the material.</summary>
    public int version { get; private set; }

    /// <summary>The main colour, "_BaseColor".</summary>
    public Color color
    {
        get => baseColor;
        set => SetColor(BaseColor, value);
    }

    public Texture2D? mainTexture
    {
        get => texture;
        set
        {
            texture = value;
            version++;
        }
    }

    public System.Numerics.Vector2 mainTextureScale
    {
        get => textureScale;
        set
        {
            textureScale = value;
            version++;
        }
    }

    /// <summary>Drawn solid whatever the colour's alpha; paint is opaque by nature, so a clear stored colour still shows.</summary>
    public bool isOpaque
    {
        get => opaque;
        set
        {
            opaque = value;
            version++;
        }
    }

    /// <summary>Drawn in the see-through pass: an alpha below 0.999 on a material that is not opaque.</summary>
    public bool drawsTransparent => !opaque && baseColor.a < 0.999f;

    /// <summary>The colour the backend draws: the main colour, at full alpha when the material is opaque.</summary>
    public Color drawColor => opaque ? new Color(baseColor.r, baseColor.g, baseColor.b, 1f) : baseColor;

    /// <summary>The colour that glows: the emission colour while "_EMISSION" is on, black otherwise.</summary>
    public Color glowColor => emission ? emissionColor : Color.black;

    public bool HasProperty(string property) => property switch
    {
        BaseColor or "_Color" or EmissionColor or TintColor or "_MainTex" => true,
        _ => _extraColors?.ContainsKey(property) == true,
    };

    public Color GetColor(string property) => property switch
    {
        BaseColor or "_Color" => baseColor,
        EmissionColor => emissionColor,
        TintColor => tintColor,
        _ => _extraColors is not null && _extraColors.TryGetValue(property, out var c) ? c : Color.clear,
    };

    public void SetColor(string property, Color value)
    {
        ArgumentNullException.ThrowIfNull(property);
        switch (property)
        {
            case BaseColor or "_Color": baseColor = value; break;
            case EmissionColor: emissionColor = value; break;
            case TintColor: tintColor = value; break;
            default: (_extraColors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[property] = value; break;
        }
        version++;
    }

    public void EnableKeyword(string keyword) => SetKeyword(keyword, true);

    public void DisableKeyword(string keyword) => SetKeyword(keyword, false);

    public bool IsKeywordEnabled(string keyword) =>
        keyword == EmissionKeyword ? emission : _extraKeywords?.Contains(keyword) == true;

    public void SetKeyword(string keyword, bool on)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (IsKeywordEnabled(keyword) == on) return;
        if (keyword == EmissionKeyword) emission = on;
        else if (on) (_extraKeywords ??= new HashSet<string>(StringComparer.Ordinal)).Add(keyword);
        else _extraKeywords?.Remove(keyword);
        version++;
    }

    /// <summary>The keywords switched on, "_EMISSION" first when on.</summary>
    public string[] shaderKeywords
    {
        get
        {
            var list = new List<string>();
            if (emission) list.Add(EmissionKeyword);
            if (_extraKeywords is not null) list.AddRange(_extraKeywords.Order(StringComparer.Ordinal));
            return list.ToArray();
        }
    }

    /// <summary>Takes every property of another material (a renderer's own copy keeps its identity).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        TakeProperties(source);
        version++;
    }

    private void TakeProperties(Material source)
    {
        baseColor = source.baseColor;
        emissionColor = source.emissionColor;
        tintColor = source.tintColor;
        emission = source.emission;
        texture = source.texture;
        textureScale = source.textureScale;
        opaque = source.opaque;
        _extraColors = source._extraColors is null ? null : new Dictionary<string, Color>(source._extraColors, StringComparer.Ordinal);
        _extraKeywords = source._extraKeywords is null ? null : new HashSet<string>(source._extraKeywords, StringComparer.Ordinal);
    }

    public override string ToString() => $"{name} (Material)";
}
