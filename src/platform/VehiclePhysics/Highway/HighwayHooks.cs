using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// What the game lends the highway, which cannot see the game's code: the scene loader with its loading
/// screen, and the game's way of adding to "money". Set per engine host by the game; while unset, the highway
/// loads scenes directly and says so, and adds to "money" itself, stopping at the 32-bit limit.
/// </summary>
public static class HighwayHooks
{
    private static readonly HostKey<Action<string>> s_loader = new();
    private static readonly HostKey<Action<int>> s_money = new();

    /// <summary>Adds an amount to the player's money the way every other payout of the game does.</summary>
    public static Action<int>? moneyAdder
    {
        get => s_money.Value;
        set => s_money.Value = value;
    }

    /// <summary>Pays <paramref name="amount"/> into "money" through the game's path, or saturating when none is set.</summary>
    public static void AddMoney(int amount)
    {
        if (s_money.Value is { } add)
        {
            add(amount);
            return;
        }
        long sum = (long)ProfileStore.GetInt(HighwayKeys.Money) + amount;
        ProfileStore.SetInt(HighwayKeys.Money, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }

    /// <summary>Loads a scene through the game's loader (its loading screen and advertisement break).</summary>
    public static Action<string>? sceneLoader
    {
        get => s_loader.Value;
        set => s_loader.Value = value;
    }

    /// <summary>Loads <paramref name="sceneName"/> through the game's loader, or directly when none is set.</summary>
    public static void LoadThroughLoader(string sceneName)
    {
        if (s_loader.Value is { } load)
        {
            load(sceneName);
            return;
        }
        Debug.LogWarning($"HighwayMode: no scene loader is set; loading '{sceneName}' directly.");
        SceneManager.LoadScene(sceneName);
    }
}
