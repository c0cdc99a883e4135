/*
 * Loads data assets and object templates from the fixture content folder through a host made by
 * ContentHost. The tests cover shared references, lookup by folder, instancing of templates and
 * the exact errors for faulty files.
 */
namespace Countersteer.Engine.Tests.Content;

public class ResourceFileTests
{
    [Fact]
    public void DataAssetsAreSharedByReferenceEvenInACycle()
    {
        using var host = ContentHost.Create();
        var dry = host.Resources.Load<TrackSettings>("Settings/Dry")!;
        var wet = host.Resources.Load<TrackSettings>("Settings/Wet")!;
        Assert.Equal(("Dry", 0.9f, "Dry"), (dry.name, dry.grip, dry.title));
        // The two assets name each other as fallback, so loading must reuse an asset already begun
        // instead of reading it again without end.
        Assert.Same(wet, dry.fallback);
        Assert.Same(dry, wet.fallback);
        Assert.Same(host.Resources.Load("cell"), dry.bay);
        Assert.Same(dry, Resources.Load<TrackSettings>("Settings/Dry"));
    }

    [Fact]
    public void LoadsByFolderAndMissingResourcesLoadAsNull()
    {
        using var host = ContentHost.Create();
        Assert.Equal(new[] { "Dry", "Wet" }, host.Resources.LoadAll<TrackSettings>("Settings").Select(s => s.name));
        Assert.Equal(new[] { "Pit Box", "cell" }, host.Resources.LoadAll<GameObject>("").Select(g => g.name));
        Assert.Empty(host.Resources.LoadAll<TrackSettings>("Nothing"));
        Assert.Null(host.Resources.Load("Settings/Damp"));
        // A path that climbs out of the resources folder gives null, like a missing name.
        Assert.Null(host.Resources.Load("../scenes/Track"));
    }

    [Fact]
    public void TemplatesNeverRunAndInstanceLikeAnyTemplate()
    {
        using var host = ContentHost.Create();
        var template = host.Resources.Load<GameObject>("cell")!;
        // -1 is the initial value; Awake would have replaced it, with -2 if next were unset.
        Assert.Equal(-1, template.GetComponent<Checkpoint>()!.NextIndexAtAwake);
        Assert.Null(host.FindByPath("cell"));

        var copy = EngineObject.Instantiate(template);
        var gate = copy.transform.Find("Gate")!.GetComponent<Checkpoint>()!;
        // The reference must lead to the copy's own Gate, not to the template's.
        Assert.Same(gate, copy.GetComponent<Checkpoint>()!.next);
        // Awake ran on the copy with next already set, and read the index 2 from it.
        Assert.Equal(2, copy.GetComponent<Checkpoint>()!.NextIndexAtAwake);
    }

    [Theory]
    [InlineData("Faulty/Asset", "content/resources/Faulty/Asset.yaml:2: field 'grip' of TrackSettings: expected a number, got 'sticky'")]
    [InlineData("Faulty/Pointer", "content/resources/Faulty/Pointer.yaml:2: field 'bay' of TrackSettings: a data asset can refer only to resources (\"res:PATH\"), got 'Track/Start'")]
    public void BrokenResourceFilesNameFileAndLine(string path, string message)
    {
        using var host = ContentHost.Create();
        Assert.Equal(message, Assert.Throws<ContentException>(() => host.Resources.Load(path)).Message);
    }
}
