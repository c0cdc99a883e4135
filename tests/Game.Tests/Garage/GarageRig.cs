using System.Numerics;

namespace Countersteer.Game.Tests;

/// <summary>Hosts on the shipped content for the garage and car set-up tests, and readings of a car's set-up.</summary>
internal static class GarageRig
{
    /// <summary>The game's content, store and ad SDK; one physics step per frame.</summary>
    public static EngineHost Host(int width = 1280, int height = 720)
    {
        var host = new EngineHost(new HeadlessBackend(width, height, 0.02f), new EngineOptions { Seed = 1, Platform = RuntimePlatform.DesktopPlayer });
        host.Time.fixedDeltaTime = 0.02f;
        ContentSetup.Attach(host);
        StoreService.Attach(host);
        AdsSdkService.Attach(host, new AdsSdkSettings { Network = AdNetworkConfig.Empty() });
        return host;
    }

    /// <summary>The menu scene on a profile set up by <paramref name="profile"/>, after its first frames and the carousel's first show.</summary>
    public static EngineHost Garage(Action? profile = null)
    {
        var host = Host();
        profile?.Invoke();
        host.LoadScene("Garage");
        host.RunSeconds(0.2f);
        return host;
    }

    /// <summary>A car template spawned as the player's car on a flat ground, settled on its wheels.</summary>
    public static CarController Spawn(string template = "E30 Garaj")
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        var car = VehiclePhysics.Spawn(Resources.Load<GameObject>(template)!, new Vector3(0f, 0.2f, 0f), Quaternion.Identity, true, true);
        EngineHost.Current.RunSeconds(0.5f);
        return car;
    }

    /// <summary>The wheel set mounted on every wheel; -1 while a wheel shows its own model.</summary>
    public static int MountedSet(Vehicle car)
    {
        var sets = car.wheels.Select(w => w.GetComponentInChildren<MountedWheelModel>()?.gameObject.name).ToArray();
        Assert.All(sets, s => Assert.Equal(sets[0], s));
        return sets[0] is { } name ? int.Parse(name.Substring("Wheels ".Length, 2)) : -1;
    }

    /// <summary>Front camber, rear camber, front and rear suspension distance as the car's wheels hold them.</summary>
    public static (float frontCamber, float rearCamber, float frontSuspension, float rearSuspension) SetUp(Vehicle car) =>
        (car.wheels[0].camber, car.wheels[2].camber, car.wheels[0].suspensionDistance, car.wheels[2].suspensionDistance);

    public static void SetUpCar(int car, Color color, int wheels, float frontCamber, float rearCamber, float frontSuspension, float rearSuspension)
    {
        ColorPrefString.Write($"car_color_{car}", color);
        ProfileStore.SetInt($"car_wheels_{car}", wheels);
        ProfileStore.SetFloat($"front_camber_{car}", frontCamber);
        ProfileStore.SetFloat($"rear_camber_{car}", rearCamber);
        ProfileStore.SetFloat($"front_suspension_{car}", frontSuspension);
        ProfileStore.SetFloat($"rear_suspension_{car}", rearSuspension);
    }
}
