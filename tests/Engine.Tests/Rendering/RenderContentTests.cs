/*
 * Loads a small content folder from disk through a headless engine host and checks what comes out.
 * The constructor writes the folder with pictures, material and texture assets, a build list and
 * one scene. Each test then opens its own host on that root and attaches the content setup before
 * it loads a resource or the scene. `Dispose` removes the folder afterwards.
 */
namespace Countersteer.Engine.Tests.Rendering;

public sealed class RenderContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random suffix gives every test
    /// a folder of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "countersteer-render-" + Guid.NewGuid().ToString("N"));

    public RenderContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "resources", "Materials"));
        File.WriteAllText(Path.Combine(_root, "build.txt"), "Yard\n");
        Directory.CreateDirectory(Path.Combine(_root, "pictures"));
        Directory.CreateDirectory(Path.Combine(_root, "resources", "Pictures"));
        // The file's top row is white and its bottom row black. Textures count rows from the
        // bottom, so pixel (0, 0) is expected to be black.
        File.WriteAllBytes(Path.Combine(_root, "pictures", "stripes.png"),
            TestImages.Png(2, 2, (_, y) => y == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255)));
        // A valid PNG signature followed by three stray bytes: it is recognised as a PNG but
        // cannot be decoded.
        File.WriteAllBytes(Path.Combine(_root, "pictures", "broken.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3 });
        // `file` is relative to the content root, not to the folder of the asset that names it.
        File.WriteAllText(Path.Combine(_root, "resources", "Pictures", "Stripes.yaml"), "asset: Texture2D\nfile: pictures/stripes.png\n");
        File.WriteAllText(Path.Combine(_root, "resources", "Pictures", "Broken.yaml"), "asset: Texture2D\nfile: pictures/broken.png\n");
        // `res:Pictures/Stripes` leads to the texture asset under `resources`, which in turn names
        // the picture file, so loading the road goes through both steps.
        File.WriteAllText(Path.Combine(_root, "resources", "Materials", "Road.yaml"), "asset: Material\ntexture: res:Pictures/Stripes\ntextureScale: [1, 20]\n");
        File.WriteAllText(Path.Combine(_root, "resources", "Materials", "Brake.yaml"), """
            asset: Material
            baseColor: [0.5, 0, 0, 1]
            emissionColor: [1, 0, 0, 1]
            emission: true
            """);
        // The two lamps name the same material but differ in `staticGeometry`, so the test can
        // check both sharing and the split between moving and static renderers.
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

    [Fact]
    public void PictureResourcesReadTheirFileOnFirstUse()
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentRoot = _root });
        ContentSetup.Attach(host);

        var road = Resources.Load<Material>("Materials/Road")!;
        var stripes = road.mainTexture!;
        Assert.Equal((2, 2), (stripes.width, stripes.height));
        Assert.Equal(Color.black, stripes.GetPixel(0, 0));
        Assert.Equal(Color.white, stripes.GetPixel(1, 1));
        Assert.Equal(new System.Numerics.Vector2(1, 20), road.mainTextureScale);

        // The load and the first read of `width` are both inside the lambda, so the test accepts
        // the exception from either. The message must name the picture file.
        var broken = Assert.Throws<InvalidDataException>(() => Resources.Load<Texture2D>("Pictures/Broken")!.width);
        Assert.Contains("pictures/broken.png", broken.Message);
    }

    /// <summary>
    /// Runs after each test, when the host declared with `using` in the test body has already been
    /// disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void SceneFilesNameShapesMaterialsCamerasAndLights()
    {
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentRoot = _root, Seed = 1 });
        ContentSetup.Attach(host);
        host.LoadScene("Yard");

        var world = host.Rendering;
        // `Single` also proves the split: it throws if the static lamp is listed here too, or if
        // the list is empty.
        var left = (MeshRenderer)world.Renderers.Single();
        var right = (MeshRenderer)world.StaticRenderers.Single();
        // Both lamps get the same instance, so a resource named twice in a scene is not loaded as
        // two materials.
        Assert.Same(left.sharedMaterial, right.sharedMaterial);
        Assert.True(left.sharedMaterial!.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(new Color(0.5f, 0, 0, 1), left.sharedMaterial.color);
        Assert.Equal(PrimitiveType.Sphere, right.shape);
        // A shape given by name uses the world's shared cube mesh instead of building one for each
        // renderer.
        Assert.Same(world.Primitive(PrimitiveType.Cube), left.mesh);

        var cam = Camera.main!;
        Assert.Equal(50f, cam.fieldOfView);
        Assert.Equal(CameraClearFlags.SolidColor, cam.clearFlags);
        Assert.Equal(LightType.Directional, world.Lights.Single().type);
    }
}
