/*
 * Checks which car the static VehiclePhysics registry reports as active and how spawning,
 * enabling, destroying and preset changes affect it. Template builds the object that Spawn,
 * SpawnRemote or Instantiate turns into a car; the preset test uses TestCars.BareCar instead. The
 * registry and its settings are reached without passing a host, so every test creates its own host
 * first and disposes it at the end.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

public class RegistryTests
{
    private static GameObject Template(EngineHost host, string name, bool player)
    {
        var root = TemplateBuilder.Create(host, name);
        // Tagged Player whatever the flag says, so the remote test can prove that SpawnRemote
        // takes the tag away.
        root.tag = "Player";
        var car = root.AddComponent<CarController>();
        car.isPlayerCar = player;
        return root;
    }

    [Fact]
    public void SpawnRegistersTheCarWithItsFlags()
    {
        using var host = TestCars.Host();
        Assert.Null(VehiclePhysics.ActiveCar);
        // Spawn makes the car active even though its template has isPlayerCar false.
        var car = VehiclePhysics.Spawn(Template(host, "E30 Garaj", player: false), new Vector3(5, 0, 2), Quat.Euler(0, 90, 0), controllable: false, engineRunning: false);
        Assert.Same(car, VehiclePhysics.ActiveCar);
        Assert.False(car.controllable);
        Assert.False(car.engineRunning);
        Assert.Equal(new Vector3(5, 0, 2), car.transform.position);
        car.ToggleEngine();
        Assert.True(car.engineRunning);

        var bare = TemplateBuilder.Create(host, "Crate");
        var e = Assert.Throws<ArgumentException>(() => VehiclePhysics.Spawn(bare, Vector3.Zero, Quaternion.Identity, true, true));
        Assert.Contains("'Crate'", e.Message);
    }

    [Fact]
    public void ARemoteCarIsNeverThePlayersCarIsKinematicAndStaysWhereTheNetworkPutsIt()
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var player = VehiclePhysics.Spawn(Template(host, "E30 Garaj", player: true), Vector3.Zero, Quaternion.Identity, controllable: true, engineRunning: true);
        // This template claims to be a player's car and its body is not set kinematic, so the
        // values checked below must come from SpawnRemote.
        var template = Template(host, "E36 Garaj", player: true);
        template.AddComponent<Rigidbody>();

        var remote = VehiclePhysics.SpawnRemote(template, new Vector3(10, 3, 0), Quaternion.Identity);
        // In 30 frames, 0.6 s, a falling body would drop about 1.8 m, so an unchanged height of 3
        // is a real check.
        host.RunFrames(30);

        Assert.Same(player, VehiclePhysics.ActiveCar);
        Assert.True(remote.isRemote);
        Assert.False(remote.isPlayerCar);
        Assert.False(remote.controllable);
        Assert.True(remote.rigidbody!.isKinematic);
        Assert.False(remote.CompareTag("Player"));
        // Kinematic and not simulated: no gravity, no wheels pulling it down.
        Assert.Equal(new Vector3(10, 3, 0), remote.transform.position);
        remote.ShowRemote(new Vector3(0, 0, 12), 20f, 600f, braking: true);
        Assert.Equal(12f, remote.speedMs, 3);
        Assert.Equal(1f, remote.brakeInput);
    }

    [Fact]
    public void TheLastEnabledPlayerCarIsActiveAndAGoneCarReadsNone()
    {
        using var host = TestCars.Host();
        var a = EngineObject.Instantiate(Template(host, "A", player: true)).GetComponent<CarController>()!;
        var b = EngineObject.Instantiate(Template(host, "B", player: true)).GetComponent<CarController>()!;
        EngineObject.Instantiate(Template(host, "Traffic", player: false));
        Assert.Same(b, VehiclePhysics.ActiveCar);

        // The garage shows one car at a time.
        b.gameObject.SetActive(false);
        // The other car is still enabled, but the registry does not fall back to it; it has to be
        // enabled again to become active.
        Assert.Null(VehiclePhysics.ActiveCar);
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Assert.Same(a, VehiclePhysics.ActiveCar);
        b.gameObject.SetActive(true);
        Assert.Same(b, VehiclePhysics.ActiveCar);

        EngineObject.Destroy(b.gameObject);
        host.Step();
        Assert.Null(VehiclePhysics.ActiveCar);
    }

    [Fact]
    public void APresetWrittenAfterSpawningAppliesAtTheFirstFrameAndSelectChangesRunningCars()
    {
        using var host = TestCars.Host();
        var first = TestCars.BareCar(host, BehaviorPreset.Normal, "First");
        host.Step();
        Assert.Equal(BehaviorPreset.Normal, first.behaviorPreset);

        var second = TestCars.BareCar(host, BehaviorPreset.Normal, "Second", new System.Numerics.Vector3(10, 0, 0));
        // BareCar has just written Normal to the same settings, so this write must come after it;
        // the second car picks the value up at its first step.
        VehiclePhysics.Settings.behaviorPreset = BehaviorPreset.Drift;
        Assert.Equal(BehaviorPreset.Normal, first.behaviorPreset);
        host.Step();
        Assert.Equal(BehaviorPreset.Drift, second.behaviorPreset);
        Assert.Equal(BehaviorPreset.Normal, first.behaviorPreset);

        // No step is needed before the checks, because this call acts on running cars at once.
        // wheels[2] is the rear left wheel, so it takes rearGrip.
        VehiclePhysics.SelectBehaviorPreset(BehaviorPreset.Drift);
        Assert.Equal(BehaviorPreset.Drift, first.behaviorPreset);
        Assert.Equal(BehaviorPreset.Get(BehaviorPreset.Drift).rearGrip, first.wheels[2].sideGripScale);

        // An unknown preset number changes neither the car nor the settings and logs one error.
        VehiclePhysics.SelectBehaviorPreset(7);
        Assert.Equal(BehaviorPreset.Drift, first.behaviorPreset);
        Assert.Equal(BehaviorPreset.Drift, VehiclePhysics.Settings.behaviorPreset);
        Assert.Single(host.Log.TextsAt(LogLevel.Error), e => e.Contains("preset 7"));
    }
}
