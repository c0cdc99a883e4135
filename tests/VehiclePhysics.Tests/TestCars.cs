/*
 * Builds the hosts, ground and cars that the tests drive. Host comes first, because the
 * GameObjects here are created without being given one. BareCar and BareHighwayCar share Bare,
 * which assembles an inactive car; BareCar adds its preset and centre of mass, and both activate
 * the result last.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

/// <summary>Hosts, a flat test ground and bare cars for the tests.</summary>
internal static class TestCars
{
    public static EngineHost Host()
    {
        // Frame time and fixed step are both 0.02 s, so a frame is one physics step and 50 frames
        // make a second, which the tests' loop counts rely on.
        var host = new EngineHost(new HeadlessBackend(1280, 720, 1f / 50f), new EngineOptions { Seed = 1 });
        host.Time.fixedDeltaTime = 0.02f;
        return host;
    }

    /// <summary>A flat static ground whose top is at y = 0.</summary>
    public static GameObject Ground(float size = 2000f)
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return ground;
    }

    /// <summary>A car without visuals standing on the ground at a point, facing +z.</summary>
    public static CarController BareCar(EngineHost host, int preset = BehaviorPreset.Normal, string name = "Car", Vector3? at = null)
    {
        // The preset goes into settings shared by the whole host, and a car reads it at its first
        // step, so cars wanting different presets need a step between them.
        VehicleWorld.Of(host).settings.behaviorPreset = preset;
        var car = Bare<CarController>(name, at);
        car.centerOfMass = new Vector3(0f, 0.45f, 0.1f);
        car.gameObject.SetActive(true);
        return car;
    }

    /// <summary>A highway car (the second kind) without visuals at a point, facing +z.</summary>
    public static HighwayCar BareHighwayCar(string name = "Highway car", Vector3? at = null)
    {
        var car = Bare<HighwayCar>(name, at);
        car.gameObject.SetActive(true);
        return car;
    }

    private static T Bare<T>(string name, Vector3? at) where T : Vehicle
    {
        var root = new GameObject(name);
        // Stays inactive until the caller activates it, so the car does not start before its
        // wheels and material are set.
        root.SetActive(false);
        root.transform.position = at ?? Vector3.Zero;
        root.AddComponent<Rigidbody>().mass = 1250f;
        var colider = new GameObject("Colider");
        colider.transform.SetParent(root.transform, false);
        var box = colider.AddComponent<BoxCollider>();
        // The box spans heights 0.42 to 1.28, so it clears flat ground when the car's origin is at
        // ground level.
        box.center = new Vector3(0f, 0.85f, 0f);
        box.size = new Vector3(1.66f, 0.86f, 4.3f);
        var car = root.AddComponent<T>();
        var wheels = new List<WheelCollider>();
        // Tests index the wheels by this order: 0 and 1 are front, 2 and 3 rear.
        foreach (var (n, x, z) in new[] { ("WheelFL", -0.74f, 1.3f), ("WheelFR", 0.74f, 1.3f), ("WheelRL", -0.74f, -1.25f), ("WheelRR", 0.74f, -1.25f) })
        {
            var w = new GameObject(n);
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(x, 0.41f, z);
            var wheel = w.AddComponent<WheelCollider>();
            var model = new GameObject("Model");
            model.transform.SetParent(w.transform, false);
            var tyre = new GameObject("Tyre");
            tyre.transform.SetParent(model.transform, false);
            tyre.AddComponent<MeshRenderer>().shape = PrimitiveType.Cylinder;
            wheel.model = model.transform;
            wheels.Add(wheel);
        }
        car.wheels = wheels.ToArray();
        car.bodyMaterial = new Material { name = "Paint" };
        return car;
    }
}
