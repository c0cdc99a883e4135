namespace Countersteer.Engine;

/// <summary>Marks a non-public field as set from scene data and copied when an object is instanced.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }
