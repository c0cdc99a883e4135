/*
 * Adds the ad unit's id to a load error, so its text form ends with the unit that was asked for.
 */
namespace Countersteer.AdsSdk;

/// <summary>Why a load brought no advertisement.</summary>
public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message, string adUnitId) : base(code, message) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public override string ToString() => base.ToString() + $", Ad unit: '{AdUnitId}'";
}
