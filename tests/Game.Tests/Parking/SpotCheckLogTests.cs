namespace Countersteer.Game.Tests;

/// <summary>The parking spot's check with no player's car: its error in every frame, as the console and the log file get it.</summary>
public class SpotCheckLogTests
{
    [Fact]
    public void WithNoActiveCarTheSpotCheckLogsItsErrorOnceThenACountOfTheRepeatsAtMostOnceASecond()
    {
        using var host = WorldSceneTests.ContentHost();
        ParkingSceneTests.LoadLayout(host, 0);
        var spot = host.FindByPath("Levels/Layout 1")!.GetComponentInChildren<CheckPointScript>()!;
        EngineObject.Destroy(VehiclePhysics.ActiveCar!.gameObject);
        host.Step();
        Assert.Null(VehiclePhysics.ActiveCar.Alive());

        var told = new List<LogLine>();
        host.Log.AddSink(told.Add);
        int frames = 0;
        spot.triggeredCheck = true;
        while (host.Time.unscaledTime < 10f)
        {
            host.Step();
            frames++;
        }
        host.Log.Info("left the lot");

        // The error ends the check's step in every frame, and the log keeps each one...
        string error = $"InvalidOperationException: CheckPointScript on '{spot.gameObject.path}': no ActiveCar to test the wheels of. [in CheckPointScript.Update on '{spot.gameObject.path}']";
        Assert.Equal(frames, host.Errors().Count(e => e == error));
        Assert.Equal(frames, host.Log.Entries.Single(e => e.Line.Text == error).Count);
        // ...but a sink gets it once, then counts: one a second for ten seconds, and the rest when another line comes.
        Assert.Equal(error, told[0].Text);
        Assert.Equal("left the lot", told[^1].Text);
        var counts = told.Skip(1).SkipLast(1).ToList();
        Assert.All(counts, c => Assert.Equal((LogLevel.Error, error), (c.Level, c.Text)));
        Assert.All(counts, c => Assert.True(c.Repeats > 0));
        Assert.InRange(counts.Count, 9, 11);
        Assert.Equal(frames - 1, counts.Sum(c => c.Repeats));
    }
}
