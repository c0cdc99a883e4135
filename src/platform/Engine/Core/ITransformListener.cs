namespace Countersteer.Engine;

/// <summary>Learns of pose changes of one transform (and its ancestors).</summary>
internal interface ITransformListener
{
    void TransformChanged();
}
