/*
 * Spawns a car on flat ground and reads its chassis, wheel pivots and lamps after frames of 0.02
 * s. The chassis tests go through Drive, which writes steering and speed and then steps the host
 * once, so one call is one frame. Yaw turns the body's local rotation into degrees to compare with
 * the expected rates. A host must be open before a car is spawned or driven, because both work on
 * EngineHost.Current.
 */
using System.Numerics;

namespace Countersteer.Game.Tests;

/// <summary>The chassis swing, the wheel pivots and the lamps of a spawned car template.</summary>
public class ChassisAndLightsTests
{
    private const float Dt = 0.02f;

    /// <summary>Holds the car's speed and its driver's steering for the next frame.</summary>
    private static void Drive(CarController car, float speed, float steer)
    {
        // Speed is overwritten on each call, so tyre forces cannot make it drift over a loop; both
        // writes must precede the step that uses them.
        car.SetDriverInput(steer, 0f, 0f, false);
        car.rigidbody!.velocity = car.transform.forward * speed;
        EngineHost.Current.Step();
    }

    private static (CarController car, KVOChassis chassis) Car()
    {
        var car = GarageRig.Spawn();
        return (car, car.transform.Find("Chassis/Body")!.GetComponent<KVOChassis>()!);
    }

    /// <summary>
    /// For a turn about Y alone, the quaternion's Y is the sine of half the angle, so 0.15 reads as
    /// about 17.25°.
    /// </summary>
    private static float Yaw(KVOChassis c) => 2f * MathF.Asin(c.transform.localRotation.Y) * (180f / MathF.PI);

    [Fact]
    public void FullLeftAtSpeedPastTheThresholdSwingsFasterAndTheFrontWheelsTurnAgainstTheSwing()
    {
        using var host = GarageRig.Host();
        var (car, chassis) = Car();
        while (car.steerInput > -1f) Drive(car, 20f, -1f);

        // Starts the body at about 17.25°; one frame at full left then takes off 2.5 * 0.02 * 40 =
        // 2°, leaving about 15.25°.
        chassis.transform.localRotation = Quat.AngleAxis(2f * MathF.Asin(0.15f) * (180f / MathF.PI), Vector3.UnitY);
        float before = Yaw(chassis);
        Drive(car, 20f, -1f);
        Assert.Equal(2.5f, chassis.corrector, 3);
        Assert.Equal(before - 2.5f * Dt * 40f, Yaw(chassis), 2);
        Assert.Equal(0f, chassis.speed);
        // Counter-swing: the front pivot's axle turns the other way from the body's swing.
        var axle = Vector3.Transform(Vector3.UnitX, chassis.WheelFL!.transform.localRotation);
        // A yaw of a takes the X axis to (cos a, 0, -sin a), so this Atan2 gives the pivot's yaw
        // back, negative here.
        Assert.True(MathF.Atan2(-axle.Z, axle.X) < -0.001f, $"axle {axle}");
    }

    [Fact]
    public void ReleasedSteeringEasesTheBodyBackWithARisingRate()
    {
        using var host = GarageRig.Host();
        var (car, chassis) = Car();
        for (int i = 0; i < 40; i++) Drive(car, 20f, 1f);
        Assert.True(Yaw(chassis) > 5f, $"the body swung {Yaw(chassis)}°");

        var rates = new List<float>();
        // Steering eases to zero over several frames; the cap of 200 keeps a car that never
        // centres from hanging the test.
        for (int i = 0; i < 200 && car.steerInput != 0f; i++) Drive(car, 20f, 0f);
        for (int i = 0; i < 80; i++)
        {
            Drive(car, 20f, 0f);
            rates.Add(chassis.speed);
        }
        // A rate of up to 6 gains 0.2 per frame and a higher one stays, so the climb ends one step
        // past 6, at 6.2.
        for (int i = 1; i < rates.Count; i++)
            Assert.Equal(rates[i - 1] <= 6f ? rates[i - 1] + 0.2f : rates[i - 1], rates[i], 3);
        Assert.Equal(6.2f, rates[^1], 2);
        Assert.InRange(MathF.Abs(Yaw(chassis)), 0f, 0.5f);
    }

    [Fact]
    public void TheWheelPivotsSpinFromBothAxlesAndTheModelsKeepOnlyTheirCamber()
    {
        using var host = GarageRig.Host();
        var (car, chassis) = Car();
        VehiclePhysics.SetFrontCamber(car, -6f);
        for (int i = 0; i < 10; i++) Drive(car, 10f, 0f);
        float before = chassis.wheelRotation;
        float r0 = car.wheels[0].rpm, r3 = car.wheels[3].rpm;
        Drive(car, 10f, 0f);
        float step = chassis.wheelRotation - before;
        Assert.True(step > 0f, $"step {step}, rpm {r0} {r3}, speed {car.speedMs}");
        // One rpm is 6° per second: two wheels at 100 rpm give 200 * 6 * 0.02 = 24° a frame, and
        // the 20% band allows for rpm changing during the step.
        Assert.InRange(step, (r0 + r3) * 6f * Dt * 0.8f, (r0 + r3) * 6f * Dt * 1.2f);

        // The model under each pivot takes the camber alone: no steer or spin applied a second time.
        var fl = car.wheels[0].model!;
        Assert.Equal(Quat.AngleAxis(-6f, Vector3.UnitZ), fl.localRotation);
        var rl = car.wheels[2].model!;
        Assert.Equal(Quaternion.Identity, rl.localRotation);
        Assert.NotEqual(Quaternion.Identity, chassis.WheelRL!.transform.localRotation);
    }

    [Fact]
    public void TheBrakeLightGlowsFromTheNextPhysicsStepWhileTheBrakeIsPressed()
    {
        using var host = GarageRig.Host();
        var car = GarageRig.Spawn();
        var lamp = car.GetComponent<LightKVO>()!.brakeLight!;
        car.SetDriverInput(0f, 0f, 1f, false);
        host.Step();
        Assert.True(car.brakeInput > 0f);
        // The first step raises brakeInput and the lamp is checked only after this second one.
        host.Step();
        Assert.True(lamp.IsKeywordEnabled(Material.EmissionKeyword));
        car.SetDriverInput(0f, 0f, 0f, false);
        host.RunFrames(20);
        Assert.Equal(0f, car.brakeInput);
        Assert.False(lamp.IsKeywordEnabled(Material.EmissionKeyword));
    }

    [Fact]
    public void TwoTogglesOfTheHeadlightsReturnTheLampsAndTheFlagFollowsTheFirst()
    {
        using var host = GarageRig.Host();
        var lamps = GarageRig.Spawn().GetComponent<LightKVO>()!;
        Assert.True(lamps.isLightsOn);
        // Setting the two lamps apart shows that a toggle inverts each lamp's own state instead of
        // copying the flag to both.
        lamps.lights[1]!.SetActive(false);
        lamps.ToggleFrontLights();
        Assert.Equal((false, true, false), (lamps.lights[0]!.activeSelf, lamps.lights[1]!.activeSelf, lamps.isLightsOn));
        Assert.False(lamps.frontLights!.IsKeywordEnabled(Material.EmissionKeyword));
        lamps.ToggleFrontLights();
        Assert.Equal((true, false, true), (lamps.lights[0]!.activeSelf, lamps.lights[1]!.activeSelf, lamps.isLightsOn));
        Assert.True(lamps.frontLights!.IsKeywordEnabled(Material.EmissionKeyword));

        lamps.lights[1] = null;
        lamps.ToggleFrontLights();
        Assert.True(lamps.isLightsOn);
    }
}
