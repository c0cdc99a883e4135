/*
 * Checks the notices that cover the game until the player dismisses them. Text posted to
 * host.Notices is queued and drawn as labels at GuiDepth.PlatformNotice, one notice at a time; a
 * click or a key press removes the one showing and brings up the next. Texts reads those labels
 * back from the recorded draws, and GamePainter plays a game that draws and listens for the
 * pointer. The labels belong to the last frame run, so the tests step before they look.
 */
namespace Countersteer.Engine.Tests.Gui;

public class PlatformNoticeTests
{
    /// <summary>
    /// The three sentences should become three lines, while the full stops inside the file name
    /// must not start a new one.
    /// </summary>
    private const string Lost = "Your saved progress could not be read. It was kept as profile.json.unreadable-20261218120000. The game started fresh.";

    private sealed class GamePainter : Behaviour
    {
        public int presses;
        protected override void OnGUI()
        {
            var e = GuiEvent.current!;
            // Counts a press at any position, so a count of zero means that the notice took the
            // event, not that the click missed.
            if (e.type == GuiEventType.MouseDown) presses++;
            if (e.type == GuiEventType.Repaint) GUI.DrawRect(new Rect(0, 0, 100, 100), Color.red);
        }
    }

    /// <summary>
    /// Picks out the notice's labels by their depth and keeps drawing order. The result is empty
    /// when no notice is showing.
    /// </summary>
    private static string[] Texts(EngineHost host)
    {
        var texts = new List<string>();
        foreach (var c in host.Gui.commands)
            if (c.kind == GuiDrawKind.Label && c.depth == GuiDepth.PlatformNotice) texts.Add(c.text!);
        return texts.ToArray();
    }

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    public void ANoticeDrawsOverEverythingUntilAClickOrAKey(string dismiss)
    {
        using var host = TestHost.Create();
        var game = new GameObject("Game").AddComponent<GamePainter>();
        host.Notices.Post(Lost);
        host.Notices.Post("Progress is not being saved: the disk is full");
        host.RunFrames(2);

        // Only the first notice and the prompt are drawn; the second one posted stays queued.
        Assert.Equal(new[]
        {
            "Your saved progress could not be read.",
            "It was kept as profile.json.unreadable-20261218120000.",
            "The game started fresh.",
            "Click or press a key to continue",
        }, Texts(host));
        // Drawn after (over) what the game draws, and above the advertisements' depth.
        var commands = host.Gui.commands.ToArray();
        // FindLastIndex gives -1 when nothing matches, so a missing notice fails this check too.
        Assert.True(Array.FindLastIndex(commands, c => c.depth == GuiDepth.PlatformNotice) > Array.FindIndex(commands, c => c.color == Color.red));
        Assert.True(GuiDepth.PlatformNotice < GuiDepth.AdsOverlay);

        if (dismiss == "click") host.ClickAt(640, 360);
        else
        {
            host.Input().PressKey(KeyCode.Space);
            // The key is held for a whole step so that the press is seen before the release is fed
            // in.
            host.Step();
            host.Input().ReleaseKey(KeyCode.Space);
        }
        host.RunFrames(2);
        // The press went to the notice, not to the game; the next notice follows.
        Assert.Equal(0, game.presses);
        // One press dismisses one notice: had it counted twice, Current would already be null.
        Assert.Equal("Progress is not being saved: the disk is full", host.Notices.Current);
        Assert.Equal("Progress is not being saved: the disk is full", Texts(host)[0]);

        host.ClickAt(640, 360);
        host.RunFrames(2);
        Assert.Null(host.Notices.Current);
        Assert.Empty(Texts(host));
    }

    [Fact]
    public void TheNoticeOutlivesASceneChange()
    {
        using var host = TestHost.Create();
        host.Scenes.Register("Menu", _ => new GameObject("Menu"));
        host.Notices.Post(Lost);
        host.LoadScene("Menu");
        // The second load also replaces a scene that was current while the notice was showing.
        host.LoadScene("Menu");
        Assert.NotEmpty(Texts(host));
    }
}
