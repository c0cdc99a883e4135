/*
 * Exercises the profile store through its public face: typed reads and writes, when the file is
 * written, what is rejected, and how unreadable, newer or unsavable files are handled. Most tests
 * change values, step a host so that the frame's end starts a save, call WaitForSave, and then
 * open the same folder again to see what reached the disk. Opening while the host still runs gives
 * a copy to read, so tests that need an owner dispose the first store beforehand. Each test works
 * in a temporary folder of its own.
 */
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
        // Nothing has been set, so the type asked for decides the value: 0, 0f or empty text. The
        // next line shows that a default passed by the caller replaces it.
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

    /// <summary>
    /// These are suffixes, so the empty one gives the valid key "key " and not an empty key, which
    /// the store rejects. The others hold characters JSON must escape, text beyond ASCII, a path
    /// that must not be taken for one, and 5000 characters.
    /// </summary>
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
            // Writes in the first frame alone, so the single step below covers both the change and
            // the save it starts.
            if (Time.frameCount != 1) return;
            ProfileStore.SetInt(k + " int", int.MinValue);
            ProfileStore.SetFloat(k + " float", -0.1f);
            ProfileStore.SetFloat(k + " nan", float.NaN);
            ProfileStore.SetFloat(k + " inf", float.PositiveInfinity);
            ProfileStore.SetString(k + " text", "value " + suffix);
        };
        host.Step();
        host.Profile.WaitForSave();

        // Read back from disk while the game is still running (as a second game would): the frame's end wrote it.
        using var reopened = ProfileFile.Open(_dir, new Log());
        // The values are picked for what a text format can lose: the lowest int, a float with no
        // exact decimal form, and two floats JSON has no number for.
        Assert.Equal(int.MinValue, reopened.GetInt(k + " int"));
        Assert.Equal(-0.1f, reopened.GetFloat(k + " float"));
        // NaN is not equal to itself under ==, so it is tested with IsNaN.
        Assert.True(float.IsNaN(reopened.GetFloat(k + " nan")));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat(k + " inf"));
        Assert.Equal("value " + suffix, reopened.GetString(k + " text"));
        // Five keys share the same start, so a count of 5 shows that none was merged, cut short or
        // added.
        Assert.Equal(5, reopened.Count);
    }

    [Fact]
    public void WritesOnlyAtTheEndOfAFrameThatChangedSomethingAndOnQuit()
    {
        var host = HostOnDisk();
        host.Step();
        // A frame without changes must not create the file, and the set that follows must not
        // either until its frame ends.
        Assert.False(File.Exists(ProfilePath));
        host.Profile.SetInt("level", 2);
        Assert.False(File.Exists(ProfilePath));
        host.Step();
        host.Profile.WaitForSave();
        Assert.True(File.Exists(ProfilePath));

        // With the file gone, any save would bring it back, so its absence after the next frame
        // shows that setting an equal value starts none.
        File.Delete(ProfilePath);
        host.Profile.SetInt("level", 2); // the same value is no change
        host.Step();
        host.Profile.WaitForSave();
        Assert.False(File.Exists(ProfilePath));

        host.Profile.SetString("name", "drifter");
        // No step follows the change, so disposing the host has to save it. The level comes back
        // as well, although its file was deleted, because a save writes the whole store and not
        // just what changed.
        host.Dispose();
        using var reopened = ProfileFile.Open(_dir, new Log());
        Assert.Equal(("drifter", 2), (reopened.GetString("name"), reopened.GetInt("level")));
        Assert.Empty(Directory.GetFiles(_dir, "profile.json.tmp*"));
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
        // The store is opened on disk without a host, so the test calls Flush itself where a
        // frame's end would otherwise save.
        var store = ProfileFile.Open(_dir, log);
        store.SetString("kept", "yes");
        // The rejected texts aim at the existing key "kept", to show that its old value survives.
        // The long one is a single character over the limit. A lone surrogate has no valid UTF-8
        // form, so it could not be written and read back unchanged.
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
        // Saving after a rejection shows that the refused value did not wait in memory to reach
        // the file later.
        store.Flush();
        store.Dispose();
        using var reopened = ProfileFile.Open(_dir, new Log());
        Assert.Equal("yes", reopened.GetString("kept"));
    }

    /// <summary>
    /// Covers text that is not JSON, an empty file, a root that is not an object, missing entries,
    /// a version that is not a number, and JSON cut off within an entry. In each case the whole
    /// file is given up.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1}")]
    [InlineData("{\"version\": \"one\", \"entries\": []}")]
    [InlineData("{\"version\": 1, \"entries\": [{\"key\": \"a\", \"type\": \"int\", \"val")]
    public void AnUnreadableFileIsKeptAsideReportedWithItsPathAndTheGameStartsFreshSayingSo(string content)
    {
        File.WriteAllText(ProfilePath, content);
        var host = HostOnDisk();
        Assert.Equal(0, host.Profile.Count);
        // The one error must give both the profile's path and the full path of the kept file,
        // while the notice below shows the player the file name alone.
        var error = Assert.Single(host.Log.TextsAt(LogLevel.Error));
        Assert.Contains(ProfilePath, error);
        var aside = Assert.Single(Directory.GetFiles(_dir, "profile.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, error);
        host.Step();
        Assert.Equal($"Your saved progress could not be read. It was kept as {Path.GetFileName(aside)}. The game started fresh.", host.Notices.Current);

        // Setting the old file aside must leave the folder fit for saving. The reopened store logs
        // nothing, so the fresh file is complete and the kept one causes no second report.
        host.Profile.SetInt("fresh", 1);
        host.Step();
        host.Profile.WaitForSave();
        host.Dispose();
        var log = new Log();
        using var reopened = ProfileFile.Open(_dir, log);
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{\"key\": \"bad\", \"type\": \"float\", \"value\": null}", "'bad' is a float entry without a number")]
    [InlineData("{\"key\": \"bad\", \"type\": \"string\", \"value\": 5}", "'bad' is a string entry without text")]
    [InlineData("{\"key\": \"bad\", \"type\": \"int\", \"value\": \"x\"}", "'bad' is an int entry without a whole number")]
    [InlineData("{\"key\": \"bad\", \"type\": \"colour\", \"value\": 1}", "'bad' has the unknown type 'colour'")]
    [InlineData("{\"type\": \"int\", \"value\": 1}", "it has no key")]
    [InlineData("17", "it is a number, not an entry")]
    public void AnEntryThatCannotBeReadIsSkippedAndTheRestIsKept(string entry, string problem)
    {
        // The text begins with a byte order mark, which the reader has to accept. The encoding is
        // created with false so that it adds no mark of its own and the file holds exactly one.
        var content = "\uFEFF{\"version\": 1, \"entries\": [{\"key\": \"money\", \"type\": \"int\", \"value\": 73000}, "
                      + entry + ", {\"key\": \"name\", \"type\": \"string\", \"value\": \"drifter\"}]}";
        File.WriteAllText(ProfilePath, content, new UTF8Encoding(false));
        using var host = HostOnDisk();
        Assert.Equal((73000, "drifter", 2), (host.Profile.GetInt("money"), host.Profile.GetString("name"), host.Profile.Count));
        var errors = host.Log.TextsAt(LogLevel.Error);
        Assert.Contains($"Profile '{ProfilePath}': entry 1 skipped: {problem}.", errors);
        // The file as it was stays beside the profile, since the next save leaves the entry out.
        var aside = Assert.Single(Directory.GetFiles(_dir, "profile.json.unreadable-*"));
        // Bytes are compared because reading the file as text would drop the byte order mark and
        // hide its loss.
        Assert.Equal(new UTF8Encoding(false).GetBytes(content), File.ReadAllBytes(aside));
        Assert.Null(host.Profile.SaveProblem);
    }

    [Fact]
    public void ANewerProfileIsNeverOverwrittenTheGamePlaysOnACopy()
    {
        // Version 2 and the extra garage member stand for a format this game does not fully know.
        // The money entry is still read, but a save would drop the garage, so none may happen.
        const string newer = "{\"version\": 2, \"entries\": [{\"key\": \"money\", \"type\": \"int\", \"value\": 9000}], \"garage\": {}}";
        File.WriteAllText(ProfilePath, newer);
        // The block ends before the file is compared, so the save on quitting is covered as well
        // as those at the frames' ends.
        using (var host = HostOnDisk())
        {
            Assert.Equal(9000, host.Profile.GetInt("money"));
            host.Profile.SetInt("money", 1);
            host.RunFrames(3);
            Assert.Equal(1, host.Profile.GetInt("money"));
            host.Step();
            Assert.StartsWith("Progress is not being saved: the saved progress is from a newer version of the game (profile version 2)", host.Notices.Current);
        }
        Assert.Equal(newer, File.ReadAllText(ProfilePath));
        // The lock file is the one addition: a newer profile is neither kept as an unreadable copy
        // nor left with a temporary file beside it.
        Assert.Equal(["profile.json", "profile.lock"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AProfileThatCannotBeSavedSaysSoOnceRetriesLaterAndSavesOnceItCan()
    {
        // A folder where the temporary file goes fails every save, as a read-only folder does.
        var tmp = ProfilePath + ".tmp-" + Environment.ProcessId;
        // The process id in the name matters: it makes this the very path that this process's
        // saves write to first.
        Directory.CreateDirectory(tmp);
        var backend = new HeadlessBackend();
        using var host = new EngineHost(backend, new EngineOptions { ProfileDirectory = _dir });
        host.AddService(new Journal());
        var writer = new GameObject("writer").AddComponent<Probe>();
        writer.update = () => ProfileStore.SetInt("frame", Time.frameCount);
        // The component changes the store on each frame, so there is something to save throughout
        // the five seconds, yet the failure may be logged just once.
        host.RunSeconds(5f);
        host.Profile.WaitForSave();
        // One more step after the wait lets the host take up the result of the last attempt before
        // the log and the notice are read.
        host.Step();

        var errors = host.Log.TextsAt(LogLevel.Error);
        Assert.Single(errors);
        Assert.StartsWith($"Profile could not be saved to '{ProfilePath}': '{Path.GetFileName(tmp)}' is a folder", errors[0]);
        Assert.Equal($"Progress is not being saved: '{Path.GetFileName(tmp)}' is a folder, so nothing can be written in its place", host.Notices.Current);
        Assert.False(File.Exists(ProfilePath));

        Directory.Delete(tmp);
        // Runs just past the retry delay, so at least one new attempt falls due after the obstacle
        // is gone.
        host.RunSeconds((float)ProfileFile.RetryDelay + 0.1f);
        host.Profile.WaitForSave();
        Assert.Null(host.Profile.SaveProblem);
        Assert.Contains($"Profile saved to '{ProfilePath}' again.", host.Log.TextsAt(LogLevel.Info));
        using var reopened = ProfileFile.Open(_dir, new Log());
        // Five seconds at 1/60 s a frame are about 300 frames, so a higher number must have been
        // saved after the folder was deleted.
        Assert.True(reopened.GetInt("frame") > 300);
    }

    [Fact]
    public void AProfileThatIsAFolderIsNotSavedAndTheGamePlaysOn()
    {
        // Here the profile's own path is blocked, not the temporary file's. The value must stay
        // usable in memory while the notice gives the cause.
        Directory.CreateDirectory(ProfilePath);
        using var host = HostOnDisk();
        host.Profile.SetInt("money", 5);
        host.RunFrames(2);
        Assert.Equal(5, host.Profile.GetInt("money"));
        Assert.Equal("Progress is not being saved: 'profile.json' is a folder", host.Notices.Current);
    }

    [Fact]
    public void SavesRunOneAtATimeAndChangesMadeMeanwhileGoIntoTheNext()
    {
        using var host = HostOnDisk();
        // The loop does not wait for saves, so several frames' changes may pass while one is
        // running. They may share a later save, but the last value must not be lost.
        for (int i = 1; i <= 50; i++)
        {
            host.Profile.SetInt("frame", i);
            host.Step();
        }
        host.Profile.WaitForSave();
        // The first wait ends the save under way, this step starts one for any changes left over,
        // and the second wait ends that.
        host.Step();
        host.Profile.WaitForSave();
        Assert.False(host.Profile.IsDirty);
        using var reopened = ProfileFile.Open(_dir, new Log());
        Assert.Equal(50, reopened.GetInt("frame"));
        Assert.Empty(Directory.GetFiles(_dir, "profile.json.tmp*"));
    }

    [Fact]
    public void EveryUnreadableFileIsKept()
    {
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(ProfilePath, $"garbage {i}");
            // Each store is disposed at once, so the next one owns the folder and may set its file
            // aside. Three opens in quick succession also show that the kept names do not collide.
            ProfileFile.Open(_dir, new Log()).Dispose();
        }
        // Sorted because GetFiles promises no order.
        var kept = Directory.GetFiles(_dir, "profile.json.unreadable-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "garbage 0", "garbage 1", "garbage 2" }, kept);
    }

    [Theory]
    [InlineData("profile.json.tmp")]
    [InlineData("profile.json.tmp-999999")]
    public void AnUnfinishedTemporaryFileFromACrashIsIgnoredAndRemoved(string name)
    {
        using (var store = ProfileFile.Open(_dir, new Log()))
        {
            store.SetInt("coins", 10);
            store.Flush();
        }
        // A beginning of a profile, as a save cut short would leave it. The finished profile.json
        // beside it must win, and the leftover must go without a line in the log.
        File.WriteAllBytes(Path.Combine(_dir, name), Encoding.UTF8.GetBytes("{\"version\": 1, \"entr"));
        var log = new Log();
        using var reopened = ProfileFile.Open(_dir, log);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(Path.Combine(_dir, name)));
    }
}
