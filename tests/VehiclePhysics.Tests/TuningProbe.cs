/*
 * Prints acceleration, braking and drift figures for tuning the car; nothing is asserted, so the
 * output is the result. Accelerate logs a full-throttle run followed by braking, DriftSweep
 * compares presets, sides and steering amounts, and Drift traces one manoeuvre closely. Each run
 * has its own host and lets 50 frames pass before giving input.
 */
using System.Numerics;
using Countersteer.Engine;
using Xunit.Abstractions;

namespace Countersteer.Vehicles.Tests;

public class TuningProbe(ITestOutputHelper output)
{
    [Fact]
    public void Accelerate()
    {
        using var host = TestCars.Host();
        var car = TestCars.BareCar(host);
        host.RunFrames(50);
        car.SetDriverInput(0, 1, 0, false);
        for (int s = 0; s < 20; s++)
        {
            host.RunFrames(25);
            var b = car.body!;
            // The holes in the text are evaluated from left to right, so GetGroundHit has to stand
            // before the force that reads its out value. With 25 frames per round, s = 0 prints
            // t=0.5 and s = 19 prints t=10.0.
            output.WriteLine($"t={s * 0.5 + 0.5:F1} v={car.speed:F1}km/h gear={car.gear} rpm={car.engineRpm:F0} pos={b.position} rear w={car.wheels[2].angularVelocity:F1} slip={car.wheels[2].slipRatio:F2} load={car.wheels[2].GetGroundHit(out var h)} {h.force:F0} front {car.wheels[0].GetGroundHit(out var hf)} {hf.force:F0}");
        }
        car.SetDriverInput(0, 0, 1, false);
        for (int s = 0; s < 10; s++)
        {
            host.RunFrames(25);
            // Time restarts here and counts from the moment the brake is applied.
            output.WriteLine($"brake t={s * 0.5 + 0.5:F1} v={car.speed:F1} gear={car.gear} slipF={car.wheels[0].slipRatio:F2}");
        }
    }

    [Fact]
    public void DriftSweep()
    {
        foreach (int preset in new[] { 2, 0, 1 })
        foreach (float side in new[] { 1f, -1f })
        foreach (float steer in new[] { 0f, 0.2f, 0.4f, 0.6f, 1f })
        {
            float kick = 0.4f;
            using var host = TestCars.Host();
            var car = TestCars.BareCar(host, preset);
            host.RunFrames(50);

            car.SetDriverInput(0, 1, 0, false);
            host.RunUntil(() => car.speed > 70f, 2000);
            car.SetDriverInput(-side, 0, 0, true);
            // 0.4 s times 50 frames per second gives 20 frames of handbrake.
            host.RunFrames((int)(kick * 50));
            car.SetDriverInput(steer * side, 1, 0, false);
            float run = 0, best = 0; float sign = 0; float minV = 999;
            for (int i = 0; i < 600; i++)
            {
                host.Step();
                float a = car.driftAngle;
                bool ok = MathF.Abs(a) > 20f && MathF.Abs(a) < 90f && car.speed > 15f && (sign == 0 || MathF.Sign(a) == sign);
                // best is the longest unbroken run, but minV covers every counted step, shorter
                // runs included; 999 in the output means no step counted.
                if (ok) { run += 0.02f; sign = MathF.Sign(a); best = MathF.Max(best, run); minV = MathF.Min(minV, car.speed); }
                else { run = 0; sign = 0; }
            }
            output.WriteLine($"preset {preset} side {side} steer {steer}: best {best:F2}s minV {minV:F0} final v {car.speed:F0} drift {car.driftAngle:F0}");
        }
    }

    [Theory]
    [InlineData(BehaviorPreset.Drift, 0.2f)]
    [InlineData(BehaviorPreset.Normal, 0.2f)]
    public void Drift(int preset, float steer)
    {
        using var host = TestCars.Host();
        var car = TestCars.BareCar(host, preset);
        host.RunFrames(50);
        // Comes after the first frames because a car takes its preset from the settings at its
        // first frame, which would replace these values. The with expression changes a copy, not
        // the stored preset.
        car.UsePreset(BehaviorPreset.Get(preset) with { countersteerAssist = 0.8f, driftHoldGain = 6f });
        car.SetDriverInput(0, 1, 0, false);
        host.RunUntil(() => car.speed > 70f, 2000);
        output.WriteLine($"at speed {car.speed:F1} t={host.Time.time:F1}");
        car.SetDriverInput(-1, 0, 0, true);
        for (int i = 0; i < 20; i++) { host.Step(); }
        output.WriteLine($"after handbrake drift={car.driftAngle:F1} v={car.speed:F1}");
        car.SetDriverInput(steer, 1, 0, false);
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            // Logs 20 lines, for i = 0 to 95, and stays silent for the rest of the 400 steps. The
            // state is read after the step, so the line t=0.00 already includes one step.
            if (i % 5 == 0 && i < 100) output.WriteLine($"t={i * 0.02:F2} drift={car.driftAngle:F1} v={car.speed:F1} gear={car.gear} rpm={car.engineRpm:F0} steerFL={car.wheels[0].steerAngle:F1} yaw={Vector3.Dot(car.body!.angularVelocity, Vector3.UnitY):F2} rslip={car.wheels[2].slipRatio:F2}/{car.wheels[3].slipRatio:F2} fslip={car.wheels[0].GetGroundHit(out var h0)}{h0.sidewaysSlip:F0}/{car.wheels[1].GetGroundHit(out var h1)}{h1.sidewaysSlip:F0} loads {h0.force:F0} {h1.force:F0} up={Vector3.Transform(Vector3.UnitY, car.body!.rotation)}");
        }
    }
}
