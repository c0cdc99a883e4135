using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

/// <summary>Hosts and bare cars for the tests.</summary>
internal static class TestCars
{
    public static EngineHost Host()
    {
        var host = new EngineHost(new HeadlessBackend(1280, 720, 1f / 50f), new EngineOptions { Seed = 1 });
        host.Time.fixedDeltaTime = 0.02f;
        return host;
    }

    /// <summary>A car without visuals standing on the flat ground at the origin, facing +z.</summary>
    public static CarController BareCar(EngineHost host, int preset = BehaviorPreset.Normal, string name = "Car")
    {
        VehicleWorld.Of(host).settings.behaviorPreset = preset;
        var root = new GameObject(name);
        var car = root.AddComponent<CarController>();
        var wheels = new List<WheelCollider>();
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
        var body = new FlatGroundBody(root.transform, 1250f, new Vector3(0f, 0.45f, 0.1f), new Vector3(2075f, 2224f, 451f));
        host.AddService(body);
        car.UseBody(body);
        return car;
    }
}
