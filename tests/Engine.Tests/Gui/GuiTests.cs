/*
 * Checks what OnGUI code leaves in host.Gui.commands, the draws recorded for the latest frame.
 * Overlay changes the GUI depth and colour, while Palette leaves them alone, so state leaking from
 * one behaviour's OnGUI into the next would show in the recorded colours. The tests step a host
 * and read the commands back in drawing order. The last one calls GUI with no OnGUI running and
 * expects an exception that says so.
 */
namespace Countersteer.Engine.Tests.Gui;

/// <summary>Draws a full-screen tinted overlay, as the orbit camera's fade does.</summary>
public class Overlay : Behaviour
{
    public Color tint = new(0, 0, 0, 0.5f);
    public int guiDepth;
    protected override void OnGUI()
    {
        // Depth and colour are set before the draw because a command records the values in force
        // when it is issued.
        GUI.depth = guiDepth;
        GUI.color = tint;
        GUI.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), Texture2D.whiteTexture);
    }
}

/// <summary>Draws a framed palette without touching the GUI colour, as the paint picker does.</summary>
public class Palette : Behaviour
{
    /// <summary>
    /// Has to be set before the first step, since OnGUI draws it without a null check.
    /// </summary>
    public Texture2D? picture;
    public GUIStyle frame = new();
    protected override void OnGUI()
    {
        GUI.Box(new Rect(90, 90, 120, 120), GUIContent.none, frame);
        GUI.DrawTexture(new Rect(100, 100, 100, 50), picture!, ScaleMode.ScaleToFit);
    }
}

public class GuiTests
{
    [Fact]
    public void DrawCallsRecordOnlyDuringRepaintWithTheirTintAndFreshColoursPerCall()
    {
        using var host = TestHost.Create(width: 800, height: 600);
        // Created before the palette, so its half-transparent black is the last colour set when
        // the palette's OnGUI begins.
        new GameObject("Fade").AddComponent<Overlay>();
        var frame = new Texture2D(1, 1);
        var palette = new GameObject("Picker").AddComponent<Palette>();
        palette.picture = new Texture2D(20, 20);
        palette.frame.normal.background = frame;
        host.Step(); // layout and repaint: the overlay is recorded once

        var cmds = host.Gui.commands.ToArray();
        // One overlay, one box and one picture. Had the layout pass been recorded as well, there
        // would be six.
        Assert.Equal(3, cmds.Length);
        Assert.Equal((GuiDrawKind.Texture, new Rect(0, 0, 800, 600), new Color(0, 0, 0, 0.5f)), (cmds[0].kind, cmds[0].rect, cmds[0].color));
        Assert.Same(Texture2D.whiteTexture, cmds[0].texture);
        // The next behaviour's OnGUI starts with a white GUI colour again.
        Assert.Equal((GuiDrawKind.Box, frame, Color.white), (cmds[1].kind, cmds[1].texture, cmds[1].color));
        // The 20 × 20 picture is scaled by the smaller of 100 / 20 and 50 / 20, which is 2.5,
        // giving 50 × 50. Centring it leaves 25 on either side, so x is 100 + 25 = 125.
        Assert.Equal(new Rect(125, 100, 50, 50), cmds[2].rect); // a square picture fitted into 100 × 50

        EngineObject.Destroy(palette.gameObject);
        // The palette still draws in this step and is destroyed late in it; the second step is the
        // first one recorded without it.
        host.Step();
        host.Step();
        Assert.Equal(1, host.Gui.commands.Length);
    }

    [Fact]
    public void LowerDepthDrawsOverHigherDepth()
    {
        using var host = TestHost.Create();
        new GameObject("Top").AddComponent<Overlay>().tint = Color.red;
        // Made second but drawn first: its depth of 5 puts it behind the default 0, so depth and
        // not creation order decides.
        var under = new GameObject("Under").AddComponent<Overlay>();
        under.tint = Color.blue;
        under.guiDepth = 5;
        host.Step();
        Assert.Equal(new[] { Color.blue, Color.red }, host.Gui.commands.ToArray().Select(c => c.color));
    }

    [Fact]
    public void GuiCallsOutsideOnGuiFailClearly()
    {
        using var host = TestHost.Create();
        // A host is running at this point, so the exception comes from being outside OnGUI and not
        // from a missing engine.
        var e = Assert.Throws<InvalidOperationException>(() => GUI.DrawTexture(new Rect(0, 0, 1, 1), Texture2D.whiteTexture));
        Assert.Contains("only be called from inside OnGUI", e.Message);
    }
}
