namespace Countersteer.AdsSdk;

/// <summary>A full-screen advertisement that grants a reward when it is watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdsSdkService sdk, string adUnitId, HouseCreative creative, Reward reward)
        : base(sdk, AdFormat.Rewarded, adUnitId, creative) => Reward = reward;

    /// <summary>What watching this advertisement to the end grants.</summary>
    public Reward Reward { get; }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback)
    {
        var sdk = AdsSdkService.Current;
        var reward = sdk.Network.RewardFor();
        sdk.Network.Load(AdFormat.Rewarded, adUnitId, request, creative => new RewardedAd(sdk, adUnitId ?? "", creative, reward), callback);
    }

    /// <summary>Shows the advertisement; <paramref name="onUserEarnedReward"/> runs only if the player watches it to the end.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        Sdk.Shows.Show(this, onUserEarnedReward);
    }
}
