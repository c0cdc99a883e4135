namespace Countersteer.Engine;

/// <summary>A scene reference that must be set is empty or points at a destroyed object.</summary>
public sealed class MissingReferenceException : Exception
{
    public MissingReferenceException(string message) : base(message) { }
}
