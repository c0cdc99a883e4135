using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The panel promoting one of the makers' other games: fetches the document, draws an entry (never this
/// game), shows its picture, price and colour, and links to its store page.
/// </summary>
public class CrossPromotion : Behaviour
{
    /// <summary>Redraws allowed when the drawn entry is this game, so a document of only this game cannot loop.</summary>
    public const int MaxRedraws = 100;

    public CrossPromotion_Database? crossPromotion_Database;
    public GameObject? Panel_CrossPromotion;
    public Image? Image_Background;
    public Text? Text_Corner;
    public Image? Image_Tag;
    public Image? Image_Frame;
    [RuntimeOnly] public CrossPromotion_Game crossPromotion_JSON = new();
    [RuntimeOnly] public bool CrossPromotion_Finished;

    protected override void Start() => StartCoroutine(LoadCrossPromotion());

    public IEnumerator LoadCrossPromotion()
    {
        Debug.Log("Initilize Cross Promotion...");
        var request = WebRequest.GetText(Required(crossPromotion_Database).jsonRawURL);
        yield return request;
        if (request.isNetworkError)
        {
            Debug.Log($"ERROR: the cross-promotion document at {request.url}{Status(request)} could not be fetched: {request.error}");
            CrossPromotion_Finished = true;
            yield break;
        }
        // An error status's body is read as the document all the same; if it is no document, the line says which answer it was.
        CrossPromotion_Game? game;
        try
        {
            game = GetGame(request.text);
        }
        catch (FormatException e)
        {
            Debug.LogError($"The cross-promotion document at {request.url} ({Answer(request)}) cannot be read: {e.Message}");
            yield break;
        }
        if (game is not null)
        {
            ProcessGame(game);
            yield break;
        }
        Debug.LogWarning("Game is null!");
        CrossPromotion_Finished = true;
    }

    /// <summary>The weighted draw over the document: the featured entry with the set chance, else a listed one; never this game.</summary>
    /// <exception cref="FormatException">The text is not a JSON document; the message gives the line and column.</exception>
    public CrossPromotion_Game? GetGame(string jsonString)
    {
        var root = CrossPromotionDocument.Parse(jsonString);
        int count = CountOf(root);
        var database = Required(crossPromotion_Database);
        int percentage = database.percentage;
        string ownId = database.gameID.ToString(CultureInfo.InvariantCulture);
        if (!AnotherGameReachable(root, count, percentage, ownId)) return null;

        for (int draw = 0; draw <= MaxRedraws; draw++)
        {
            int r = Rng.Range(0, 100);
            string key = r < percentage ? "newGame" : "game" + Rng.Range(0, count - 1).ToString(CultureInfo.InvariantCulture);
            var entry = Member(root, key);
            if (entry is null) return null;
            Fill(crossPromotion_JSON, entry);
            if (crossPromotion_JSON.id != ownId) return crossPromotion_JSON;
        }
        return null;
    }

    private static bool AnotherGameReachable(JsonNode? root, int count, int percentage, string ownId)
    {
        var keys = new List<string>();
        if (percentage > 0) keys.Add("newGame");
        if (percentage < 100)
            for (int i = 0; i < Math.Max(1, count - 1); i++) keys.Add("game" + i.ToString(CultureInfo.InvariantCulture));
        // An absent reachable entry also ends the draw (with none), so only present entries of this game block it.
        return keys.Any(k => Member(root, k) is not { } e || Text(e, "id") != ownId);
    }

    private static void Fill(CrossPromotion_Game record, JsonNode entry)
    {
        record.name = Text(entry, "name");
        record.image_url = Text(entry, "image");
        record.play_store_ID = Text(entry, "playStoreID");
        record.app_store_ID = Text(entry, "appStoreID");
        record.hexColor = Text(entry, "hexColor");
        record.price = Text(entry, "price");
        record.id = Text(entry, "id");
    }

    /// <summary>Members of an object, items of an array, 0 for a plain value.</summary>
    private static int CountOf(JsonNode? node) => node switch
    {
        JsonObject o => o.Count,
        JsonArray a => a.Count,
        _ => 0,
    };

    /// <summary>A member by name; missing, null or a lookup on a non-object all count as absent.</summary>
    private static JsonNode? Member(JsonNode? node, string name) =>
        node is JsonObject o && o.TryGetPropertyValue(name, out var value) ? value : null;

    /// <summary>A member read as text: a string's characters, other values' JSON text, "null" for null, "" when missing.</summary>
    private static string Text(JsonNode entry, string name)
    {
        if (entry is not JsonObject o || !o.TryGetPropertyValue(name, out var value)) return "";
        if (value is null) return "null";
        if (value is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        return value.ToJsonString();
    }

    public void ProcessGame(CrossPromotion_Game game) =>
        StartCoroutine(ShowCrossPromotion(game.image_url, game.price, game.hexColor));

    public IEnumerator ShowCrossPromotion(string url, string price_tag, string hexColor)
    {
        var request = WebRequest.GetTexture(url);
        yield return request;
        if (request.isNetworkError || request.texture is null)
        {
            // A picture that cannot be decoded fails like one that cannot be fetched.
            Debug.Log($"ERROR: the cross-promotion picture at {request.url} ({Answer(request)}) could not be shown: {request.error}");
        }
        else
        {
            var picture = request.texture;
            Required(Image_Background).sprite = Sprite.Create(picture, new Rect(0, 0, picture.width, picture.height), Vector2.Zero);
        }
        Required(Text_Corner).text = price_tag;
        Color tint;
        try
        {
            tint = HexColor_Parser(hexColor);
        }
        catch (FormatException e)
        {
            Debug.LogError($"The cross-promotion panel is not tinted: {e.Message}");
            yield break;
        }
        Required(Image_Tag).color = tint;
        Required(Image_Frame).color = tint;
    }

    /// <summary>" (HTTP 302)" when the failed request had an answer, else nothing.</summary>
    private static string Status(WebRequest request) =>
        request.responseCode > 0 ? $" (HTTP {request.responseCode.ToString(CultureInfo.InvariantCulture)})" : "";

    /// <summary>"HTTP 404, 153 bytes": the answer a document or picture came in.</summary>
    private static string Answer(WebRequest request) => request.responseCode > 0
        ? $"HTTP {request.responseCode.ToString(CultureInfo.InvariantCulture)}, {Bytes(request.data.Length)}"
        : "no answer";

    private static string Bytes(int n) => n == 1 ? "1 byte" : $"{n.ToString(CultureInfo.InvariantCulture)} bytes";

    /// <summary>Colour from "RRGGBB" (further characters ignored); alpha is 1.</summary>
    public Color HexColor_Parser(string hex)
    {
        if (hex is null || hex.Length < 6)
            throw new FormatException($"the colour text '{hex}' is shorter than six hexadecimal digits.");
        return new Color(Byte(hex, 0) / 255f, Byte(hex, 2) / 255f, Byte(hex, 4) / 255f, 1f);
    }

    private static byte Byte(string hex, int at)
    {
        var pair = hex.Substring(at, 2);
        if (!byte.TryParse(pair, NumberStyles.AllowHexSpecifier | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"in the colour text '{hex}', '{pair}' at {at} is not a hexadecimal byte.");
        return value;
    }

    public void OpenPlatformStore() => Application.OpenURL("market://details?id=" + crossPromotion_JSON.play_store_ID);

    public void CloseCrossPromotion()
    {
        CrossPromotion_Finished = true;
        Required(Panel_CrossPromotion).SetActive(false);
    }
}
