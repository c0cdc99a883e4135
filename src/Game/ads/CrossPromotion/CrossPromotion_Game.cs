namespace Countersteer.Game;

/// <summary>One promoted game as read from the document; all members as text.</summary>
[Serializable]
public sealed class CrossPromotion_Game
{
    public string name = "";
    public string image_url = "";
    public string play_store_ID = "";
    public string app_store_ID = "";
    public string hexColor = "";
    public string price = "";
    public string id = "";
}
