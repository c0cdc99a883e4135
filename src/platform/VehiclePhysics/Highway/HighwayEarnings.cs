namespace Countersteer.Vehicles.Highway;

/// <summary>What a finished run pays and what the game-over panel shows.</summary>
public readonly record struct HighwayEarnings(int distancePay, int nearMissPay, int overspeedPay, int oppositeAmount)
{
    /// <summary>What goes into "money"; the sum stops at the 32-bit limit instead of wrapping.</summary>
    public int paid => Saturate((long)distancePay + nearMissPay + overspeedPay);

    /// <summary>The panel's total: the paid part and the opposite-direction amount, which is not paid.</summary>
    public int shownTotal => Saturate((long)paid + oppositeAmount);

    public static HighwayEarnings For(in HighwayRunStats stats, HighwaySettings settings) => new(
        Floor(stats.distanceKm * settings.distanceRate),
        Saturate((long)stats.nearMisses * settings.nearMissRate),
        Floor(stats.highSpeedSeconds * settings.overspeedRate),
        Floor(stats.oppositeSeconds * settings.oppositeRate));

    // Rates and readings are floats; work in double so a product such as 10.6 × 10 does not land just under 106.
    private static int Saturate(long amount) => (int)Math.Clamp(amount, 0L, int.MaxValue);

    private static int Floor(double amount) => amount <= 0 ? 0 : (int)Math.Min(int.MaxValue, Math.Floor(amount + 1e-9));
}
