/*
 * Spawns the two car templates on flat ground to check their parts, their rest and their pull, and
 * compares their looks. ContentHost stores car 0's suspension before any car exists, and Ground
 * must be called before the spawn so the car has something to land on. The template test depends
 * on its order: the parts are read before any frame runs, then the car settles, idles and is
 * driven.
 */
using System.Numerics;

namespace Countersteer.Game.Tests;

/// <summary>The two car templates of the resources, spawned as a level spawns them.</summary>
public class CarTemplateTests
{
    /// <summary>
    /// A frame lasts 1/50 s, the same as the fixed step of 0.02 s, so physics steps once per frame.
    /// The fixed seed keeps runs alike.
    /// </summary>
    private static EngineHost ContentHost()
    {
        var host = new EngineHost(new HeadlessBackend(1280, 720, 1f / 50f), new EngineOptions { Seed = 1 });
        host.Time.fixedDeltaTime = 0.02f;
        ContentSetup.Attach(host);
        // Car 0 as the first run leaves it; the car's loader applies it at the first frame.
        ProfileStore.SetFloat("front_suspension_0", 0.2f);
        ProfileStore.SetFloat("rear_suspension_0", 0.2f);
        return host;
    }

    /// <summary>A flat static ground whose top is at y = 0.</summary>
    internal static void Ground()
    {
        var ground = new GameObject("Ground");
        // The box is 1 m high, so its centre lies half a metre down to bring the top to 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
    }

    [Theory]
    [InlineData("E30 Garaj")]
    [InlineData("E36 Garaj")]
    public void ACarTemplateHasItsPartsAndSettlesOnItsWheels(string name)
    {
        using var host = ContentHost();
        Ground();
        var template = Resources.Load<GameObject>(name);
        Assert.NotNull(template);
        var car = VehiclePhysics.Spawn(template!, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, true, true);
        var root = car.gameObject;

        Assert.Equal("Player", root.tag);
        Assert.Same(car.rigidbody, root.GetComponent<Rigidbody>());
        var solid = root.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger).ToArray();
        // Triggers aside, the car has a single solid collider; the wheels bring none of their own.
        Assert.Equal("Colider", Assert.Single(solid).gameObject.name);
        Assert.Same(root.transform, root.transform.Find("Chassis/Body")!.parent!.parent);
        // The order matters as well as the names: front left, front right, rear left, rear right.
        Assert.Equal(new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" }, car.wheels.Select(w => w.gameObject.name));
        Assert.All(car.wheels, w => Assert.NotNull(w.model));
        var lights = root.GetComponent<LightKVO>()!;
        Assert.All(lights.lights, l => Assert.True(l!.activeSelf));
        Assert.True(lights.isLightsOn);
        Assert.True(lights.frontLights!.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Same(car, lights.car);
        Assert.NotNull(root.transform.Find("Chassis/Body/Brake Light L"));
        Assert.NotNull(car.bodyMaterial);

        // The car is spawned 0.3 m up, so it gets two seconds to drop and settle before its
        // resting place is noted.
        host.RunSeconds(2f);
        var rest = car.transform.position;
        host.RunSeconds(5f);
        Assert.True(Vector3.Distance(rest, car.transform.position) < 0.05f, "an idling car creeps");
        Assert.All(car.wheels, w => Assert.True(w.isGrounded, $"{w.gameObject.name} is off the ground"));
        Assert.True(car.speed < 0.5f);
        Assert.InRange(car.transform.position.Y, -0.05f, 0.1f);
        // The wheels must carry the car: a body collider lower than 0.15 m would mean that the
        // suspension has given way.
        var underside = root.transform.Find("Colider")!.GetComponent<Collider>()!.bounds.min.Y;
        Assert.True(underside > 0.15f, $"the body sits on the ground ({underside})");

        // Set once and held by the car, full throttle lasts through the four seconds that follow.
        car.SetDriverInput(0f, 1f, 0f, false);
        host.RunSeconds(4f);
        Assert.True(car.speed > 50f, $"{name}: {car.speed} km/h after 4 s");
    }

    [Fact]
    public void TheTwoCarsLookDifferent()
    {
        using var host = ContentHost();
        // Describes a template by the name, scale and colour of its renderers, hidden ones
        // included. The parts are sorted, so a different order in the hierarchy alone does not
        // make two cars differ.
        string Look(string name)
        {
            var t = Resources.Load<GameObject>(name)!;
            var parts = t.GetComponentsInChildren<MeshRenderer>(true)
                .Select(r => $"{r.gameObject.name}:{r.transform.localScale}:{r.sharedMaterial?.color}");
            return string.Join("|", parts.Order());
        }
        var e30 = Look("E30 Garaj");
        var e36 = Look("E36 Garaj");
        Assert.NotEqual(e30, e36);
        var paint30 = Resources.Load<GameObject>("E30 Garaj")!.GetComponent<CarController>()!.bodyMaterial!;
        var paint36 = Resources.Load<GameObject>("E36 Garaj")!.GetComponent<CarController>()!.bodyMaterial!;
        // Separate material objects as well as separate colours: with a shared one, painting one
        // template would recolour the other.
        Assert.NotSame(paint30, paint36);
        Assert.NotEqual(paint30.color, paint36.color);
    }
}
