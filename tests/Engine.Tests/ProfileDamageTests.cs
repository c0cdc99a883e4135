/*
 * Puts damaged profile bytes in a temporary folder, starts a headless host on it and checks the
 * progress, the log, the on-screen notice and the files left beside the profile. The bytes are
 * written before the host is built, because building it loads them, and the host is stepped before
 * a notice is read. The entry tests build their input with Around, which sets one bad entry
 * between two good ones to show whether reading goes on past it. The random test leaves the host
 * out and hands its bytes straight to ProfileFileReader.Read.
 */
using System.Text;

namespace Countersteer.Engine.Tests;

/// <summary>Whatever bytes the profile holds, the start ends in read, read with entries skipped, or set aside, and says which.</summary>
public sealed class ProfileDamageTests : IDisposable
{
    /// <summary>
    /// The tests append the kept file's name and a full stop, so the notice has to name the copy
    /// that is really in the folder.
    /// </summary>
    private const string Skipped = "Some saved progress could not be read and was left out. A copy of the file was kept as ";
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty folder and
    /// cannot count copies kept by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-damage-").FullName;
    private string ProfilePath => Path.Combine(_dir, "profile.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private EngineHost HostOnDisk() => new(new HeadlessBackend(), new EngineOptions { ProfileDirectory = _dir });

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A profile with "money" 6000 and "name" around one entry whose key, type or value is <paramref name="entry"/>.</summary>
    private static byte[] Around(byte[] entry) =>
    [
        .. Bytes("{\"version\": 1, \"entries\": [{\"key\": \"money\", \"type\": \"int\", \"value\": 6000}, "),
        .. entry,
        .. Bytes(", {\"key\": \"name\", \"type\": \"string\", \"value\": \"drifter\"}]}"),
    ];

    private static readonly byte[] LoneHalf = [0xED, 0xA0, 0x80]; // a surrogate written as UTF-8: not UTF-8

    /// <summary>
    /// Each row holds a label, the file's bytes and the expected outcome. Damage inside the text of
    /// one entry costs that entry alone, while bytes that break the JSON structure, or spoil the
    /// name of the entries list, set the whole file aside. A spoiled version name still counts as
    /// read. A complete surrogate pair and quoted NaN or infinity are ordinary values, listed so
    /// that stricter checks do not start refusing them.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedBytes => new()
    {
        { "escaped lone surrogate in a key", Around(Bytes("{\"key\": \"a\\ud800\", \"type\": \"int\", \"value\": 1}")), "skipped" },
        { "escaped lone low surrogate in a key", Around(Bytes("{\"key\": \"\\udc00b\", \"type\": \"int\", \"value\": 1}")), "skipped" },
        { "escaped lone surrogate in a type", Around(Bytes("{\"key\": \"a\", \"type\": \"in\\ud800t\", \"value\": 1}")), "skipped" },
        { "escaped lone surrogate in a text", Around(Bytes("{\"key\": \"a\", \"type\": \"string\", \"value\": \"x\\ud800\"}")), "skipped" },
        { "escaped lone surrogate in a float", Around(Bytes("{\"key\": \"a\", \"type\": \"float\", \"value\": \"\\ud800\"}")), "skipped" },
        { "escaped lone surrogate in a name", Around(Bytes("{\"ke\\ud800y\": \"a\", \"type\": \"int\", \"value\": 1}")), "skipped" },
        { "ED A0 80 in a key", Around([.. Bytes("{\"key\": \"a"), .. LoneHalf, .. Bytes("\", \"type\": \"int\", \"value\": 1}")]), "skipped" },
        { "ED A0 80 in a type", Around([.. Bytes("{\"key\": \"a\", \"type\": \"int"), .. LoneHalf, .. Bytes("\", \"value\": 1}")]), "skipped" },
        { "ED A0 80 in a text", Around([.. Bytes("{\"key\": \"a\", \"type\": \"string\", \"value\": \""), .. LoneHalf, .. Bytes("\"}")]), "skipped" },
        { "ED A0 80 in a name", Around([.. Bytes("{\"key\": \"a\", \"ty"), .. LoneHalf, .. Bytes("pe\": \"int\", \"value\": 1}")]), "skipped" },
        { "overlong C0 AF in a text", Around([.. Bytes("{\"key\": \"a\", \"type\": \"string\", \"value\": \""), 0xC0, 0xAF, .. Bytes("\"}")]), "skipped" },
        { "a lone FF in a text", Around([.. Bytes("{\"key\": \"a\", \"type\": \"string\", \"value\": \"x"), 0xFF, .. Bytes("\"}")]), "skipped" },
        { "a cut-off sequence in a key", Around([.. Bytes("{\"key\": \"a"), 0xE2, 0x82, .. Bytes("\", \"type\": \"int\", \"value\": 1}")]), "skipped" },
        { "ED A0 80 in the entries' name", Bytes("{\"version\": 1, \"entr").Concat(LoneHalf).Concat(Bytes("ies\": []}")).ToArray(), "set aside" },
        { "escaped lone surrogate in the version's name", Bytes("{\"vers\\ud800ion\": 1, \"entries\": []}"), "read" },
        { "ED A0 80 outside any text", Around([.. Bytes("{\"key\": \"a\", \"type\": \"int\", \"value\": 1"), .. LoneHalf, .. Bytes("}")]), "set aside" },
        { "an escaped surrogate pair", Around(Bytes("{\"key\": \"car \\ud83d\\ude97\", \"type\": \"int\", \"value\": 1}")), "read" },
        { "NaN and infinities", Around(Bytes("{\"key\": \"a\", \"type\": \"float\", \"value\": \"NaN\"}, {\"key\": \"b\", \"type\": \"float\", \"value\": \"-Infinity\"}")), "read" },
        { "cut in the middle of a character", Bytes("{\"version\": 1, \"entries\": [{\"key\": \"\u00fc").SkipLast(1).ToArray(), "set aside" },
        { "a NUL byte", Around([.. Bytes("{\"key\": \"a\", \"type\""), 0, .. Bytes(": \"int\", \"value\": 1}")]), "set aside" },
    };

    /// <summary>
    /// The row's third value picks the assertions, and its first is a label that names the case in
    /// the test's output.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void DamagedBytesAreReadSkippedOrSetAsideAndThePlayerIsTold(string what, byte[] bytes, string outcome)
    {
        File.WriteAllBytes(ProfilePath, bytes);
        using var host = HostOnDisk();
        host.Step();
        // The part of the name after the dash is left open by the wildcard; the cases below check
        // the number of copies and their content instead.
        var kept = Directory.GetFiles(_dir, "profile.json.unreadable-*");
        switch (outcome)
        {
            // The values are not compared in this case, because the rows that end here hold
            // different entries.
            case "read":
                Assert.Empty(kept);
                Assert.Null(host.Notices.Current);
                Assert.Empty(host.Log.TextsAt(LogLevel.Error));
                break;
            case "skipped":
                // Money stands before the damaged entry and name after it, so finding both shows
                // that reading resumed behind the damage. The count of 2 shows that nothing of the
                // damaged entry got in.
                Assert.Equal((6000, "drifter"), (host.Profile.GetInt("money"), host.Profile.GetString("name")));
                Assert.Equal(2, host.Profile.Count);
                // Compared as bytes, because invalid UTF-8 would not survive being decoded and
                // encoded again. Assert.Single also proves that the kept[0] used next exists.
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
                Assert.Equal(Skipped + Path.GetFileName(kept[0]) + ".", host.Notices.Current);
                // Entries are numbered from zero: money is 0, so the damaged one is 1. The reason
                // after the colon is left open here and checked word for word with BadEntries.
                Assert.Contains(host.Log.TextsAt(LogLevel.Error), e => e.StartsWith($"Profile '{ProfilePath}': entry 1 skipped: ", StringComparison.Ordinal));
                break;
            case "set aside":
                Assert.Equal(0, host.Profile.Count);
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
                // The file is moved here, not copied as for a skipped entry: its bytes are found
                // under the kept name and profile.json is gone.
                Assert.False(File.Exists(ProfilePath));
                Assert.StartsWith("Your saved progress could not be read.", host.Notices.Current);
                break;
            // A misspelled outcome in a row fails the test instead of passing without any
            // assertion.
            default: throw new ArgumentException(what);
        }
        // Trouble with reading must not be reported as trouble with saving, whichever outcome was
        // reached.
        Assert.Null(host.Profile.SaveProblem);
    }

    /// <summary>A profile as the game leaves one: career, garage and settings keys of all three types.</summary>
    private static byte[] RealisticProfile()
    {
        var store = ProfileFile.InMemory();
        var keys = new Dictionary<string, object>
        {
            ["money"] = 73000, ["PlayerName"] = "Drifter Ünï 🚗", ["slected_car_id"] = 1, ["userConsent"] = 1,
            ["WinterScene"] = 41250, ["DesertScene"] = 12000, ["Winter_0"] = 3, ["Winter_1"] = 2, ["Desert_0"] = 1,
            ["car0color"] = "0.85,0.1,0.1,1", ["car1color"] = "0.1,0.2,0.9,1", ["MusicVolume"] = 0.75f, ["Sensitivity"] = float.NaN,
            ["camera"] = 2, ["RoomName"] = "night \"crew\"\\city", ["lastFrame"] = float.PositiveInfinity,
        };
        // Keys go into the JSON as they are, so a key added above must not need escaping. Text
        // values pass through JsonSerializer, which adds the quotes and escapes. Floats are
        // written as quoted invariant text because JSON has no number for NaN or Infinity; 0.75f
        // becomes "0.75".
        var entries = string.Join(",\n", keys.Select(kv => kv.Value switch
        {
            int i => $"    {{ \"key\": \"{kv.Key}\", \"type\": \"int\", \"value\": {i} }}",
            float f => $"    {{ \"key\": \"{kv.Key}\", \"type\": \"float\", \"value\": \"{f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}\" }}",
            string t => $"    {{ \"key\": \"{kv.Key}\", \"type\": \"string\", \"value\": {System.Text.Json.JsonSerializer.Serialize(t)} }}",
            _ => throw new InvalidOperationException(),
        }));
        return Bytes("{\n  \"version\": 1,\n  \"entries\": [\n" + entries + "\n  ]\n}");
    }

    [Fact]
    public void TwoThousandRandomDamagesOfARealProfileNeverEndInAnException()
    {
        var good = RealisticProfile();
        // The fixed seed repeats the same damages on each run, so a failure can be reproduced.
        var random = new Random(24);
        var outcomes = new Dictionary<string, int>();
        for (int n = 0; n < 2000; n++)
        {
            // When n is 4, 9, 14 and so on, 400 times in all, the profile is cut to a random
            // length from 0 to one byte short of whole. The other 1600 rounds overwrite one byte,
            // possibly with the value it already had. The clone keeps that change out of good,
            // which later rounds start from.
            byte[] bytes = n % 5 == 4 ? good[..random.Next(good.Length)] : (byte[])good.Clone();
            if (n % 5 != 4) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            // An exception thrown here fails the test, so damage has to come back through the
            // result. Entries that could be read arrive in values.
            var read = ProfileFileReader.Read(bytes, values, new Log(), "p");
            // Unreadable is asked first, so a file that was given up counts as set aside even if
            // entries had been skipped before that.
            string outcome = read.Unreadable is not null ? "set aside" : read.Skipped > 0 ? "skipped" : "read";
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            // Every string read is text a save can write back.
            Assert.All(values, kv => Assert.True(ProfileFileReader.IsWellFormed(kv.Key) && (kv.Value is not string s || ProfileFileReader.IsWellFormed(s))));
        }
        // All three outcomes have to occur, or the damages would be too mild or too harsh to
        // exercise each path. The message lists how often each one came up.
        Assert.True(outcomes.Count == 3, string.Join(", ", outcomes));
    }

    /// <summary>
    /// Pairs an entry with the exact reason logged for it. An int must be whole and fit 32 bits, so
    /// 1000000000000 and 5000.5 both fail. A float must be quoted text, so a bare 1.5 is refused. A
    /// missing type is reported as the unknown type '', and an empty key gets a different reason
    /// from a missing one.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "{\"key\": \"bad\", \"type\": \"int\", \"value\": 1000000000000}", "'bad' is an int entry without a whole number" },
        { "{\"key\": \"bad\", \"type\": \"int\", \"value\": null}", "'bad' is an int entry without a whole number" },
        { "{\"key\": \"bad\", \"type\": \"int\", \"value\": 5000.5}", "'bad' is an int entry without a whole number" },
        { "{\"key\": \"bad\", \"type\": \"int\", \"value\": \"x\"}", "'bad' is an int entry without a whole number" },
        { "{\"key\": \"bad\", \"type\": \"float\", \"value\": null}", "'bad' is a float entry without a number" },
        { "{\"key\": \"bad\", \"type\": \"float\", \"value\": 1.5}", "'bad' is a float entry without a number" },
        { "{\"key\": \"bad\", \"type\": \"string\", \"value\": 5}", "'bad' is a string entry without text" },
        { "{\"key\": \"bad\", \"type\": \"colour\", \"value\": 1}", "'bad' has the unknown type 'colour'" },
        { "{\"key\": \"bad\", \"value\": 1}", "'bad' has the unknown type ''" },
        { "{\"key\": \"bad\", \"type\": \"int\"}", "'bad' has no value" },
        { "{\"key\": \"\", \"type\": \"int\", \"value\": 1}", "its key is empty" },
        { "{\"type\": \"int\", \"value\": 1}", "it has no key" },
        { "17", "it is a number, not an entry" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AnEntryThatCannotBeReadIsSkippedSaidOnScreenAndItsFileKeptOnceHoweverOftenTheGameStarts(string entry, string problem)
    {
        var bytes = Around(Bytes(entry));
        File.WriteAllBytes(ProfilePath, bytes);
        // Each pass disposes its host before the next begins, which frees the folder for the
        // following start. The damaged file is still in place each time, so a start that kept a
        // copy without looking for an equal one would leave two after the second pass.
        for (int start = 0; start < 3; start++)
        {
            using var host = HostOnDisk();
            host.Step();
            Assert.Equal((6000, "drifter", 2), (host.Profile.GetInt("money"), host.Profile.GetString("name"), host.Profile.Count));
            Assert.Contains($"Profile '{ProfilePath}': entry 1 skipped: {problem}.", host.Log.TextsAt(LogLevel.Error));
            var kept = Assert.Single(Directory.GetFiles(_dir, "profile.json.unreadable-*"));
            Assert.Equal(bytes, File.ReadAllBytes(kept));
            Assert.Equal(Skipped + Path.GetFileName(kept) + ".", host.Notices.Current);
            Assert.Equal(bytes, File.ReadAllBytes(ProfilePath)); // nothing changed, so nothing saved over it yet
        }
    }

    [Fact]
    public void ADifferentDamageIsKeptAsACopyOfItsOwn()
    {
        // Both files hold one null int and differ in the key alone, which is enough for a second
        // copy. The hosts are disposed without a step, so the copies have to be made while the
        // profile is loaded.
        File.WriteAllBytes(ProfilePath, Around(Bytes("{\"key\": \"bad\", \"type\": \"int\", \"value\": null}")));
        HostOnDisk().Dispose();
        File.WriteAllBytes(ProfilePath, Around(Bytes("{\"key\": \"worse\", \"type\": \"int\", \"value\": null}")));
        HostOnDisk().Dispose();
        Assert.Equal(2, Directory.GetFiles(_dir, "profile.json.unreadable-*").Length);
    }

    /// <summary>
    /// The entries are valid in themselves; the mismatch appears when the key is read as another
    /// type. The warning quotes the value held, so "99999999" is shown as a string and is not
    /// converted to an int.
    /// </summary>
    public static TheoryData<string, string, string> WrongTypes => new()
    {
        { "{\"key\": \"money\", \"type\": \"string\", \"value\": \"99999999\"}", "int", "Profile key 'money' holds the string \"99999999\", not an int: it reads as the default." },
        { "{\"key\": \"money\", \"type\": \"float\", \"value\": \"NaN\"}", "int", "Profile key 'money' holds the float NaN, not an int: it reads as the default." },
        { "{\"key\": \"money\", \"type\": \"int\", \"value\": 5}", "string", "Profile key 'money' holds the int 5, not a string: it reads as the default." },
        { "{\"key\": \"money\", \"type\": \"int\", \"value\": 5}", "float", "Profile key 'money' holds the int 5, not a float: it reads as the default." },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void AValueOfAnotherTypeReadsAsTheDefaultWithOneWarningNamingTheKey(string entry, string readAs, string warning)
    {
        File.WriteAllText(ProfilePath, "{\"version\": 1, \"entries\": [" + entry + "]}");
        using var host = HostOnDisk();
        // Three frames of reads must give one warning in total, or a game that reads the key on
        // each frame would flood the log.
        for (int frame = 0; frame < 3; frame++)
        {
            object read = readAs switch
            {
                "int" => host.Profile.GetInt("money"),
                "float" => host.Profile.GetFloat("money"),
                _ => host.Profile.GetString("money"),
            };
            // The cast gives the switch the type object, so 0 stays a boxed int and 0f a boxed
            // float, as in the value read above.
            Assert.Equal(readAs switch { "int" => 0, "float" => 0f, _ => (object)"" }, read);
            host.Step();
        }
        Assert.Equal([warning], host.Log.TextsAt(LogLevel.Warning));
        // A mismatch is a matter for the log; the player is told nothing.
        Assert.Null(host.Notices.Current);
    }

    [Fact]
    public void ARepeatedKeyKeepsTheLastWithAWarningNamingTheKey()
    {
        File.WriteAllText(ProfilePath, "{\"version\": 1, \"entries\": [{\"key\": \"money\", \"type\": \"int\", \"value\": 6000}, "
                                       + "{\"key\": \"name\", \"type\": \"string\", \"value\": \"a\"}, {\"key\": \"money\", \"type\": \"int\", \"value\": 7000}]}");
        using var host = HostOnDisk();
        Assert.Equal(7000, host.Profile.GetInt("money"));
        // Counted from zero, the second money is entry 2, and that position is the one named. A
        // repeat costs no data worth an error, so the error list stays empty.
        Assert.Equal([$"Profile '{ProfilePath}': the key 'money' appears again in entry 2; the last one is kept."], host.Log.TextsAt(LogLevel.Warning));
        Assert.Empty(host.Log.TextsAt(LogLevel.Error));
    }
}
