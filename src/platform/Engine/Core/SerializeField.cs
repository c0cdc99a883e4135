namespace Countersteer.Engine;

/// <summary>
/// Marks a non-public field as set from scene data and copied when an object is instanced. A <see cref="Name"/>
/// gives the key scene data uses for it, for a field kept behind a property of that name.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute
{
    public SerializeField() { }

    public SerializeField(string name) => Name = name;

    /// <summary>The key in scene data, or null for the field's own name.</summary>
    public string? Name { get; }
}
