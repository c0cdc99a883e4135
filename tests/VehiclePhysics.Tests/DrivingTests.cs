/*
 * Drives whole cars on flat ground and checks how they accelerate, brake, corner, drift, hit a
 * wall and recover from a roll. A test sets the driver input, steps the host for a fixed time or
 * until a condition holds, then reads the car's state. Input stays in force until the next
 * SetDriverInput, so the order of calls is the driving script. FitCircle turns a recorded path
 * into a radius for the cornering test, and DriftScript.Run performs the drift and times how long
 * it is held.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

public class DrivingTests
{
    private static Vector3 Position(CarController car) => car.transform.position;

    [Fact]
    public void FullThrottleAcceleratesAndShiftsUp()
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host);
        host.RunSeconds(1f);
        car.SetDriverInput(0f, 1f, 0f, false);
        var gears = new List<int>();
        for (int i = 0; i < 500; i++)
        {
            host.Step();
            // Records a gear only when it differs from the last one, so the list holds the
            // sequence of shifts rather than 500 samples.
            if (gears.Count == 0 || gears[^1] != car.gear) gears.Add(car.gear);
        }
        Assert.Equal(1, (int)car.throttleInput);
        Assert.True(car.speed > 110f, $"speed after 10 s: {car.speed} km/h");
        Assert.Equal(car.speedMs * 3.6f, car.speed, 3);
        Assert.True(gears.Count >= 3, $"gears: {string.Join(",", gears)}");
        // Equal to its own sorted copy means the gear never dropped during the run.
        Assert.Equal(gears.OrderBy(g => g), gears);
        // The engine may overshoot its maximum by up to 200 rpm.
        Assert.InRange(car.engineRpm, car.engine.idleRpm, car.engine.maxRpm + 200f);
    }

    [Fact]
    public void BrakingStopsTheCarAndHoldingTheBrakeThenReverses()
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host);
        car.SetDriverInput(0f, 1f, 0f, false);
        host.RunUntil(() => car.speed > 100f, 1000);
        car.SetDriverInput(0f, 0f, 1f, false);
        int frames = 0;
        // The condition also counts how often it is evaluated, which stands for the steps taken.
        // At 0.02 s a step, the 6 s limit below allows fewer than 300.
        host.RunUntil(() => { frames++; return car.speed < 0.5f; }, 400);
        Assert.True(frames * 0.02f < 6f);
        Assert.True(car.gear >= 1);
        // The brake is still held from before. Once the car has stopped, the same pedal selects
        // reverse and drives it backwards.
        host.RunSeconds(2f);
        Assert.Equal(-1, car.gear);
        Assert.True(car.forwardSpeed < -1f);
        // Rolling straight back must read as no drift, not as an angle near 180°.
        Assert.InRange(car.driftAngle, -5f, 5f);
    }

    [Fact]
    public void ASteadySteerDrivesACircleThatTightensWithTheSteeringAngle()
    {
        var radii = new List<float>();
        foreach (float steer in new[] { 0.25f, 0.5f, 1f })
        {
            using var host = TestCars.Host();
            TestCars.Ground();
            var car = TestCars.BareCar(host);
            var path = new List<Vector3>();
            for (int i = 0; i < 900; i++)
            {
                // Feeds a little throttle below 18 km/h and none above it, which keeps the pace
                // nearly equal for the three steering values so that their radii can be compared.
                car.SetDriverInput(steer, car.speed < 18f ? 0.35f : 0f, 0f, false);
                host.Step();
                // The first 300 steps, 6 s, are left out because the car is still gaining speed
                // and settling into the turn, which would spoil the circle fit.
                if (i < 300) continue;
                path.Add(Position(car));
                // A turn on grip is no drift, however tight.
                Assert.False(car.isDrifting, $"steer {steer}: drifting at {car.driftAngle}°");
            }
            radii.Add(FitCircle(path, out float spread));
            Assert.True(spread < 0.15f, $"steer {steer}: not a circle (spread {spread})");
        }
        // Each step up in steering must shrink the circle clearly, by a factor above 1.3, and not
        // just by noise.
        Assert.True(radii[0] > radii[1] * 1.3f && radii[1] > radii[2] * 1.3f, string.Join(", ", radii));
    }

    [Theory]
    [InlineData(BehaviorPreset.Drift, 1f)]
    [InlineData(BehaviorPreset.Drift, -1f)]
    [InlineData(BehaviorPreset.Normal, 1f)]
    public void HandbrakeThenThrottleAndCountersteerHoldsADriftOnlyWithTheDriftPreset(int preset, float side)
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host, preset);
        float held = DriftScript.Run(host, car, side);
        // The same script is run with both presets, and 3 s is the dividing line: Drift must reach
        // it and Normal must fall short.
        if (preset == BehaviorPreset.Drift) Assert.True(held >= 3f, $"held {held} s");
        else Assert.True(held < 3f, $"held {held} s");

        // Off the throttle the slide dies away.
        car.SetDriverInput(0f, 0f, 0f, false);
        host.RunSeconds(3f);
        Assert.True(MathF.Abs(car.driftAngle) < 10f, $"still sliding at {car.driftAngle}°");
    }

    [Fact]
    public void HittingAWallSetsTheCollisionFlagOnceAndTheReaderClearsIt()
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, 25f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 2f, 1f);
        var car = TestCars.BareCar(host);
        host.RunSeconds(0.5f);
        Assert.False(car.collided);

        int hits = 0;
        car.SetDriverInput(0f, 0.7f, 0f, false);
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            if (car.collided)
            {
                hits++;
                // The car only sets the flag; the reader has to clear it. Otherwise each later
                // step would count the same hit again.
                car.ClearCollision();
                // Braking after the hit keeps the car from driving into the wall a second time.
                car.SetDriverInput(0f, 0f, 1f, false);
            }
        }
        Assert.Equal(1, hits);
        // The position is the car's origin, not its nose, so it must stay at least 2.5 short of
        // the wall's centre.
        Assert.True(car.transform.position.Z < 25f - 2.5f, "the car stopped at the wall");
    }

    [Fact]
    public void InputsLandOnTheirBoundsAndAStandingCarReadsNoDrift()
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host);
        car.SetDriverInput(-1f, 1f, 1f, true);
        // A full second lets the inputs travel to their targets. The comparison is exact, so they
        // must land on the bounds without overshoot or a rounding remainder.
        host.RunSeconds(1f);
        Assert.Equal((-1f, 1f, 1f, 1f), (car.steerInput, car.throttleInput, car.brakeInput, car.handbrakeInput));
        car.SetDriverInput(1f, 0f, 0f, false);
        host.RunSeconds(1f);
        Assert.Equal((1f, 0f, 0f, 0f), (car.steerInput, car.throttleInput, car.brakeInput, car.handbrakeInput));
        car.SetDriverInput(0f, 0f, 0f, false);
        host.RunSeconds(1f);
        Assert.Equal(0f, car.steerInput);
        Assert.Equal(0f, car.driftAngle);
        Assert.False(car.isDrifting);

        // Taking control away makes the car ignore the driver: the requested steer and throttle of
        // 1 read as 0.
        car.controllable = false;
        car.SetDriverInput(1f, 1f, 0f, false);
        host.RunSeconds(1f);
        Assert.Equal((0f, 0f), (car.steerInput, car.throttleInput));
    }

    /// <summary>Least-squares circle through the points; <paramref name="spread"/> is the radius's relative scatter.</summary>
    private static float FitCircle(List<Vector3> points, out float spread)
    {
        // Sums for the normal equations of the fit. They are doubles because products of squared
        // coordinates added over 600 points would lose precision in float.
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0, sxr = 0, szr = 0, sr = 0;
        foreach (var p in points)
        {
            double x = p.X, z = p.Z, r = x * x + z * z;
            sx += x; sz += z; sxx += x * x; szz += z * z; sxz += x * z; sxr += x * r; szr += z * r; sr += r;
        }
        int n = points.Count;
        // Solve [sxx sxz sx; sxz szz sz; sx sz n] [a b c] = [sxr szr sr] for x² + z² = a x + b z + c.
        var m = new double[,] { { sxx, sxz, sx, sxr }, { sxz, szz, sz, szr }, { sx, sz, n, sr } };
        // Clears each column in every row but its own, leaving a diagonal matrix. There is no row
        // swapping, so the points must not lie on one line, or a pivot can become zero.
        for (int col = 0; col < 3; col++)
            for (int row = 0; row < 3; row++)
            {
                if (row == col) continue;
                double f = m[row, col] / m[col, col];
                for (int k = 0; k < 4; k++) m[row, k] -= f * m[col, k];
            }
        double a = m[0, 3] / m[0, 0], b = m[1, 3] / m[1, 1], c = m[2, 3] / m[2, 2];
        // Completing the square gives the centre and radius. A circle around (3, 0) with radius 2
        // is x² + z² = 6x - 5, so a = 6 and c = -5, giving cx = 3 and √(-5 + 9) = 2.
        double cx = a / 2, cz = b / 2, radius = Math.Sqrt(c + cx * cx + cz * cz);
        // Takes the worst point, not an average, so a single stray stretch of path is enough to
        // fail the caller's limit.
        double dev = points.Max(p => Math.Abs(Math.Sqrt((p.X - cx) * (p.X - cx) + (p.Z - cz) * (p.Z - cz)) - radius));
        spread = (float)(dev / radius);
        return (float)radius;
    }
}

/// <summary>The scripted drift: speed, a handbrake pull while turning in, then full throttle with light countersteer.</summary>
internal static class DriftScript
{
    /// <summary>
    /// In km/h, like car.speed.
    /// </summary>
    public const float EntrySpeed = 70f;
    public const float Countersteer = 0.2f;

    /// <summary>Longest stretch (seconds) with the drift angle above 20° one way, below a spin, at speed.</summary>
    public static float Run(EngineHost host, CarController car, float side, float seconds = 10f)
    {
        car.SetDriverInput(0f, 1f, 0f, false);
        host.RunUntil(() => car.speed > EntrySpeed, 1500);
        // Turns in away from side with the handbrake on. The later countersteer has the opposite
        // sign, so side = 1 means steer -1, then +0.2.
        car.SetDriverInput(-side, 0f, 0f, true);
        host.RunSeconds(0.4f);
        car.SetDriverInput(Countersteer * side, 1f, 0f, false);
        float run = 0f, best = 0f, sign = 0f, dt = host.Time.fixedDeltaTime;
        int frames = (int)(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            float a = car.driftAngle;
            // A sign of 0 means no stretch is running, so either direction may start one. After
            // that the slide must stay on the same side.
            bool holding = MathF.Abs(a) > 20f && MathF.Abs(a) < 90f && car.speed > 15f && (sign == 0f || MathF.Sign(a) == sign);
            if (holding)
            {
                run += dt;
                sign = MathF.Sign(a);
                best = MathF.Max(best, run);
            }
            else
            {
                // One step outside the limits ends the stretch. A slide flipping from 30° to -30°
                // is also a break, and the new side starts from zero on the next step.
                run = 0f;
                sign = 0f;
            }
        }
        return best;
    }
}

public class RolloverTests
{
    [Fact]
    public void ACarLeftOnItsRoofIsSetBackOnItsWheels()
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host, at: new Vector3(0f, 2.5f, 0f));
        // Rolled upside down with a heading of 30°, so that the test can also tell whether
        // righting keeps the direction the car faced.
        car.rigidbody!.rotation = Quat.Euler(0f, 30f, 180f);
        host.RunSeconds(1f);
        Assert.True(car.transform.up.Y < 0f, "the car lies on its roof");
        // One second is too short for righting, so a car that is briefly upside down is left
        // alone.
        Assert.Equal(0, car.timesRighted);

        host.RunSeconds(3f);
        Assert.Equal(1, car.timesRighted);
        Assert.True(car.transform.up.Y > 0.95f, $"up after righting: {car.transform.up}");
        Assert.InRange(car.transform.eulerAngles.Y, 25f, 35f);
    }

    [Fact]
    public void ACarThatIsNotControllableStaysWhereItLies()
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host, at: new Vector3(0f, 2.5f, 0f));
        car.controllable = false;
        car.rigidbody!.rotation = Quat.Euler(0f, 0f, 180f);
        // The same 4 s in which a controllable car is righted, so staying on the roof is due to
        // the flag and not to a short wait.
        host.RunSeconds(4f);
        Assert.Equal(0, car.timesRighted);
        Assert.True(car.transform.up.Y < 0f);
    }
}
