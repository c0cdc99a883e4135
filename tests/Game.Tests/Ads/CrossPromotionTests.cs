/*
 * Covers the cross-promotion panel, which downloads a JSON document, draws one game from it and
 * shows that game's picture, price and colour. Panel builds a small scene around the component,
 * and the tests use it in two ways: active, so that it fetches from a loopback server while
 * RunUntilIdle steps the host, or inactive, so that the draw, the store link and the colour parser
 * can be called directly. The failure tests fix what is logged, at which level, what the panel
 * keeps showing and whether it counts as finished. Those outcomes differ between a failed fetch,
 * an unreadable document and a failed picture.
 */
using System.Text;
using Countersteer.Engine.Tests.Rendering;
using Countersteer.Engine.Tests.Web;

namespace Countersteer.Game.Tests;

public class CrossPromotionTests
{
    /// <summary>
    /// The ids mix numbers and strings, because both must read as text and compare alike. The image
    /// paths are relative, and a test that needs the picture swaps in the server's full address,
    /// since the port is known only at run time.
    /// </summary>
    private const string FourEntries = """
        {"newGame": {"name": "New", "image": "/new.png", "playStoreID": "com.maker.new", "appStoreID": "1", "hexColor": "FF8000", "price": "FREE", "id": 10},
         "game0": {"name": "Zero", "image": "/zero.png", "playStoreID": "com.maker.zero", "appStoreID": "2", "hexColor": "00FF00", "price": "$1", "id": "20"},
         "game1": {"name": "One", "image": "/one.png", "playStoreID": "com.maker.one", "appStoreID": "3", "hexColor": "0000FF", "price": "$2", "id": 7},
         "game2": {"name": "Two", "image": "/two.png", "playStoreID": null, "appStoreID": "4", "hexColor": "ffffff", "price": "$3", "id": "40"}}
        """;

    /// <summary>A host with a panel wired to a database asset; the component starts with the scene.</summary>
    private static (EngineHost host, CrossPromotion panel) Panel(string url, int percentage = 50, int gameId = 0, bool start = true)
    {
        var host = GameHost.Create();
        var db = new CrossPromotion_Database { jsonRawURL = url, percentage = percentage, gameID = gameId };
        // The builder runs when LoadScene is called below, so the database must already be filled
        // in by then.
        host.Scenes.Register("Menu", _ =>
        {
            var root = new GameObject("CrossPromotion");
            // Set before the component is added: on an inactive object the panel does not start
            // its own load, and a test can drive it by hand.
            root.SetActive(start);
            var p = root.AddComponent<CrossPromotion>();
            p.crossPromotion_Database = db;
            p.Panel_CrossPromotion = root;
            Image Img(string n)
            {
                var go = new GameObject(n);
                go.transform.SetParent(root.transform, false);
                return go.AddComponent<Image>();
            }
            p.Image_Background = Img("Background");
            p.Image_Tag = Img("Tag");
            p.Image_Frame = Img("Frame");
            var corner = new GameObject("Corner");
            corner.transform.SetParent(root.transform, false);
            p.Text_Corner = corner.AddComponent<Text>();
            // A marker text: finding it later shows that nothing overwrote what the scene
            // supplied.
            p.Text_Corner.text = "scene price";
        });
        host.LoadScene("Menu");
        // Inactive objects have to be included, or a panel built with start set to false would not
        // be found.
        return (host, EngineObject.FindObjectOfType<CrossPromotion>(includeInactive: true)!);
    }

    /// <summary>Steps frames until the condition holds; the web replies come in real time, so frames wait a little.</summary>
    private static void RunUntilIdle(EngineHost host, Func<bool> done)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("The panel never reached the expected state.");
            host.Step();
            // Web timeouts run on the host's clock: frames keep to real time, so a slow reply under load does not time out.
            Thread.Sleep(16);
        }
    }

    [Fact]
    public void ADrawnGameFillsThePanelWithItsPicturePriceAndColour()
    {
        using var server = new LoopbackServer();
        server.Reply("/doc.json", 200, Encoding.UTF8.GetBytes(FourEntries.Replace("\"/new.png\"", $"\"{server.Url("/new.png")}\"")), "application/json");
        server.Reply("/new.png", 200, TestImages.Png(4, 2, (_, _) => new Color32(255, 0, 0, 255)), "image/png");
        // A percentage of 100 makes each draw ask for newGame, so the outcome does not hang on
        // chance.
        var (host, panel) = Panel(server.Url("/doc.json"), percentage: 100);
        using var _ = host;

        RunUntilIdle(host, () => panel.Image_Background!.sprite is not null);
        Assert.Equal("FREE", panel.Text_Corner!.text);
        // FF8000 is 255, 128 and 0, each divided by 255.
        var orange = new Color(1f, 128f / 255f, 0f, 1f);
        Assert.Equal(orange, panel.Image_Tag!.color);
        Assert.Equal(orange, panel.Image_Frame!.color);
        var picture = panel.Image_Background!.sprite!.texture;
        Assert.Equal((4, 2), (picture.width, picture.height));
        // A panel that is showing its game is not finished; the flag turns true when there is
        // nothing to show or the panel is closed.
        Assert.False(panel.CrossPromotion_Finished);
        Assert.Contains("Initilize Cross Promotion...", host.Texts());

        panel.OpenPlatformStore();
        Assert.Equal(new[] { "market://details?id=com.maker.new" }, ((RecordingUrlOpener)host.Application.UrlOpener).Opened);
    }

    /// <summary>
    /// At 0 percent only the listed games are drawn, at 100 only newGame. In the third case this
    /// game's own id is 7, which belongs to One, so only Zero and Two may appear.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "game")]
    [InlineData(100, 0, "newGame")]
    [InlineData(0, 7, "game")]
    public void TheDrawFollowsThePercentageAndNeverPicksThisGame(int percentage, int gameId, string expected)
    {
        var (host, panel) = Panel("http://127.0.0.1:9/", percentage, gameId, start: false);
        using var _ = host;
        var names = new HashSet<string>();
        // With three equally likely games, the chance that 300 draws miss a given one is
        // (2/3)^300, which is practically nothing, so the full set of names can be expected.
        for (int i = 0; i < 300; i++)
        {
            var game = panel.GetGame(FourEntries)!;
            names.Add(game.name);
            Assert.NotEqual(gameId.ToString(), game.id);
        }
        if (expected == "newGame") Assert.Equal(new[] { "New" }, names);
        else Assert.Equal(gameId == 7 ? new[] { "Zero", "Two" } : new[] { "Zero", "One", "Two" }, names.OrderBy(n => n == "Zero" ? 0 : n == "One" ? 1 : 2));
    }

    [Fact]
    public void AnExtraMemberSendsSomeDrawsToAMissingEntryAndThoseGiveNone()
    {
        var (host, panel) = Panel("http://127.0.0.1:9/", percentage: 0, start: false);
        using var _ = host;
        // Five members: the listed draw asks for game0 to game3, and there is no game3.
        string doc = FourEntries[..FourEntries.LastIndexOf('}')] + """, "updated": "2024-01-01"}""";
        int none = 0;
        var names = new HashSet<string>();
        for (int i = 0; i < 400; i++)
        {
            var game = panel.GetGame(doc);
            if (game is null) none++;
            else names.Add(game.name);
        }
        // One draw in four asks for the missing game3, so about 100 of the 400 give none. The
        // standard deviation is near 9, which puts the bounds more than four deviations away.
        Assert.InRange(none, 60, 140);
        Assert.Equal(new[] { "One", "Two", "Zero" }, names.Order());
    }

    [Fact]
    public void TheStoreLinkReadsTheRecordAtThePress()
    {
        var (host, panel) = Panel("http://127.0.0.1:9/", percentage: 0, gameId: 20, start: false);
        using var _ = host;
        // The opener adds to this same list on each press, so it is read again below without being
        // fetched anew.
        var opened = ((RecordingUrlOpener)host.Application.UrlOpener).Opened;
        panel.OpenPlatformStore();
        // Before any draw the record holds no store id, so the link ends after the equals sign.
        Assert.Equal(new[] { "market://details?id=" }, opened);

        // A draw that ended with none still leaves the last entry read in the record.
        Assert.NotNull(panel.GetGame("""{"game0": {"playStoreID": "com.maker.zero", "id": 3}}"""));
        // This draw finds nothing and must leave the record from the draw before it untouched.
        Assert.Null(panel.GetGame("{}"));
        panel.OpenPlatformStore();
        Assert.Equal("market://details?id=com.maker.zero", opened[^1]);
    }

    [Fact]
    public void MembersReadAsText()
    {
        var (host, panel) = Panel("http://127.0.0.1:9/", percentage: 0, start: false);
        using var _ = host;
        const string doc = """{"newGame": {}, "game0": {"name": "Solo", "playStoreID": null, "id": 3}}""";
        var game = panel.GetGame(doc)!;
        // A JSON null becomes the word null, a number its digits, and a member that is absent an
        // empty text.
        Assert.Equal(("Solo", "null", "3", ""), (game.name, game.play_store_ID, game.id, game.price));
    }

    /// <summary>
    /// In turn: both entries are this game, with the id once as a string and once as a number; two
    /// members allow only game0, which is this game; the document is empty; the document is an
    /// array and has no members. All must give null without throwing.
    /// </summary>
    [Theory]
    [InlineData("""{"newGame": {"id": "7"}, "game0": {"id": 7}}""", 50, 7)]
    [InlineData("""{"game0": {"id": "1"}, "stray": {}}""", 0, 1)]
    [InlineData("""{}""", 50, 7)]
    [InlineData("""[1, 2]""", 100, 7)]
    public void ADrawWithNoOtherGameReachableGivesNone(string doc, int percentage, int gameId)
    {
        var (host, panel) = Panel("http://127.0.0.1:9/", percentage, gameId, start: false);
        using var _ = host;
        Assert.Null(panel.GetGame(doc));
    }

    [Fact]
    public void AMissingDrawnEntryEndsWithGameIsNull()
    {
        using var server = new LoopbackServer();
        // The draw asks for newGame, and the document holds only game0. It does not turn to the
        // listed game instead.
        server.Reply("/doc.json", 200, Encoding.UTF8.GetBytes("""{"game0": {"id": "1"}}"""), "application/json");
        var (host, panel) = Panel(server.Url("/doc.json"), percentage: 100);
        using var _ = host;
        // Finishing is the signal to wait for here, because an empty draw changes nothing on the
        // panel.
        RunUntilIdle(host, () => panel.CrossPromotion_Finished);
        Assert.Contains("Game is null!", host.Log.TextsAt(LogLevel.Warning));
        Assert.Equal("scene price", panel.Text_Corner!.text);
    }

    [Fact]
    public void AConnectionErrorIsLoggedAsAnOrdinaryEntryAndFinishes()
    {
        var (host, panel) = Panel("http://127.0.0.1:9/nothing-listens-here");
        using var _ = host;
        RunUntilIdle(host, () => panel.CrossPromotion_Finished);
        // A failed fetch is an expected event: it carries ERROR in its text but is logged at Info,
        // and nothing may appear at the Error level.
        Assert.Contains(host.Log.TextsAt(LogLevel.Info), t => t.StartsWith("ERROR: "));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void AnHttpErrorStatusStillReadsItsBodyAsTheDocument()
    {
        using var server = new LoopbackServer();
        // One document with three outcomes: a usable price, a colour that cannot be parsed and a
        // picture address that does not answer. One failure must not hold back the other parts.
        server.Reply("/doc.json", 404, Encoding.UTF8.GetBytes("""{"newGame": {"price": "SALE", "hexColor": "zz0000", "image": "http://127.0.0.1:9/x.png"}}"""), "application/json");
        var (host, panel) = Panel(server.Url("/doc.json"), percentage: 100);
        using var _ = host;
        RunUntilIdle(host, () => panel.Text_Corner!.text == "SALE");
        host.RunFrames(2);
        // The picture failed and the colour is not hexadecimal: price set, no tint, the failure logged.
        Assert.Null(panel.Image_Background!.sprite);
        // White is the colour the image had from the start, so no partial tint was applied.
        Assert.Equal(Color.white, panel.Image_Tag!.color);
        Assert.Equal(new[] { "The cross-promotion panel is not tinted: in the colour text 'zz0000', 'zz' at 0 is not a hexadecimal byte." },
                     host.Log.TextsAt(LogLevel.Error));
        Assert.Contains(host.Log.TextsAt(LogLevel.Info),
                        t => t.StartsWith("ERROR: the cross-promotion picture at http://127.0.0.1:9/x.png (no answer) could not be shown: Cannot connect to 127.0.0.1:9", StringComparison.Ordinal));
        Assert.False(panel.CrossPromotion_Finished);
    }

    [Fact]
    public void AMalformedDocumentEndsTheLoadWithTheReadersFailure()
    {
        using var server = new LoopbackServer();
        server.Reply("/doc.json", 200, Encoding.UTF8.GetBytes("{\"newGame\": "), "application/json");
        var (host, panel) = Panel(server.Url("/doc.json"), percentage: 100);
        using var _ = host;
        // The panel does not finish on this path, so the wait has to watch the log; waiting for
        // the finished flag would run into the timeout.
        RunUntilIdle(host, () => host.Log.TextsAt(LogLevel.Error).Count > 0);
        Assert.False(panel.CrossPromotion_Finished);
        // The reader failed before any entry was read, so the record still has its empty name.
        Assert.Equal("", panel.crossPromotion_JSON.name);
    }

    /// <summary>
    /// Answers that give no document: the status, the body ("{big}" is 1 MiB and a byte of spaces), the level and
    /// the one line said ({url} is the document's address, {size} the body's bytes; a line ending in "…" is a start).
    /// </summary>
    public static TheoryData<string, int, string, LogLevel, string> DocumentFailures() => new()
    {
        { "an error page", 404, "<html><body>Not Found</body></html>", LogLevel.Error,
          "The cross-promotion document at {url} (HTTP 404, {size} bytes) cannot be read: line 1, column 1: '<' is an invalid start of a value." },
        { "an empty answer", 200, "", LogLevel.Error,
          "The cross-promotion document at {url} (HTTP 200, 0 bytes) cannot be read: it holds no JSON value." },
        { "a document cut short", 200, "{\"newGame\": ", LogLevel.Error,
          "The cross-promotion document at {url} (HTTP 200, {size} bytes) cannot be read: line 1, column 13: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed." },
        { "a bad value on line 3 of a server error", 500, "{\n \"newGame\": {},\n \"game0\": x\n}", LogLevel.Error,
          "The cross-promotion document at {url} (HTTP 500, {size} bytes) cannot be read: line 3, column 11: 'x' is an invalid start of a value." },
        { "a member named twice", 200, "{\"game0\": {},\n\"game0\": {}}", LogLevel.Error,
          "The cross-promotion document at {url} (HTTP 200, {size} bytes) cannot be read: line 2, column 1: the member \"game0\" is named twice in one object." },
        { "half a surrogate pair", 200, "{\"newGame\": {\"price\": \"\\ud800\"}}", LogLevel.Error,
          "The cross-promotion document at {url} (HTTP 200, {size} bytes) cannot be read: line 1, column 23: a string holds half of a UTF-16 surrogate pair, which is not text." },
        { "nesting 100 deep", 200, new string('[', 100) + new string(']', 100), LogLevel.Error,
          "The cross-promotion document at {url} (HTTP 200, {size} bytes) cannot be read: line 1, column 65: The maximum configured depth of 64 has been exceeded. Cannot read next JSON array." },
        { "a document over the size limit", 200, "{big}", LogLevel.Info,
          "ERROR: the cross-promotion document at {url} (HTTP 200) could not be fetched: The document at {url} is larger than 1 MiB" },
        { "no server", 0, "", LogLevel.Info,
          "ERROR: the cross-promotion document at {url} could not be fetched: Cannot connect to …" },
    };

    /// <summary>
    /// Each row must produce one line besides the opening announcement. A status of 0 in a row
    /// means that no server is set up, and the address then points at a port that was free a moment
    /// before.
    /// </summary>
    [Theory]
    [MemberData(nameof(DocumentFailures))]
    public void AnAnswerThatGivesNoDocumentIsOneLineSayingWhatFailedAndThePanelKeepsItsSceneContent(string what, int status, string body, LogLevel level, string expected)
    {
        using var server = new LoopbackServer();
        // The oversized body is built here from its marker: 1048577 spaces, one byte over the text
        // limit.
        var bytes = body == "{big}" ? Encoding.UTF8.GetBytes(new string(' ', WebRequest.MaxTextBytes + 1)) : Encoding.UTF8.GetBytes(body);
        string url = status == 0 ? $"http://127.0.0.1:{LoopbackServer.FreePort()}/doc.json" : server.Url("/doc.json");
        if (status != 0) server.Reply("/doc.json", status, bytes, "text/html");
        var (host, panel) = Panel(url, percentage: 100);
        using var _ = host;
        // Takes the log's position so that only lines written from here on are judged.
        int mark = host.Mark();
        // The announcement comes with every load, so it does not count as an outcome.
        bool Said() => host.TextsSince(mark).Any(t => t != "Initilize Cross Promotion...");
        RunUntilIdle(host, Said);
        // A few frames more give a second message the chance to appear and break the single-line
        // check below.
        host.RunFrames(2);

        var said = host.Log.Lines.Skip(mark).Where(l => l.Text != "Initilize Cross Promotion...").ToList();
        var line = Assert.Single(said);
        // The size is in bytes, not characters, and is written the same way whatever the machine's
        // culture.
        expected = expected.Replace("{url}", url).Replace("{size}", bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // An ellipsis marks a message whose ending varies, such as the address and port after a
        // refused connection, so only its start is compared.
        if (expected.EndsWith('…')) Assert.StartsWith(expected.TrimEnd('…'), line.Text);
        else Assert.Equal(expected, line.Text);
        // Assert.Equal takes no message; this form names the failing row along with the level it
        // got.
        Assert.True(line.Level == level, $"{what}: {line.Level}");
        // Without a document the panel keeps what the scene gave it, and the store link its bare address.
        Assert.Equal("scene price", panel.Text_Corner!.text);
        Assert.Null(panel.Image_Background!.sprite);
        Assert.Equal(Color.white, panel.Image_Tag!.color);
        panel.OpenPlatformStore();
        Assert.Equal("market://details?id=", ((RecordingUrlOpener)host.Application.UrlOpener).Opened.Single());
        // A document that could not be fetched finishes the panel; one that came but is no JSON leaves it unfinished.
        Assert.Equal(level == LogLevel.Info, panel.CrossPromotion_Finished);
    }

    [Fact]
    public void AMalformedPictureKeepsTheSceneImageButAppliesPriceAndTint()
    {
        using var server = new LoopbackServer();
        // The colour is in lower case and the picture address leads to bytes that are no picture,
        // so the tint and the price must come through without it.
        server.Reply("/doc.json", 200, Encoding.UTF8.GetBytes("{\"newGame\": {\"price\": \"9\", \"hexColor\": \"0000ff\", \"image\": \"" + server.Url("/bad.png") + "\"}}"), "application/json");
        server.Reply("/bad.png", 200, Encoding.UTF8.GetBytes("not a picture"), "image/png");
        var (host, panel) = Panel(server.Url("/doc.json"), percentage: 100);
        using var _ = host;
        // The price is the last thing needed: once it shows, the tint can be checked without
        // further frames.
        RunUntilIdle(host, () => panel.Text_Corner!.text == "9");
        Assert.Null(panel.Image_Background!.sprite);
        Assert.Equal(Color.blue, panel.Image_Frame!.color);
    }

    [Fact]
    public void CloseHidesThePanelForGoodEvenBeforeTheDocumentArrives()
    {
        using var server = new LoopbackServer();
        // Holding the answer keeps the request open, so the panel can be closed while its document
        // is still on the way.
        server.Hold("/doc.json");
        // The picture is really served, so a panel that wrongly went on after closing would
        // succeed in filling its image and be caught.
        server.Reply("/new.png", 200, TestImages.Png(4, 2, (_, _) => new Color32(255, 0, 0, 255)), "image/png");
        var (host, panel) = Panel(server.Url("/doc.json"), percentage: 100);
        using var _ = host;
        // One step starts the panel and its request; closing before that would not test a load in
        // progress.
        host.Step();
        Assert.True(panel.Panel_CrossPromotion!.activeSelf);
        panel.CloseCrossPromotion();

        server.Answer("/doc.json", 200, Encoding.UTF8.GetBytes(FourEntries.Replace("\"/new.png\"", $"\"{server.Url("/new.png")}\"")), "application/json");
        // Until the document has come, however long the machine takes, then a few frames more: no picture is asked for.
        RunUntilIdle(host, () => host.Web.Pending == 0);
        // A picture request would be started by the frames that handle the document, and would
        // show as pending after them.
        host.RunFrames(3);
        Assert.Equal(0, host.Web.Pending);

        // The arriving document fills nothing and opens nothing.
        Assert.Equal("scene price", panel.Text_Corner!.text);
        Assert.Null(panel.Image_Background!.sprite);
        Assert.False(panel.Panel_CrossPromotion!.activeSelf);
        // Closing counts as finishing, although the document arrived afterwards and was readable.
        Assert.True(panel.CrossPromotion_Finished);
    }

    /// <summary>
    /// Only the first three pairs are read, so the 12 in the third case does not become an alpha. A
    /// space may lead a pair: in the last case the pairs are " F", " 8" and "00", giving 15, 8 and
    /// 0, and the final digit is ignored.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 1f, 128f / 255f, 0f)]
    [InlineData("ff8000", 1f, 128f / 255f, 0f)]
    [InlineData("FF800012", 1f, 128f / 255f, 0f)]
    [InlineData(" F 8000", 15f / 255f, 8f / 255f, 0f)]
    public void HexColoursParse(string hex, float r, float g, float b)
    {
        var (host, panel) = Panel("http://127.0.0.1:9/", start: false);
        using var _ = host;
        Assert.Equal(new Color(r, g, b, 1f), panel.HexColor_Parser(hex));
    }

    /// <summary>
    /// In turn: too short for three pairs, a hash sign that shifts into the first pair, letters
    /// outside the hexadecimal range, and a plus sign, which must not pass as part of a number.
    /// </summary>
    [Theory]
    [InlineData("F80")]
    [InlineData("#FF8000")]
    [InlineData("GG0000")]
    [InlineData("+F8000")]
    public void BadColourTextsFail(string hex)
    {
        var (host, panel) = Panel("http://127.0.0.1:9/", start: false);
        using var _ = host;
        Assert.Throws<FormatException>(() => panel.HexColor_Parser(hex));
    }
}
