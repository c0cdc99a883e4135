using System.Numerics;

namespace Countersteer.Engine;

/// <summary>How a force given to a rigid body is turned into a velocity change.</summary>
public enum ForceMode
{
    /// <summary>Continuous force: mass and step duration apply.</summary>
    Force,
    /// <summary>Continuous acceleration: step duration applies, mass does not.</summary>
    Acceleration,
    /// <summary>Instant impulse: mass applies.</summary>
    Impulse,
    /// <summary>Instant velocity change: neither mass nor step duration applies.</summary>
    VelocityChange,
}

/// <summary>World axes along or about which a rigid body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    internal Collider? hitCollider;

    /// <summary>The collider that was hit.</summary>
    public readonly Collider collider => hitCollider!;
    /// <summary>The hit point on the collider's surface, in world space.</summary>
    public Vector3 point { get; set; }
    /// <summary>The surface normal at the hit point, facing the caster.</summary>
    public Vector3 normal { get; set; }
    /// <summary>From the cast's origin to the hit; for a sphere cast, how far the sphere's centre travelled.</summary>
    public float distance { get; set; }
    public readonly Rigidbody? rigidbody => hitCollider?.attachedRigidbody;
    /// <summary>The hit rigid body's transform, or the collider's when it has none.</summary>
    public readonly Transform? transform => hitCollider is null ? null : (hitCollider.attachedRigidbody?.transform ?? hitCollider.transform);
}

/// <summary>One point where two colliders touch.</summary>
public struct ContactPoint
{
    public Vector3 point { get; internal set; }
    /// <summary>Points away from the other collider, into this one.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>Distance between the surfaces at the point; negative when they overlap.</summary>
    public float separation { get; internal set; }
    public Collider thisCollider { get; internal set; }
    public Collider otherCollider { get; internal set; }
}

/// <summary>Surface properties of a collider: friction and bounciness.</summary>
[Serializable]
public sealed class PhysicsMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    /// <summary>0 no bounce, 1 fully elastic.</summary>
    public float bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name) => this.name = name;
}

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
