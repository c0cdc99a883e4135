using System.Numerics;

namespace Countersteer.Game.Tests;

/// <summary>The rocks beyond a circuit's barriers are solid: a car meets them and the chase camera stops before them.</summary>
public class SceneryCollisionTests
{
    [Fact]
    public void EveryRockBeyondTheBarriersOfMountainOneIsSolidToCastsAndCars()
    {
        using var host = WorldSceneTests.ContentHost();
        DriveLevelTests.KeptCareer(host);
        WorldSceneTests.LoadLevel(host, "MountainScene", 0);
        var layout = host.FindByPath("Levels/Level 1")!;
        var rocks = layout.GetComponents<CircuitScenery>().Single(s => s.kind == PropKind.Rock);
        var solids = layout.GetComponentsInChildren<BoxCollider>().Where(c => c.name.StartsWith("Rock ", StringComparison.Ordinal)).ToList();
        // Each rock is twelve triangles of the props mesh.
        Assert.Equal(rocks.triangleCount / 12, solids.Count);
        Assert.NotEmpty(solids);
        foreach (var rock in solids)
        {
            var top = rock.bounds.center + Vector3.UnitY * 20f;
            Assert.True(host.Physics.SphereCast(top, 0.3f, -Vector3.UnitY, out var hit, 40f), $"nothing under {rock.name}");
            Assert.Same(rock, hit.collider);
        }
    }
}
