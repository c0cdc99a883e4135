/*
 * Checks which draw list item LastCovering picks as the one that hides all before it. Each test
 * builds a canvas on a 1280 × 720 host, asks the UI system for its draw list, and compares the
 * graphic at the returned index, with -1 standing for no cover. The cases spoil one property of a
 * full-screen backdrop at a time.
 */
using System.Numerics;
using static Countersteer.Engine.Tests.UI.UiFixture;

namespace Countersteer.Engine.Tests.UI;

/// <summary>The item that hides everything under it: the backend then draws neither the 3D view nor the items before it.</summary>
public class CoveringItemTests
{
    /// <summary>
    /// Anchors at opposite corners with a zero size make the rectangle follow its parent's edges,
    /// so it fills the screen only if the parent does.
    /// </summary>
    private static Image Backdrop(Component parent, string name = "Backdrop")
    {
        var rt = Element(parent, name, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        return rt.With<Image>();
    }

    [Theory]
    [InlineData("opaque", true)]
    [InlineData("translucent", false)]
    [InlineData("faded by its group", false)]
    [InlineData("a picture", false)]
    [InlineData("a pixel short", false)]
    [InlineData("a radial fill", false)]
    public void OnlyAPlainOpaqueRectangleOverTheWholeScreenCovers(string backdrop, bool covers)
    {
        using var host = TestHost.Create(width: 1280, height: 720);
        var canvas = Canvas();
        Element(canvas, "Under", new Vector2(100, 100)).With<Image>();
        var screen = Element(canvas, "Screen", Vector2.Zero);
        screen.anchorMin = Vector2.Zero;
        screen.anchorMax = Vector2.One;
        var back = Backdrop(screen);
        Element(screen, "Title", new Vector2(300, 40)).With<Text>().text = "SELECT A LEVEL";
        switch (backdrop)
        {
            case "translucent": back.color = new Color(0.05f, 0.06f, 0.09f, 0.99f); break;
            case "faded by its group": screen.With<CanvasGroup>().alpha = 0.98f; break;
            case "a picture": back.sprite = Sprite.Create(new Texture2D(8, 8)); break;
            // With stretched anchors sizeDelta is added to the parent's size, so the backdrop is
            // 1280 - 1 = 1279 wide.
            case "a pixel short": back.rectTransform.sizeDelta = new Vector2(-1, 0); break;
            case "a radial fill": back.type = Image.Type.Filled; back.fillAmount = 0.9f; break;
        }

        var list = host.UiSystem.BuildDrawList();
        // The title is drawn after the backdrop, so the search has to look past the end of the
        // list to find the cover.
        int cover = list.LastCovering(1280, 720);

        if (!covers) Assert.Equal(-1, cover);
        else Assert.Same(back, list[cover].graphic);
        // A bigger screen than the rectangle is never covered.
        Assert.Equal(-1, list.LastCovering(1281, 720));
    }

    [Fact]
    public void TheLastOfTwoCoversAndTextNeverDoes()
    {
        using var host = TestHost.Create(width: 1280, height: 720);
        var canvas = Canvas();
        Backdrop(canvas, "Map");
        var grid = Backdrop(canvas, "Grid");
        // The caption is stretched over the whole screen and drawn last, so position and size
        // alone would make it the winner over Grid.
        var label = Element(canvas, "Caption", Vector2.Zero);
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        label.With<Text>().text = "CAREER";

        var list = host.UiSystem.BuildDrawList();
        Assert.Same(grid, list[list.LastCovering(1280, 720)].graphic);
    }
}
