namespace Countersteer.Engine;

/// <summary>A set of layers as a bit mask (bit n = layer n).</summary>
[Serializable]
public struct LayerMask
{
    public int value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int bits) => new() { value = bits };

    /// <summary>The layer index of a named layer, or -1.</summary>
    public static int NameToLayer(string layerName) => LayerNames.Of(EngineHost.CurrentOrNull).IndexOf(layerName);

    public static string LayerToName(int layer) => LayerNames.Of(EngineHost.CurrentOrNull).NameOf(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var names = LayerNames.Of(EngineHost.CurrentOrNull);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = names.IndexOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public override readonly string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
