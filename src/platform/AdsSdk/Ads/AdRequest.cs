namespace Countersteer.AdsSdk;

/// <summary>An advertisement request; the house network needs nothing in it.</summary>
public sealed class AdRequest
{
}
