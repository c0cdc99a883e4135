/*
 * Checks where UI rectangles end up: the canvas scale for a screen size, anchors and offsets,
 * refresh after changes, and the layout groups. The tests read rect in canvas units, screenRect in
 * pixels with y up, and guiRect in pixels with y down from the top-left. The expected numbers rest
 * on a reference layout of 1280 × 720, so at that size one unit is one pixel. Layout group tests
 * call BuildDrawList before they read any positions.
 */
using System.Numerics;
using static Countersteer.Engine.Tests.UI.UiFixture;

namespace Countersteer.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The two ratios are w / 1280 and h / 720. For 800 × 600 they are 0.625 and 0.8333: match 0
    /// takes the width's, match 1 the height's, Expand the smaller and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(1920, 1080, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.5f)]
    [InlineData(800, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 0.625f)]
    [InlineData(800, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 0.8333333f)]
    [InlineData(800, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.7216878f)] // geometric mean of the two ratios
    [InlineData(800, 600, CanvasScaler.ScreenMatchMode.Expand, 0.5f, 0.625f)] // the smaller ratio: the reference layout fits
    [InlineData(1280, 400, CanvasScaler.ScreenMatchMode.Expand, 0.5f, 0.5555556f)]
    [InlineData(2560, 1080, CanvasScaler.ScreenMatchMode.Expand, 0.5f, 1.5f)]
    [InlineData(800, 600, CanvasScaler.ScreenMatchMode.Shrink, 0.5f, 0.8333333f)]
    public void CanvasScalesFromTheReferenceResolution(int w, int h, CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        using var host = TestHost.Create(width: w, height: h);
        var canvas = Canvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.scaleFactor, 5);
        // Whatever the scale, the canvas itself spans the whole screen in pixels.
        AssertRect(new Rect(0, 0, w, h), canvas.rectTransform.screenRect);
    }

    /// <summary>
    /// At 800 × 600 the width ratio 0.625 is the smaller one, so taking it keeps all of the 1280 ×
    /// 720 layout on the screen.
    /// </summary>
    [Fact]
    public void ACanvasWithoutAScalerOrWithADefaultOneFitsTheWholeReferenceLayout()
    {
        using var host = TestHost.Create(width: 800, height: 600);
        Assert.Equal(0.625f, Canvas().scaleFactor, 5);
        var scaled = Canvas();
        scaled.gameObject.AddComponent<CanvasScaler>();
        Assert.Equal(0.625f, scaled.scaleFactor, 5);
    }

    [Fact]
    public void PointAnchoredElementScalesAboutTheScreenCentre()
    {
        // Both ratios are 1.5 here, so size and offset are each multiplied by 1.5 before the
        // element is placed around the centre.
        using var host = TestHost.Create(width: 1920, height: 1080);
        var rt = Element(Canvas(), "Box", new Vector2(100, 50), new Vector2(10, 20));
        // Pixels, y up: centre (960 + 15, 540 + 30), size 150 × 75.
        AssertRect(new Rect(975 - 75, 570 - 37.5f, 150, 75), rt.screenRect);
        // The drawing frame has the origin at the top-left.
        AssertRect(new Rect(900, 1080 - 607.5f, 150, 75), rt.guiRect);
    }

    [Fact]
    public void StretchedElementKeepsItsOffsetsFromTheParentEdges()
    {
        using var host = TestHost.Create(width: 800, height: 600);
        var canvas = Canvas();
        canvas.gameObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 0f; // 0.625: the canvas is 1280 × 960 units
        var panel = Element(canvas, "Panel", Vector2.Zero);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.offsetMin = new Vector2(10, 20);
        panel.offsetMax = new Vector2(-30, -40);
        // The offsets are taken from opposite edges: 1280 - 10 - 30 = 1240 and 960 - 20 - 40 =
        // 900.
        Assert.Equal(new Vector2(1240, 900), panel.rect.size);
        AssertRect(new Rect(10 * 0.625f, 20 * 0.625f, 1240 * 0.625f, 900 * 0.625f), panel.screenRect);

        // A child anchored to the panel's top-right corner follows it.
        var corner = Element(panel, "Corner", new Vector2(40, 40), new Vector2(-20, -20), anchor: Vector2.One);
        AssertRect(new Rect((1250 - 40) * 0.625f, (920 - 40) * 0.625f, 25, 25), corner.screenRect);
    }

    [Fact]
    public void CachedRectsFollowParentSizeScaleAndScreenChanges()
    {
        using var host = TestHost.Create();
        var panel = Element(Canvas(), "Panel", new Vector2(200, 100));
        var child = Element(panel, "Child", Vector2.Zero);
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        // This read comes before the changes so that a cached value exists. The later reads must
        // then be right with no step or rebuild in between.
        Assert.Equal(new Vector2(200, 100), child.rect.size);

        panel.sizeDelta = new Vector2(400, 100);
        Assert.Equal(400, child.rect.width);

        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // The scale halves the panel's 400 × 100 to 200 × 50 about its centre, and the stretched
        // child goes with it.
        AssertRect(new Rect(640 - 100, 360 - 25, 200, 50), child.screenRect);

        host.Headless().ScreenWidth = 2560;
        host.Headless().ScreenHeight = 1440;
        // Doubling the screen doubles the canvas scale, so the same child now covers 400 × 100
        // pixels around the new centre.
        AssertRect(new Rect(1280 - 200, 720 - 50, 400, 100), child.screenRect);
    }

    [Fact]
    public void GridPlacesCellsRowByRowFromTheTopLeft()
    {
        using var host = TestHost.Create();
        var grid = Element(Canvas(), "LevelsGrid", new Vector2(400, 300));
        var layout = grid.With<GridLayoutGroup>();
        layout.cellSize = new Vector2(100, 50);
        layout.spacing = new Vector2(10, 5);
        // The values expected below show the order of the arguments: 4 is the left padding and 6
        // the top.
        layout.padding = new RectOffset(4, 0, 6, 0);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 2;
        var cells = Enumerable.Range(0, 5).Select(i => Element(grid, "cell" + i, new Vector2(30, 30))).ToArray();
        cells[2].gameObject.SetActive(false); // inactive children take no cell

        // The list is not used; the call makes the layout run before the positions are read.
        host.UiSystem.BuildDrawList();
        var origin = grid.guiRect.position;
        Vector2 TopLeft(int i) => cells[i].guiRect.position - origin;
        Assert.Equal(new Vector2(4, 6), TopLeft(0));
        Assert.Equal(new Vector2(114, 6), TopLeft(1));
        // With cell 2 inactive, cell 3 takes the third slot, the start of the second row: y = 6 +
        // 50 + 5 = 61. The second column is at x = 4 + 100 + 10 = 114.
        Assert.Equal(new Vector2(4, 61), TopLeft(3));
        Assert.Equal(new Vector2(114, 61), TopLeft(4));
        Assert.Equal(new Vector2(100, 50), cells[4].rect.size);
    }

    [Fact]
    public void VerticalGroupStacksChildrenWithSpacing()
    {
        using var host = TestHost.Create();
        var list = Element(Canvas(), "Rooms", new Vector2(300, 400));
        var layout = list.With<VerticalLayoutGroup>();
        layout.spacing = 10;
        layout.childControlWidth = true;
        var rows = Enumerable.Range(0, 3).Select(i => Element(list, "row" + i, new Vector2(50, 40))).ToArray();
        host.UiSystem.BuildDrawList();
        var origin = list.guiRect.position;
        // Each row starts one height and one gap below the last, 40 + 10 = 50. The rows keep their
        // own height, while childControlWidth widens them from 50 to the list's 300.
        Assert.Equal(new[] { 0f, 50f, 100f }, rows.Select(r => r.guiRect.y - origin.Y));
        Assert.All(rows, r => Assert.Equal(300, r.rect.width));
    }
}
