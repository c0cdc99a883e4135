namespace Countersteer.AdsSdk;

/// <summary>What a rewarded advertisement grants: a type and an amount.</summary>
public sealed record Reward(string Type, double Amount);
