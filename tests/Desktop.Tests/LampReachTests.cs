/*
 * Checks the light culling geometry against brute force: random points are tested with the
 * lighting rule in Lit, and any lit one must lie in the box from ReachBox and pass MayTouch.
 * Hand-placed boxes check the opposite side, that a cone also rules out what it cannot light. For
 * the screen part, the rectangle and the pieces round it are painted into a pixel array and
 * counted, and ScreenBounds is tried in front of and across the camera.
 */
using System.Numerics;

namespace Countersteer.Desktop.Tests;

/// <summary>
/// Where a lamp can add light: the box round its reach and the boxes its cone may touch must never leave out a
/// lit point (that would cut light off the picture), and the screen pieces drawn around a lamp's rectangle must
/// cover the screen exactly once.
/// </summary>
public class LampReachTests
{
    /// <summary>
    /// The spot angle is the cone's full width in degrees, so half of it goes into the cosine: 44
    /// gives cos 22°, about 0.927.
    /// </summary>
    private static ShaderLight Headlight(Vector3 position, Vector3 direction, float range = 30f, float spotAngle = 44f) => new()
    {
        Position = position,
        Direction = Vector3.Normalize(direction),
        Range = range,
        OuterCos = MathF.Cos(spotAngle * 0.5f * MathF.PI / 180f),
        Colour = Vector3.One,
    };

    /// <summary>
    /// Direction stays zero, which Lit takes as shining all round, and −2 lies below any cosine, so
    /// no angle can fall outside the edge.
    /// </summary>
    private static ShaderLight Lamp(Vector3 position, float range) => new() { Position = position, Range = range, OuterCos = -2f, Colour = Vector3.One };

    /// <summary>
    /// Boxes are placed relative to a lamp at the origin shining along +z with a half angle of 22°.
    /// At z = 20 the beam's radius is 20 × tan 22°, about 8.1, so a wall starting at x = 7 is
    /// touched; at z = 16 it is about 6.5, so a box starting at y = 12 is not.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "ahead on the road", new(-4, -1, 8), new(4, 0, 16), true },
        { "round the lamp itself", new(-1, -1, -1), new(1, 1, 1), true },
        { "the road just behind the lamp", new(-8, -1, -16), new(8, 0, -0.1f), false },
        { "a tall wall just behind the lamp", new(-8, -3, -16), new(8, 3, -0.1f), false },
        { "off to the side, level with the lamp", new(12, -1, 0), new(20, 0, 8), false },
        { "far to the side further on", new(20, -1, 14), new(28, 0, 22), false },
        { "a wall the beam widens onto", new(7, -1, 20), new(9, 3, 22), true },
        { "above the beam", new(-4, 12, 8), new(4, 14, 16), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void AConeTouchesOnlyBoxesItCanLight(string where, Vector3 min, Vector3 max, bool touches)
    {
        var light = Headlight(Vector3.Zero, Vector3.UnitZ);
        Assert.True(SpotReach.MayTouch(light, min, max) == touches, where);
    }

    [Fact]
    public void EveryPointALampLightsLiesInItsReachBoxAndInEveryBoxItMayTouch()
    {
        // The fixed seed repeats the same points in each run, so a failure can be reproduced.
        var random = new Random(7);
        var lights = new[]
        {
            Headlight(new Vector3(0.5f, 0.7f, -30f), new Vector3(0, -0.08f, 1)),
            Headlight(new Vector3(3, 2, 5), new Vector3(1, -0.5f, 0.3f), range: 12, spotAngle: 100),
            Headlight(new Vector3(-2, 4, 1), new Vector3(0, -1, 0), range: 8, spotAngle: 170),
            Lamp(new Vector3(1, 3, -2), 14),
        };
        foreach (var light in lights)
        {
            var (boxMin, boxMax) = SpotReach.ReachBox(light);
            int lit = 0;
            for (int i = 0; i < 20000; i++)
            {
                // Points fill the cube round the lamp's range; Lit then drops the corners beyond
                // the range and all that lies outside the cone.
                var p = light.Position + new Vector3(Next(random), Next(random), Next(random)) * light.Range;
                if (!Lit(light, p)) continue;
                lit++;
                // The millimetre of slack absorbs float rounding at the box's faces.
                Assert.True(p.X >= boxMin.X - 1e-3f && p.Y >= boxMin.Y - 1e-3f && p.Z >= boxMin.Z - 1e-3f &&
                            p.X <= boxMax.X + 1e-3f && p.Y <= boxMax.Y + 1e-3f && p.Z <= boxMax.Z + 1e-3f,
                            $"{p} is lit but outside the reach box {boxMin}..{boxMax}");
                // A 10 cm box round a lit point contains light, so ruling it out would be wrong
                // however small it is.
                var half = new Vector3(0.05f);
                Assert.True(SpotReach.MayTouch(light, p - half, p + half), $"a small box round the lit point {p} was ruled out");
            }
            // Without enough lit points the checks above would pass by testing nothing. The 44°
            // cone fills about 1.9% of the cube, some 380 of the 20000 points.
            Assert.True(lit > 100);
        }
    }

    /// <summary>What lit.fs adds is above zero here: inside the range and the cone's edge.</summary>
    private static bool Lit(in ShaderLight l, Vector3 p)
    {
        var toPoint = p - l.Position;
        float d2 = toPoint.LengthSquared();
        // The lower limit keeps Normalize away from a vector of almost no length.
        if (d2 >= l.Range * l.Range || d2 < 1e-6f) return false;
        if (l.Direction == Vector3.Zero) return true;
        return Vector3.Dot(Vector3.Normalize(toPoint), l.Direction) > l.OuterCos;
    }

    private static float Next(Random r) => (float)(r.NextDouble() * 2 - 1);

    /// <summary>
    /// The rows include the whole screen, empty rectangles in a corner and in the middle, bands
    /// touching edges, and a margin one pixel wide, where pieces may vanish or shrink to a line.
    /// </summary>
    public static TheoryData<int, int, int, int> Inner => new()
    {
        { 100, 200, 300, 150 },
        { 0, 0, 1280, 720 },
        { 0, 0, 0, 0 },
        { 0, 300, 1280, 100 },
        { 1000, 0, 280, 720 },
        { 640, 360, 0, 0 },
        { 1, 1, 1278, 718 },
    };

    [Theory]
    [MemberData(nameof(Inner))]
    public void TheRectangleAndThePiecesAroundItCoverTheScreenOnce(int x, int y, int w, int h)
    {
        const int width = 1280, height = 720;
        var inner = new LampScissor.PixelRect(x, y, w, h);
        var pieces = new LampScissor.PixelRect[4];
        int n = LampScissor.Outside(inner, width, height, pieces);
        var covered = new byte[width * height];
        // Only the first n entries were filled in. The inner rectangle is painted as well, so a
        // gap leaves a 0 and an overlap makes a 2.
        foreach (var r in pieces.AsSpan(0, n).ToArray().Append(inner))
            for (int py = r.Y; py < r.Y + r.Height; py++)
                for (int px = r.X; px < r.X + r.Width; px++)
                    covered[py * width + px]++;
        Assert.All(covered, c => Assert.Equal(1, c));
    }

    [Fact]
    public void ABoxOnScreenIsBoundedAndOneBehindTheCameraIsNot()
    {
        var viewProjection = GlSpace.View(Vector3.Zero, Quaternion.Identity) * GlSpace.Perspective(60f, 1280f / 720f, 0.3f, 1000f);
        Assert.True(LampScissor.ScreenBounds(new Vector3(-1, -1, 9), new Vector3(1, 1, 11), viewProjection, 1280, 720, out var rect));
        Assert.InRange(rect.X, 500, 640);
        Assert.InRange(rect.Width, 50, 280);
        Assert.InRange(rect.Y, 200, 360);
        Assert.True(rect.X + rect.Width <= 1280 && rect.Y + rect.Height <= 720);
        // The box's centre lies on the view's axis, so the rectangle holds the screen's middle.
        Assert.True(rect.X < 640 && rect.X + rect.Width > 640 && rect.Y < 360 && rect.Y + rect.Height > 360);

        // This box runs from z = −2 to 5, through the camera's plane, and corners behind the eye
        // have no usable projection, so no rectangle may be reported.
        Assert.False(LampScissor.ScreenBounds(new Vector3(-1, -1, -2), new Vector3(1, 1, 5), viewProjection, 1280, 720, out _));
    }
}
