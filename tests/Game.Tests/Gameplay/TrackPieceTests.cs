/*
 * Tests small pieces of a level apart from the shipped scenes: sampling a closed path, the range
 * check on scenery counts, and the pause switch. The path test is plain geometry; the others build
 * a few objects in a bare host and step it. The pause tests also read Time.timeScale and
 * AudioListener.pause, which are global.
 */
using System.Numerics;

namespace Countersteer.Game.Tests;

public class TrackPieceTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(37.5f)]
    [InlineData(-12f)]
    [InlineData(1000f)]
    public void APathPointAtAnyDistanceWrapsRoundTheLoopAndIsFoundAgainAsTheNearestSample(float distance)
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 60), new Vector3(60, 0, 60), new Vector3(60, 0, 0) };
        var path = CircuitPath.Through(square, 2f);

        var (point, forward) = path.At(distance);
        var (again, _) = path.At(distance + 3f * path.Length);
        // The remainder keeps the sign of the distance, so one length is added and the remainder
        // taken again: -12 becomes the length less 12, and 37.5 stays 37.5 on a longer loop.
        float wrapped = ((distance % path.Length) + path.Length) % path.Length;

        Assert.True(Vector3.Distance(point, again) < 0.01f);
        Assert.Equal(1f, forward.Length(), 3);
        int nearest = path.Nearest(point);
        float along = MathF.Abs(path.DistanceAt(nearest) - wrapped);
        // Measured the shorter way round, since a sample just before the start is near a point
        // just after it: a difference of the length less 1 counts as 1 m.
        Assert.True(MathF.Min(along, path.Length - along) <= 2.1f, $"sample {nearest} is {along} m from {wrapped}");
        Assert.True(Vector3.Distance(path.At(0f).point, square[0]) < 0.01f);
    }

    [Theory]
    [InlineData("Backdrop", "count", 2_000_000_000, "0–1000")]
    [InlineData("CircuitScenery", "count", -1, "0–10000")]
    [InlineData("CityGrid", "blocksZ", 100_000, "0–64")]
    [InlineData("ConfettiBurst", "pieces", 50_000_000, "0–2000")]
    public void ACountThatWouldBuildTooMuchIsRefusedInAwakeNamingFieldAndPath(string type, string field, int value, string range)
    {
        using var host = GameHost.Create();
        var level = new GameObject("Level");
        var go = new GameObject("Scenery");
        go.transform.SetParent(level.transform, false);
        // Kept inactive until the field is set, so that Awake meets the bad value when the object
        // is activated.
        go.SetActive(false);
        // The type is found by its name in Backdrop's assembly and the field by reflection, so the
        // inline data must match a type in this namespace and a public field exactly.
        var component = (Behaviour)go.AddComponent(typeof(Backdrop).Assembly.GetType($"Countersteer.Game.{type}")!);
        component.GetType().GetField(field)!.SetValue(component, value);
        go.SetActive(true);
        host.Step();
        Assert.Contains(host.Log.TextsAt(LogLevel.Error), e => e.Contains($"{type} on 'Level/Scenery': {field} is {value}, outside {range}."));
        // A refused count must leave nothing half built under the object.
        Assert.Empty(go.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void ThePauseStopsTimeAndSoundAndEscapeResumes()
    {
        var (host, _) = DriftRig.NewHost();
        using var _h = host;
        var hud = new GameObject("HUD");
        var panel = new GameObject("Pause");
        var controls = new GameObject("Controls");
        panel.SetActive(false);
        var pause = hud.AddComponent<PauseSwitch>();
        pause.panel = panel;
        pause.hideWhilePaused = new[] { controls };
        host.Step();

        pause.Pause();
        Assert.Equal((0f, true, true, false), (Time.timeScale, AudioListener.pause, panel.activeSelf, controls.activeSelf));

        host.Input().PressKey(KeyCode.Escape);
        host.Step();
        Assert.Equal((1f, false, false, true), (Time.timeScale, AudioListener.pause, panel.activeSelf, controls.activeSelf));
    }

    [Fact]
    public void EscapeDoesNotPauseWhileTheEndScreenShows()
    {
        var (host, _) = DriftRig.NewHost();
        using var _h = host;
        var hud = new GameObject("HUD");
        var panel = new GameObject("Pause");
        var end = new GameObject("End");
        panel.SetActive(false);
        var pause = hud.AddComponent<PauseSwitch>();
        pause.panel = panel;
        pause.blockedBy = new[] { end };
        host.Step();

        host.Input().PressKey(KeyCode.Escape);
        host.Step();
        Assert.Equal((false, 1f), (pause.isPaused, Time.timeScale));
        // The key is let go and a frame run before it is pressed again, so the second press is a
        // new one and not a key still held.
        host.Input().ReleaseKey(KeyCode.Escape);
        end.SetActive(false);
        host.Step();
        host.Input().PressKey(KeyCode.Escape);
        host.Step();
        Assert.Equal((true, 0f), (pause.isPaused, Time.timeScale));
    }
}
