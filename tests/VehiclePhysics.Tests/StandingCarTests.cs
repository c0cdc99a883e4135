/*
 * Checks that parked cars stay put, that an unheld car rolls no faster than gravity allows, and
 * that a car moved right after creation settles level. The slope tests tilt the ground and the
 * car's body together, let the car settle, then advance one physics step at a time and watch its
 * velocity. The spawn test reads the wheel springs instead, after three simulated seconds on flat
 * ground.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

/// <summary>A car left standing with the engine off stays where it is; on a slope only the brakes decide.</summary>
public class StandingCarTests
{
    public enum Hold { Nothing, Brake, Handbrake }

    [Theory]
    [InlineData(0f, 0f, Hold.Nothing)]
    [InlineData(0f, 1.5f, Hold.Nothing)] // set down nose-down: its own weight must not push it along
    [InlineData(3f, 0f, Hold.Nothing)] // the standstill hold
    [InlineData(3f, 0f, Hold.Brake)]
    [InlineData(8f, 0f, Hold.Handbrake)]
    public void AStandingCarWithTheEngineOffDoesNotCreep(float slope, float pitch, Hold hold)
    {
        using var host = TestCars.Host();
        // The ground turns about its centre, 0.5 m below the top, so under the car the surface
        // hardly moves: at 8 degrees it rises about 5 mm.
        TestCars.Ground().transform.rotation = Quat.Euler(slope, 0f, 0f);
        var car = TestCars.BareCar(host, at: new Vector3(0f, 0.3f, 0f));
        car.rigidbody!.rotation = Quat.Euler(slope + pitch, 0f, 0f);
        car.StopEngine();
        car.SetDriverInput(0f, 0f, hold == Hold.Brake ? 1f : 0f, hold == Hold.Handbrake);
        host.RunSeconds(3f);

        var start = car.transform.position;
        float fastest = 0f;
        for (int i = 0; i < 60 * 50; i++)
        {
            host.Step();
            fastest = MathF.Max(fastest, car.rigidbody!.velocity.Length());
        }
        float moved = Vector3.Distance(start, car.transform.position);
        // Distance and peak speed complement each other: 0.5 mm/s passes the speed limit but adds
        // up to 30 mm in 60 s, while rocking back and forth may show only as speed.
        Assert.True(moved < 0.001f, $"moved {moved * 1000f:0.###} mm in 60 s");
        Assert.True(fastest < 0.001f, $"reached {fastest * 1000f:0.###} mm/s");
    }

    [Fact]
    public void OnASlopeWithNothingHoldingItACarRollsNoFasterThanGravityAllows()
    {
        using var host = TestCars.Host();
        const float slope = 3f;
        TestCars.Ground().transform.rotation = Quat.Euler(slope, 0f, 0f);
        var car = TestCars.BareCar(host, at: new Vector3(0f, 0.3f, 0f));
        car.rigidbody!.rotation = Quat.Euler(slope, 0f, 0f);
        // Switches off the hold that the 3 degree case without brakes depends on.
        car.standstillHold = 0f;
        car.StopEngine();
        host.RunSeconds(1f);

        // For 3 degrees this is about 0.513 m/s², so with the 2 % margin one 0.02 s step may add
        // roughly 0.0105 m/s.
        float limit = 9.81f * MathF.Sin(slope * MathF.PI / 180f);
        float before = car.rigidbody!.velocity.Length();
        for (int i = 0; i < 5 * 50; i++)
        {
            host.Step();
            float now = car.rigidbody!.velocity.Length();
            Assert.True((now - before) / host.Time.fixedDeltaTime <= limit * 1.02f, $"gained {(now - before) / host.Time.fixedDeltaTime:0.###} m/s² on a slope that gives {limit:0.###}");
            before = now;
        }
        Assert.True(before > 1f, "with nothing holding it the car rolls down");
    }
}

/// <summary>A car put at its spawn after its body was made sits level on all four springs.</summary>
public class SpawnedCarTests
{
    [Fact]
    public void ACarMovedToItsSpawnBeforeItsFirstStepSitsLevelWithEqualSprings()
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host);
        car.transform.position = new Vector3(-50f, 0.3f, -12f);
        host.RunSeconds(3f);
        var compressions = car.wheels.Select(w => w.compression).ToArray();
        Assert.True(compressions.Max() - compressions.Min() < 0.002f, $"springs at {string.Join(", ", compressions.Select(c => c.ToString("0.000")))} m");
        // This limit allows a tilt of about a quarter of a degree.
        Assert.True(car.transform.up.Y > 0.99999f, $"tilted: up {car.transform.up}");
    }
}
