/*
 * Checks how ad overlays share the screen with the game: what is drawn on top, who gets a click,
 * and where a banner lies. The first test puts a full-screen GUI box and a full-screen button
 * under an interstitial, and the second computes a banner rectangle without a host.
 */
namespace Countersteer.AdsSdk.Tests;

public class OverlayDrawingTests
{
    /// <summary>Draws a full-screen box in the game's own GUI pass.</summary>
    private sealed class GameGui : Behaviour
    {
        protected override void OnGUI() => GUI.Box(new Rect(0, 0, Screen.width, Screen.height), "game");
    }

    [Fact]
    public void AnOpenAdDrawsOverTheGameAndKeepsThePointerFromTheGamesUi()
    {
        var (host, sdk) = SdkHost.Create(new AdNetworkConfig { Units = { ["unit"] = new AdUnitConfig { Latency = 0 } } });
        using var _ = host;
        new GameObject("Game GUI").AddComponent<GameGui>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var field = new GameObject("Field");
        field.transform.SetParent(canvas.transform, false);
        field.AddComponent<Image>().rectTransform.StretchToParent();
        int gameClicks = 0;
        field.AddComponent<Button>().onClick.AddListener(() => gameClicks++);

        InterstitialAd? ad = null;
        InterstitialAd.Load("unit", new AdRequest(), (a, e) => ad = a);
        host.RunFrames(2);
        ad!.Show();
        // The close button works only after a two-second countdown, so the wait must be longer
        // than that.
        host.RunSeconds(2.5f);

        var commands = host.Gui.commands.ToArray();
        Assert.Equal("game", commands[0].text);
        Assert.All(commands.Skip(1), c => Assert.Equal(GuiDepth.AdsOverlay, c.depth));
        Assert.Contains(commands, c => c.texture is Texture2D t && t.name == "House ad " + ad.Creative.Headline);
        Assert.Contains(commands, c => c.text == "Close");

        var close = sdk.Overlays.Top!.Button("close")!;
        host.Click(close);
        Assert.Null(sdk.Overlays.Top);
        // The button beneath fills the canvas, so a click leaking through the overlay would be
        // counted here.
        Assert.Equal(0, gameClicks);

        host.Step();
        // The same spot now reaches the game, which proves that the earlier zero came from the
        // overlay and not from a dead button.
        host.ClickAt(close.Rect.CenterX, close.Rect.CenterY);
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void TheBannerStripSitsCentredAtTheTopAtPhoneScale()
    {
        // Centred means x = (1280 - 640) / 2 = 320.
        var r = AdsSdkTestControls.BannerRect(AdSize.Banner, AdPosition.Top, 1280, 720);
        Assert.Equal(new OverlayRect(320, 0, 640, 100), r);
    }
}
