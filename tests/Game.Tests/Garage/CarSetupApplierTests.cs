/*
 * Stores set-ups in the profile, spawns cars and reads back the paint, the mounted wheel set and
 * the tuple from GarageRig.SetUp, which holds the two cambers and then the two suspension values,
 * the rear one last. Values are stored before the spawn, since the car's loader takes them from
 * the profile then. Two tests add a separate applier to a spawned car and check what it changes
 * after the loader.
 */
namespace Countersteer.Game.Tests;

/// <summary>The set-up appliers on the car templates: which car index each reads and what reaches the car.</summary>
public class CarSetupApplierTests
{
    [Fact]
    public void CarZeroAfterTheFirstRunIsWhiteOnSetZeroWithItsSuspension()
    {
        using var host = GarageRig.Host();
        FirstRunSetup.Run();
        var car = GarageRig.Spawn();
        Assert.Equal(Color.white, car.paint!.color);
        Assert.Equal(0, GarageRig.MountedSet(car));
        Assert.Equal((0f, 0f, 0.2f, 0.2f), GarageRig.SetUp(car));
    }

    [Fact]
    public void ACarNeverSetUpGetsAClearColourThatStillDrawsSolidAndTheLeastSuspension()
    {
        using var host = GarageRig.Host();
        FirstRunSetup.Run();
        // Nothing is stored for car 12, so its colour reads as all zeros and its suspension comes
        // out at 0.05, the least travel.
        ProfileStore.SetInt("car_selected_index", 12);
        var car = GarageRig.Spawn();
        var paint = car.paint!;
        Assert.Equal(new Color(0f, 0f, 0f, 0f), paint.color);
        // A clear colour must not hide the car: paint is drawn opaque.
        Assert.False(paint.drawsTransparent);
        Assert.Equal(1f, paint.drawColor.a);
        // The shell parts must share the car's one paint material, so that a new colour reaches
        // them all.
        Assert.All(car.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name == "Shell"), r => Assert.Same(paint, r.sharedMaterial));
        Assert.Equal(0, GarageRig.MountedSet(car));
        Assert.Equal((0f, 0f, 0.05f, 0.05f), GarageRig.SetUp(car));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void TwoCarsOfOneTemplateWearTheirOwnPaint()
    {
        using var host = GarageRig.Host();
        ColorPrefString.Write("car_color_0", new Color(1f, 0f, 0f, 1f));
        var first = GarageRig.Spawn();
        // The stored colour changes between the spawns: if both cars used the template's material,
        // the first would turn blue as well.
        ColorPrefString.Write("car_color_0", new Color(0f, 0f, 1f, 1f));
        var second = GarageRig.Spawn();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), first.paint!.color);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), second.paint!.color);
        Assert.NotSame(first.paint, second.paint);
    }

    [Fact]
    public void ANegativeStoredSuspensionReachesTheCarAsTheLeastTravel()
    {
        using var host = GarageRig.Host();
        GarageRig.SetUpCar(0, Color.white, 3, -2f, 1.5f, -0.3f, 0.35f);
        var car = GarageRig.Spawn();
        Assert.Equal(3, GarageRig.MountedSet(car));
        // Only the suspension has a floor: -0.3 is raised to 0.05 and 0.35 stays, while the
        // negative camber of -2 passes unchanged.
        Assert.Equal((-2f, 1.5f, 0.05f, 0.35f), GarageRig.SetUp(car));
    }

    [Fact]
    public void InALevelTheLoaderTakesTheSelectedCarAndTheWheelApplierTheCarLastShown()
    {
        using var host = GarageRig.Host();
        // The two cars get different wheel sets, 4 and 9, so the mounted set tells which index was
        // read.
        GarageRig.SetUpCar(2, Color.white, 4, 0f, 0f, 0.2f, 0.2f);
        GarageRig.SetUpCar(5, Color.white, 9, 0f, 0f, 0.2f, 0.2f);
        ProfileStore.SetInt("car_selected_index", 2);
        VehicleSelect.carIndex = 5;
        var car = GarageRig.Spawn();
        Assert.Equal(4, GarageRig.MountedSet(car));

        var other = GarageRig.Spawn();
        // Added to a car the loader has already given set 4, so a 9 after the step can only come
        // from this applier.
        var wheels = other.gameObject.AddComponent<WheelsKVO>();
        host.Step();
        Assert.Equal(9, GarageRig.MountedSet(other));
    }

    [Fact]
    public void TheSuspensionApplierAppliesTheStoredValuesAgainEachTimeItIsEnabled()
    {
        using var host = GarageRig.Host();
        GarageRig.SetUpCar(0, Color.white, 0, 1f, 2f, 0.1f, 0.3f);
        var car = GarageRig.Spawn();
        var applier = car.gameObject.AddComponent<SuspensionKVO>();
        // One value is changed on the car and another in the profile. Enabling again must undo the
        // first, back to 1, and pick up the second, 0.25.
        VehiclePhysics.SetFrontCamber(car, 7f);
        ProfileStore.SetFloat("rear_suspension_0", 0.25f);
        applier.enabled = false;
        applier.enabled = true;
        Assert.Equal((1f, 2f, 0.1f, 0.25f), GarageRig.SetUp(car));
    }

    [Fact]
    public void AWheelSetOutsideTheListReadsAsSetZeroWithAWarningAndTheLoaderGoesOnToCamberAndSuspension()
    {
        using var host = GarageRig.Host();
        // Set 99 does not exist. The camber and suspension differ from the defaults, so their
        // arrival shows that the loader went on past the bad set.
        GarageRig.SetUpCar(0, new Color(0f, 1f, 0f, 1f), 99, 3f, 3f, 0.3f, 0.3f);
        var car = GarageRig.Spawn();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), car.paint!.color);
        Assert.Equal(0, GarageRig.MountedSet(car));
        Assert.Equal((3f, 3f, 0.3f, 0.3f), GarageRig.SetUp(car));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
        // Exactly one warning may name the key, so a repeated warning fails too.
        Assert.Single(host.Log.TextsAt(LogLevel.Warning), t => t.Contains("\"car_wheels_0\""));
    }
}
