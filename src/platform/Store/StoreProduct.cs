namespace Countersteer.Store;

/// <summary>One item the store sells: its id, what the dialog shows, and the coins it carries.</summary>
[Serializable]
public sealed class StoreProduct
{
    public string id = "";
    public string title = "";
    public string description = "";
    /// <summary>The price as the store shows it ("$0.99"); nothing is charged.</summary>
    public string price = "";
    /// <summary>Coins a completed purchase passes to its handlers; 0 for items without coins.</summary>
    public int coins;
}
