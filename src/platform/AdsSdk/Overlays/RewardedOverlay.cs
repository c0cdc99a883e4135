namespace Countersteer.AdsSdk;

/// <summary>
/// A rewarded advertisement: a 5 s countdown, after which the reward is granted; closing before the end
/// closes it without the reward.
/// </summary>
public sealed class RewardedOverlay : FullScreenAdOverlay
{
    public const double WatchTime = 5;
    private readonly OverlayButton _close;
    private readonly Action<Reward>? _onReward;

    internal RewardedOverlay(RewardedAd ad, ShowController shows, Action<Reward>? onReward) : base(ad, shows)
    {
        _onReward = onReward;
        _close = AddButton("close", "Skip");
        OnTimeChanged();
    }

    /// <summary>True once the player has watched to the end.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>Whole seconds left before the reward; 0 once it is earned.</summary>
    public int SecondsLeft => RewardEarned ? 0 : (int)Math.Ceiling(WatchTime - ShownSeconds);

    private protected override void OnTimeChanged()
    {
        if (!RewardEarned && !IsClosed && ShownSeconds >= WatchTime)
        {
            RewardEarned = true;
            Shows.GrantReward(this, _onReward);
        }
        _close.Label = RewardEarned ? "Close" : "Skip";
    }

    internal override void Arrange(float width, float height) => _close.Rect = OverlayLayout.CloseCorner(width, height);

    internal override void OnPressed(OverlayButton button) => Shows.Dismiss(this);
}
