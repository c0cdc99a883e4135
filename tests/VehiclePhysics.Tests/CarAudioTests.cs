using Countersteer.Engine;

namespace Countersteer.Vehicles.Tests;

public class CarAudioTests
{
    [Fact]
    public void TheEngineNoteFollowsTheRevsAndTheTyresSquealOnlyWhileSliding()
    {
        using var host = TestCars.Host();
        TestCars.Ground();
        var car = TestCars.BareCar(host);
        car.gameObject.AddComponent<CarAudio>();
        var engine = car.transform.Find("Engine Sound")!.GetComponent<AudioSource>()!;
        var tyres = car.transform.Find("Tyre Sound")!.GetComponent<AudioSource>()!;
        host.RunSeconds(1f);
        Assert.True(engine.isPlaying);
        float idlePitch = engine.pitch;
        Assert.Equal(0f, tyres.volume);

        car.SetDriverInput(0f, 1f, 0f, false);
        host.RunUntil(() => car.speed > 60f, 1000);
        Assert.True(engine.pitch > idlePitch * 1.8f, $"{idlePitch} -> {engine.pitch}");
        Assert.True(tyres.volume < 0.05f);

        car.SetDriverInput(-1f, 0f, 0f, true);
        host.RunSeconds(0.5f);
        Assert.True(tyres.volume > 0.2f, $"squeal {tyres.volume}");

        car.StopEngine();
        host.RunSeconds(1f);
        Assert.Equal(0f, engine.volume);
    }
}
