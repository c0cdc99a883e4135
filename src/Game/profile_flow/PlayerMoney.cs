using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// Changes of "money": read the stored balance, add or subtract, store at once — no cached balance.
/// There is no floor; a sum past the 32-bit range stops at its end rather than wrapping round.
/// </summary>
public static class PlayerMoney
{
    public static int Balance => ProfileStore.GetInt(PlayerProfile.Money);

    /// <summary>Adds <paramref name="delta"/> (negative to spend) and returns the stored balance.</summary>
    public static int Add(int delta)
    {
        long sum = (long)ProfileStore.GetInt(PlayerProfile.Money) + delta;
        int balance = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        ProfileStore.SetInt(PlayerProfile.Money, balance);
        return balance;
    }
}
