using System.Text;

namespace Countersteer.Engine.Tests;

public sealed class ProfileStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-profile-").FullName;
    private string ProfilePath => Path.Combine(_dir, "profile.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private EngineHost HostOnDisk()
    {
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ProfileDirectory = _dir });
        host.AddService(new Journal());
        return host;
    }

    [Fact]
    public void AbsentKeysReadZeroOrEmptyOrTheGivenDefault()
    {
        var store = ProfileFile.InMemory();
        Assert.Equal((0, 0f, ""), (store.GetInt("coins"), store.GetFloat("coins"), store.GetString("coins")));
        Assert.Equal((7, 1.5f, "none"), (store.GetInt("coins", 7), store.GetFloat("coins", 1.5f), store.GetString("coins", "none")));
        Assert.False(store.HasKey("coins"));
        store.SetInt("coins", 3);
        Assert.True(store.HasKey("coins"));
        // A key read as another type than it holds gives that type's default.
        Assert.Equal((0f, ""), (store.GetFloat("coins"), store.GetString("coins")));
        store.DeleteKey("coins");
        Assert.False(store.HasKey("coins"));
    }

    public static TheoryData<string> Keys => new()
    {
        "plain", "with spaces", "  padded  ", "Ünïcödé ключ 鍵", "car 🚗", "quote\" back\\slash",
        "new\nline\ttab", "nul\0char", "{\"looks\":[\"like json\"]}", "../../not/a/path", "", new string('k', 5000),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeysWithAnyCharactersRoundTripThroughTheFile(string suffix)
    {
        using var host = HostOnDisk();
        string k = "key " + suffix;
        var writer = new GameObject("writer").AddComponent<Probe>();
        writer.update = () =>
        {
            if (Time.frameCount != 1) return;
            ProfileStore.SetInt(k + " int", int.MinValue);
            ProfileStore.SetFloat(k + " float", -0.1f);
            ProfileStore.SetFloat(k + " nan", float.NaN);
            ProfileStore.SetFloat(k + " inf", float.PositiveInfinity);
            ProfileStore.SetString(k + " text", "value " + suffix);
        };
        host.Step();

        // Read back from disk while the game is still running: the frame's end wrote it.
        var reopened = ProfileFile.Open(_dir, new Log());
        Assert.Equal(int.MinValue, reopened.GetInt(k + " int"));
        Assert.Equal(-0.1f, reopened.GetFloat(k + " float"));
        Assert.True(float.IsNaN(reopened.GetFloat(k + " nan")));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat(k + " inf"));
        Assert.Equal("value " + suffix, reopened.GetString(k + " text"));
        Assert.Equal(5, reopened.Count);
    }

    [Fact]
    public void WritesOnlyAtTheEndOfAFrameThatChangedSomethingAndOnQuit()
    {
        var host = HostOnDisk();
        host.Step();
        Assert.False(File.Exists(ProfilePath));
        host.Profile.SetInt("level", 2);
        Assert.False(File.Exists(ProfilePath));
        host.Step();
        Assert.True(File.Exists(ProfilePath));

        File.Delete(ProfilePath);
        host.Profile.SetInt("level", 2); // the same value is no change
        host.Step();
        Assert.False(File.Exists(ProfilePath));

        host.Profile.SetString("name", "drifter");
        host.Dispose();
        var reopened = ProfileFile.Open(_dir, new Log());
        Assert.Equal(("drifter", 2), (reopened.GetString("name"), reopened.GetInt("level")));
        Assert.False(File.Exists(ProfilePath + ".tmp"));
    }

    [Theory]
    [InlineData("empty key")]
    [InlineData("null key")]
    [InlineData("null text")]
    [InlineData("text too long")]
    [InlineData("broken surrogate in key")]
    [InlineData("broken surrogate in text")]
    public void RejectedSetsAreReportedAndLeaveTheStoreAsItWas(string what)
    {
        var log = new Log();
        var store = ProfileFile.Open(_dir, log);
        store.SetString("kept", "yes");
        var result = what switch
        {
            "empty key" => store.SetInt("", 1),
            "null key" => store.SetFloat(null!, 1f),
            "null text" => store.SetString("kept", null!),
            "text too long" => store.SetString("kept", new string('x', ProfileFile.MaxStringLength + 1)),
            "broken surrogate in key" => store.SetInt("bad \ud800 key", 1),
            "broken surrogate in text" => store.SetString("kept", "bad \udc00 text"),
            _ => throw new ArgumentException(what),
        };
        Assert.Equal(ProfileWriteResult.Rejected, result);
        Assert.Single(log.TextsAt(LogLevel.Error));
        Assert.Equal(1, store.Count);
        Assert.Equal("yes", store.GetString("kept"));
        store.Flush();
        Assert.Equal("yes", ProfileFile.Open(_dir, new Log()).GetString("kept"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1}")]
    [InlineData("{\"version\": 1, \"entries\": [{\"key\": \"a\", \"type\": \"float\", \"value\": null}]}")]
    [InlineData("{\"version\": 1, \"entries\": [{\"key\": \"a\", \"type\": \"string\", \"value\": 5}]}")]
    [InlineData("{\"version\": 1, \"entries\": [{\"key\": \"a\", \"type\": \"int\", \"value\": \"x\"}]}")]
    [InlineData("{\"version\": 1, \"entries\": [{\"key\": \"a\", \"type\": \"colour\", \"value\": 1}]}")]
    [InlineData("{\"version\": 1, \"entries\": [{\"key\": \"a\", \"type\": \"int\", \"val")]
    public void AnUnreadableFileIsKeptAsideReportedWithItsPathAndTheGameStartsEmpty(string content)
    {
        File.WriteAllText(ProfilePath, content);
        using var host = HostOnDisk();
        Assert.Equal(0, host.Profile.Count);
        var error = Assert.Single(host.Log.TextsAt(LogLevel.Error));
        Assert.Contains(ProfilePath, error);
        var aside = Assert.Single(Directory.GetFiles(_dir, "profile.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, error);

        host.Profile.SetInt("fresh", 1);
        host.Step();
        var log = new Log();
        Assert.Equal(1, ProfileFile.Open(_dir, log).GetInt("fresh"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void EveryUnreadableFileIsKept()
    {
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(ProfilePath, $"garbage {i}");
            ProfileFile.Open(_dir, new Log());
        }
        var kept = Directory.GetFiles(_dir, "profile.json.unreadable-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "garbage 0", "garbage 1", "garbage 2" }, kept);
    }

    [Fact]
    public void AnUnfinishedTemporaryFileFromACrashIsIgnored()
    {
        var store = ProfileFile.Open(_dir, new Log());
        store.SetInt("coins", 10);
        store.Flush();
        File.WriteAllBytes(ProfilePath + ".tmp", Encoding.UTF8.GetBytes("{\"version\": 1, \"entr"));
        var log = new Log();
        var reopened = ProfileFile.Open(_dir, log);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Empty(log.Lines);
    }
}
