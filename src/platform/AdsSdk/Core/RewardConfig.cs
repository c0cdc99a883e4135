namespace Countersteer.AdsSdk;

/// <summary>What a rewarded advertisement grants when it is watched to the end.</summary>
public sealed class RewardConfig
{
    public string Type { get; set; } = "coins";
    public double Amount { get; set; } = 10;
}
