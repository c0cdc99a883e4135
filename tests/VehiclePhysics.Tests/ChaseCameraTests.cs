using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

/// <summary>The chase camera keeps the car in sight: it pulls in before what comes between, never before its own car.</summary>
public class ChaseCameraTests
{
    public enum Blocker { Wall, ParkedCar, WallTheCarLeansOn }

    [Theory]
    [InlineData(Blocker.Wall)]
    [InlineData(Blocker.ParkedCar)]
    [InlineData(Blocker.WallTheCarLeansOn)]
    public void TheCameraPullsInFrontOfWhatComesBetweenAndEasesBackOut(Blocker blocker)
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host);
        var camera = new GameObject("Camera").AddComponent<ChaseCamera>();
        camera.target = car.transform;
        host.RunSeconds(1f);
        float full = camera.currentReach;
        Assert.True(full > camera.distance * 0.9f, $"with nothing between, the camera stands back: {full:0.00} m (its own car must not pull it in)");
        Assert.True(camera.transform.position.Z < -4f);

        // Something comes between the car (facing +z) and the camera behind it.
        GameObject thing;
        float face;
        switch (blocker)
        {
            case Blocker.ParkedCar:
                thing = TestCars.BareCar(host, name: "Other", at: new Vector3(0f, 0f, -3.6f)).gameObject;
                face = -3.6f + 2.15f;
                break;
            default:
                float z = blocker == Blocker.Wall ? -3.5f : -2.3f;
                thing = new GameObject("Wall");
                thing.transform.position = new Vector3(0f, 2f, z - 0.25f);
                thing.AddComponent<BoxCollider>().size = new Vector3(20f, 4f, 0.5f);
                face = z;
                break;
        }
        var blockers = thing.GetComponentsInChildren<Collider>();
        var pivot = car.transform.position + Vector3.UnitY * camera.lookHeight;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            var at = camera.transform.position;
            // In sight: nothing of the blocker on the line to the car, and the camera not inside it.
            var toCar = pivot - at;
            bool hit = host.Physics.Raycast(at, Vector3.Normalize(toCar), out var seen, toCar.Length(), ignore: car.rigidbody) && blockers.Contains(seen.collider);
            Assert.False(hit, $"frame {i}: the camera at {at} sees '{seen.collider?.name}' before the car");
            Assert.DoesNotContain(blockers, c => c.bounds.Contains(at));
            if (blocker == Blocker.Wall) Assert.True(at.Z > face, $"frame {i}: a tall wall is not looked over; the camera at z {at.Z:0.00} is behind its face at {face:0.00}");
        }

        if (blocker == Blocker.Wall)
        {
            thing.SetActive(false);
            host.Step();
            Assert.True(camera.currentReach < full * 0.8f, "the camera eases out rather than jumping back");
        }
        thing.SetActive(false);
        host.RunSeconds(3f);
        Assert.True(camera.currentReach > full * 0.95f, $"back out to {camera.currentReach:0.00} of {full:0.00} m");
    }
}
