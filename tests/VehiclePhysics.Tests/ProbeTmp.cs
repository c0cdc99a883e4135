/*
 * Measures how long a car holds a drift for each mix of preset, side and steering, and prints the
 * times without asserting anything. Sweep builds a fresh host per mix, so no run carries state
 * into the next. RunScript accelerates past 70 km/h, turns in with the handbrake for 0.4 s, then
 * goes back to throttle with the chosen steering.
 */
using Xunit.Abstractions;
namespace Countersteer.Vehicles.Tests;
public class ProbeTmp(ITestOutputHelper output)
{
    [Fact]
    public void Sweep()
    {
        foreach (int preset in new[] { 2, 0, 1 })
        foreach (float side in new[] { 1f, -1f })
        foreach (float steer in new[] { 0f, 0.2f, 0.4f, 0.6f })
        {
            using var host = TestCars.Host();
            TestCars.Ground();
            var car = TestCars.BareCar(host, preset);
            float held = RunScript(host, car, side, steer);
            output.WriteLine($"preset {preset} side {side} steer {steer}: {held:F2}s v={car.speed:F0} drift={car.driftAngle:F0}");
        }
    }

    static float RunScript(Countersteer.Engine.EngineHost host, CarController car, float side, float cs)
    {
        car.SetDriverInput(0f, 1f, 0f, false);
        host.RunUntil(() => car.speed > 70f, 1500);
        car.SetDriverInput(-side, 0f, 0f, true);
        host.RunSeconds(0.4f);
        car.SetDriverInput(cs * side, 1f, 0f, false);
        float run = 0f, best = 0f, sign = 0f;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            float a = car.driftAngle;
            // A change of drift direction ends the run: at enough speed, angles 25, 30, -25, -25
            // give runs of 0.02, 0.04, 0 and 0.02 s, so best stays 0.04.
            bool holding = MathF.Abs(a) > 20f && MathF.Abs(a) < 90f && car.speed > 15f && (sign == 0f || MathF.Sign(a) == sign);
            if (holding) { run += 0.02f; sign = MathF.Sign(a); best = MathF.Max(best, run); } else { run = 0f; sign = 0f; }
        }
        return best;
    }
}
