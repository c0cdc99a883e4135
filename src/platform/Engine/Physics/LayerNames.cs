namespace Countersteer.Engine;

/// <summary>Names of the 32 layers; the first few are built in, the rest are set by the game's settings.</summary>
public sealed class LayerNames
{
    private static readonly LayerNames s_builtIn = new();
    private readonly string[] _names = new string[32];

    public LayerNames()
    {
        for (int i = 0; i < 32; i++) _names[i] = "";
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    internal static LayerNames Of(EngineHost? host) => host?.Physics.layerNames ?? s_builtIn;

    public string NameOf(int layer) => (uint)layer < 32u ? _names[layer] : "";

    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Names a layer (8–31 are free for the game).</summary>
    public void Set(int layer, string name)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0–31 (naming '{name}').");
        _names[layer] = name ?? "";
    }
}
