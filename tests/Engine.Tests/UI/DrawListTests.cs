/*
 * Checks what BuildDrawList emits for a UI tree: the order of items, their final colours, what is
 * left out, and how fills cut a rectangle. Most tests build elements with UiFixture, take the list
 * from the host's UI system and compare its items. The radial fill test instead hands a UiDrawItem
 * straight to UiGeometry. The last test watches the allocations of repeated rebuilds.
 */
using System.Numerics;
using static Countersteer.Engine.Tests.UI.UiFixture;

namespace Countersteer.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void ItemsComeInCanvasOrderThenHierarchyOrderWithFinalColours()
    {
        using var host = TestHost.Create();
        // The canvas that must be drawn last is created first, so creation order can't produce the
        // expected result by chance.
        var top = Canvas("Top", sortingOrder: 5);
        var bottom = Canvas("Bottom", sortingOrder: -1);
        var hud = Element(top, "Hud", new Vector2(200, 100));
        hud.With<CanvasGroup>().alpha = 0.5f;
        var bar = Element(hud, "Bar", new Vector2(100, 20)).With<Image>();
        bar.color = new Color(1, 0, 0, 0.8f);
        var label = Element(hud, "Label", new Vector2(100, 20)).With<Text>();
        label.text = "Laps: 1/3";
        label.fontSize = 20;
        var back = Element(bottom, "Back", new Vector2(10, 10)).With<Image>();

        var items = host.UiSystem.BuildDrawList().Items.ToArray();
        Assert.Equal(new Graphic[] { back, bar, label }, items.Select(i => i.graphic));
        // The group's alpha multiplies the bar's own: 0.8 × 0.5 = 0.4. Halving a float is exact
        // here, so plain equality holds.
        Assert.Equal(new Color(1, 0, 0, 0.4f), items[1].color);
        Assert.Equal(UiDrawKind.Text, items[2].kind);
        Assert.Equal("Laps: 1/3", items[2].text);
        Assert.Equal(20f, items[2].fontSize);
    }

    /// <summary>
    /// Each element but Shown is hidden for a different reason, and one stray item would break the
    /// list comparison. Child itself is opaque and enabled; it drops out because its parent's group
    /// has alpha 0.
    /// </summary>
    [Fact]
    public void HiddenElementsAreNotDrawn()
    {
        using var host = TestHost.Create();
        var canvas = Canvas();
        var shown = Element(canvas, "Shown", new Vector2(10, 10)).With<Image>();
        Element(canvas, "Clear", new Vector2(10, 10)).With<Image>().color = Color.clear;
        Element(canvas, "Disabled", new Vector2(10, 10)).With<Image>().enabled = false;
        Element(canvas, "Inactive", new Vector2(10, 10)).With<Image>().gameObject.SetActive(false);
        var faded = Element(canvas, "Faded", new Vector2(10, 10));
        faded.With<CanvasGroup>().alpha = 0f;
        Element(faded, "Child", new Vector2(10, 10)).With<Image>();
        Element(canvas, "Empty", new Vector2(10, 10)).With<Text>().text = "";
        var off = Canvas("Off");
        Element(off, "OnOffCanvas", new Vector2(10, 10)).With<Image>();
        off.enabled = false;

        Assert.Equal(new Graphic[] { shown }, host.UiSystem.BuildDrawList().Items.ToArray().Select(i => i.graphic));
    }

    /// <summary>
    /// At a fill of 0.5 the 100 × 40 bar keeps one half, and the texture range is cut to match so
    /// the picture isn't squeezed. The item's y runs down while v runs up: vertical origin 0 fills
    /// from the bottom, giving y = 20 to 40 with v = 0 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0f, 0f, 50f, 40f, 0f, 0f, 0.5f, 1f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 50f, 0f, 50f, 40f, 0.5f, 0f, 1f, 1f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0f, 20f, 100f, 20f, 0f, 0f, 1f, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0f, 0f, 100f, 20f, 0f, 0.5f, 1f, 1f)]
    public void LinearFillsCutTheRectangleAndTheTexture(Image.FillMethod method, int origin, float x, float y, float w, float h,
        float u0, float v0, float u1, float v1)
    {
        using var host = TestHost.Create();
        // Anchor and pivot both at the top-left put the bar at (0, 0) in the drawing frame, so the
        // expected rectangles need no offset.
        var rt = Element(Canvas(), "Bar", new Vector2(100, 40), anchor: new Vector2(0, 1));
        rt.pivot = new Vector2(0, 1);
        var img = rt.With<Image>();
        img.sprite = Sprite.Create(new Texture2D(8, 8));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = 0.5f;
        var item = host.UiSystem.BuildDrawList()[0];
        AssertRect(new Rect(x, y, w, h), item.rect);
        Assert.Equal(new Vector2(u0, v0), item.uvMin);
        Assert.Equal(new Vector2(u1, v1), item.uvMax);
    }

    [Fact]
    public void FillAmountIsClampedAndAnEmptyFillDrawsNothing()
    {
        using var host = TestHost.Create();
        var img = Element(Canvas(), "Life", new Vector2(100, 10)).With<Image>();
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 1.7f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -0.33f;
        Assert.Equal(0f, img.fillAmount);
        // A fill of 0 leaves no item at all rather than one of zero width.
        Assert.Equal(0, host.UiSystem.BuildDrawList().Count);
    }

    [Fact]
    public void RadialFillPolygonCoversTheFilledPart()
    {
        var item = new UiDrawItem { rect = new Rect(0, 0, 100, 100), fillMethod = Image.FillMethod.Radial360, fillOrigin = 2, fillAmount = 0.25f, fillClockwise = true };
        // The caller supplies the buffer and RadialFill returns how many points it wrote, so only
        // the first n entries are meaningful. A quarter of the circle needs 4 of the 8.
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = UiGeometry.RadialFill(item, pts);
        // From the top centre clockwise a quarter turn: centre, top middle, top-right corner, right middle.
        Assert.Equal(new[] { new Vector2(50, 50), new Vector2(50, 0), new Vector2(100, 0), new Vector2(100, 50) }, pts[..n].ToArray().Select(Round));
    }

    /// <summary>
    /// Removes float error from the computed polygon corners, so they can be compared with exact
    /// values.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Fact]
    public void RebuildingAnUnchangedUiAllocatesNothing()
    {
        using var host = TestHost.Create();
        var canvas = Canvas();
        var grid = Element(canvas, "Grid", new Vector2(600, 600)).With<GridLayoutGroup>();
        for (int i = 0; i < 50; i++)
        {
            var cell = Element(grid, "cell", new Vector2(10, 10));
            cell.With<Image>();
            Element(cell, "Label", new Vector2(10, 10)).With<Text>().text = "7";
        }
        // One step and one build come before the measurement, so first-time work such as growing
        // buffers isn't counted against the later rebuilds.
        host.Step();
        host.UiSystem.BuildDrawList();
        // Rebuilt frame after frame: what a rebuild allocates comes back in each, the runtime's one-off work in one or two.
        var allocating = RepeatedAllocation.AllocatingRuns(100, _ =>
        {
            host.UiSystem.BuildDrawList();
            host.UiSystem.PrepareHits();
        });
        // Repeats gives null when no allocation recurs; otherwise its result doubles as the
        // failure message.
        Assert.True(RepeatedAllocation.Repeats(allocating, 100) is null, RepeatedAllocation.Repeats(allocating, 100));
    }
}
