namespace Countersteer.Engine;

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
