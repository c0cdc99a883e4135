namespace Countersteer.Engine.Tests.Rendering;

public sealed class RenderContentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "countersteer-render-" + Guid.NewGuid().ToString("N"));

    public RenderContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "resources", "Materials"));
        File.WriteAllText(Path.Combine(_root, "build.txt"), "Yard\n");
        File.WriteAllText(Path.Combine(_root, "resources", "Materials", "Brake.yaml"), """
            asset: Material
            baseColor: [0.5, 0, 0, 1]
            emissionColor: [1, 0, 0, 1]
            emission: true
            """);
        File.WriteAllText(Path.Combine(_root, "scenes", "Yard.yaml"), """
            objects:
              - name: Sun
                rotation: [50, 30, 0]
                components:
                  - Light: {type: Directional, intensity: 1.2}
              - name: Main Camera
                tag: MainCamera
                components:
                  - Camera: {fieldOfView: 50, clearFlags: SolidColor, backgroundColor: [0.1, 0.2, 0.3, 1]}
              - name: Lamp Left
                components:
                  - MeshRenderer: {shape: Cube, materialAsset: res:Materials/Brake}
              - name: Lamp Right
                components:
                  - MeshRenderer: {shape: Sphere, materialAsset: res:Materials/Brake, staticGeometry: true}
            """);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void SceneFilesNameShapesMaterialsCamerasAndLights()
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentRoot = _root, Seed = 1 });
        ContentSetup.Attach(host);
        host.LoadScene("Yard");

        var world = host.Rendering;
        var left = (MeshRenderer)world.Renderers.Single();
        var right = (MeshRenderer)world.StaticRenderers.Single();
        Assert.Same(left.sharedMaterial, right.sharedMaterial);
        Assert.True(left.sharedMaterial!.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(new Color(0.5f, 0, 0, 1), left.sharedMaterial.color);
        Assert.Equal(PrimitiveType.Sphere, right.shape);
        Assert.Same(world.Primitive(PrimitiveType.Cube), left.mesh);

        var cam = Camera.main!;
        Assert.Equal(50f, cam.fieldOfView);
        Assert.Equal(CameraClearFlags.SolidColor, cam.clearFlags);
        Assert.Equal(LightType.Directional, world.Lights.Single().type);
    }
}
