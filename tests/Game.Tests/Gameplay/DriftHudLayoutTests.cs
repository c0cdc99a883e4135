/*
 * Loads a real drift level at each size from LayoutTests, forces the wrong-way banner and the
 * combo panel on together, and compares their screen rectangles for overlap.
 */
namespace Countersteer.Game.Tests;

/// <summary>The drift level's screen: the wrong-way banner and the drift chain each keep their own room.</summary>
public class DriftHudLayoutTests
{
    [Theory]
    [MemberData(nameof(LayoutTests.Sizes), MemberType = typeof(LayoutTests))]
    public void TheWrongWayBannerNeverCoversTheDriftChainOrTheStarBar(int width, int height)
    {
        using var host = MenuHost.Create(width, height);
        DriveLevelTests.KeptCareer(host);
        WorldSceneTests.LoadLevel(host, "DesertScene", 0);
        var banner = host.FindByPath("UiDriftLevels/Wrong Way")!;
        banner.SetActive(true);
        host.FindByPath("UiDriftLevels/Combo")!.SetActive(true);
        // One frame runs after the activation so that the rectangles are read from a laid-out
        // screen.
        host.Step();
        var room = banner.GetComponent<RectTransform>()!.screenRect;
        foreach (var path in new[] { "UiDriftLevels/Combo", "UiDriftLevels/Combo/Multiplier", "UiDriftLevels/Combo/Body/Row/Score", "UiDriftLevels/Star Bar" })
        {
            var other = host.FindByPath(path)!.GetComponent<RectTransform>()!.screenRect;
            // A positive result is the shared width: 100–300 against 250–400 gives 300 − 250 = 50.
            // Zero means touching edges and a negative value a gap, so only two positive results
            // make an overlap.
            float ox = MathF.Min(room.xMax, other.xMax) - MathF.Max(room.xMin, other.xMin);
            float oy = MathF.Min(room.yMax, other.yMax) - MathF.Max(room.yMin, other.yMin);
            Assert.False(ox > 0f && oy > 0f, $"at {width}×{height} the banner covers '{path}' by {ox:0}×{oy:0} px");
        }
    }
}
