namespace Countersteer.Game;

/// <summary>Per-wheel-set keys: "locked_wheels_" followed by the set's index; 1 = bought.</summary>
public static class WheelPrefKey
{
    public const string LockedWheels = "locked_wheels_";

    public static string Of(int wheelSet) => PlayerProfile.Family(LockedWheels, wheelSet);
}
