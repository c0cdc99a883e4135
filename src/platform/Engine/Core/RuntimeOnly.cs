namespace Countersteer.Engine;

/// <summary>Marks a public field as runtime-only: not set from scene data and not copied when instancing.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnly : Attribute { }
