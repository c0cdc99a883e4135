namespace Countersteer.Engine;

/// <summary>Data that needs its own copy rule when an object is instanced (events drop code listeners).</summary>
internal interface ICopyable
{
    object CopyWith(FieldCopier copier);
}
