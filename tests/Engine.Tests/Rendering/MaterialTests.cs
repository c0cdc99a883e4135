/*
 * Checks how renderers share a material, how one gets a copy of its own, and how keywords and
 * named colours behave. The sharing tests build renderers through one helper inside a test host,
 * while the others work on bare materials. Reading `material` separates a renderer from the shared
 * instance; reading `sharedMaterial` does not.
 */
namespace Countersteer.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Assigns through `sharedMaterial`, so renderers built from one material hold the same
    /// instance.
    /// </summary>
    private static MeshRenderer Obstacle(string name, Material shared)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.shape = PrimitiveType.Cube;
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void ARenderersOwnMaterialTurnsRedAloneWhileTheSharedOneRepaintsTheRest()
    {
        using var host = TestHost.Create();
        var barrier = new Material { name = "Barrier", color = Color.white };
        var hit = Obstacle("hit", barrier);
        var other = Obstacle("other", barrier);
        var third = Obstacle("third", barrier);

        // Reading `material` swaps in a copy before the colour is set, so the red lands on the
        // copy and `barrier` stays white.
        hit.material.color = Color.red;

        Assert.Equal(Color.red, hit.sharedMaterial!.color);
        Assert.NotSame(barrier, hit.sharedMaterial);
        Assert.Same(hit.material, hit.material);
        Assert.Equal(Color.white, barrier.color);
        Assert.Same(barrier, other.sharedMaterial);

        // `_BaseColor` and `color` reach the same value: it is set by name here and read back both
        // ways below.
        barrier.SetColor("_BaseColor", Color.blue);

        Assert.Equal(Color.blue, other.sharedMaterial!.color);
        Assert.Equal(Color.blue, third.sharedMaterial!.GetColor("_BaseColor"));
        Assert.Equal(Color.red, hit.sharedMaterial.color);
    }

    [Fact]
    public void AnInstancedObjectKeepsSharingItsMaterialButGetsItsOwnCopyOnRequest()
    {
        using var host = TestHost.Create();
        var body = new Material { name = "Body" };
        var original = Obstacle("car", body);
        var clone = EngineObject.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;

        Assert.Same(body, clone.sharedMaterial);
        clone.material.color = Color.green;
        Assert.Equal(Color.white, original.sharedMaterial!.color);
    }

    [Fact]
    public void KeywordsSwitchOnAndOffAndEmissionGlowsOnlyWhileOn()
    {
        var brake = new Material { name = "Brake" };
        brake.SetColor("_EmissionColor", Color.red);
        // Taken after the colour is set, so the later increase comes from the keyword alone.
        int v = brake.version;

        Assert.False(brake.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.black, brake.glowColor);

        brake.EnableKeyword("_EMISSION");
        Assert.True(brake.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.red, brake.glowColor);
        Assert.True(brake.version > v);

        brake.EnableKeyword("_DETAIL");
        // Keywords are listed in the order they were enabled.
        Assert.Equal(new[] { "_EMISSION", "_DETAIL" }, brake.shaderKeywords);

        brake.DisableKeyword("_EMISSION");
        // Disabling a keyword that is already off is harmless.
        brake.DisableKeyword("_EMISSION");
        Assert.False(brake.IsKeywordEnabled("_EMISSION"));
        Assert.True(brake.IsKeywordEnabled("_DETAIL"));
        Assert.Equal(Color.black, brake.glowColor);
    }

    [Fact]
    public void NamedColoursReadBackAndUnknownOnesAreKeptToo()
    {
        var m = new Material();
        m.SetColor("_TintColor", Color.cyan);
        m.SetColor("_RimColor", Color.magenta);
        Assert.Equal(Color.cyan, m.GetColor("_TintColor"));
        Assert.True(m.HasProperty("_RimColor"));
        Assert.Equal(Color.magenta, new Material(m).GetColor("_RimColor"));
        Assert.False(m.HasProperty("_Nothing"));
        // `_Color` was not set here, so it reads as the default white.
        Assert.Equal(Color.white, m.GetColor("_Color"));
    }
}
