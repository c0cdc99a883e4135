/*
 * Drives the consent service through simulated hosts: request an info update, run the host so the
 * callback arrives, then load and show a form. ConsentService is static, so each test creates its
 * host before using it and disposes it at the end. Tests about the stored answer pass a temporary
 * directory and delete it once the host is gone.
 */
namespace Countersteer.AdsSdk.Tests;

public class ConsentSdkTests
{
    /// <summary>
    /// Status must be Unknown until an update has completed; the region then decides both the
    /// status and whether a form is on offer.
    /// </summary>
    [Theory]
    [InlineData(ConsentRegion.Default, ConsentStatus.NotRequired, false)]
    [InlineData(ConsentRegion.Eea, ConsentStatus.Required, true)]
    public void TheRegionDecidesWhetherConsentIsRequired(ConsentRegion region, ConsentStatus status, bool formAvailable)
    {
        var (host, _) = SdkHost.Create(region: region);
        using var __ = host;
        Assert.Equal(ConsentStatus.Unknown, ConsentService.Status);
        var journal = new Journal();
        // A null error means success, so the single entry "updated" proves that the callback ran
        // once and without an error.
        ConsentService.RequestInfoUpdate(new ConsentRequest(), e => journal.Add(e is null ? "updated" : e.Message));
        host.RunSeconds(0.5f);

        Assert.Equal(new[] { "updated" }, journal.Entries);
        // The update callback must arrive on a thread other than the one running the test, so game
        // code cannot assume it is on the main thread there.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, journal.Threads);
        Assert.Equal(status, ConsentService.Status);
        Assert.Equal(formAvailable, ConsentService.IsConsentFormAvailable());
    }

    /// <summary>
    /// Obtained means answered, not agreed: both buttons lead to that status, and only ConsentGiven
    /// tells them apart.
    /// </summary>
    [Theory]
    [InlineData("consent", true)]
    [InlineData("do_not_consent", false)]
    public void TheAnswerIsKeptInTheSdksOwnFileAndEndsTheRequirement(string button, bool consent)
    {
        var dir = Directory.CreateTempSubdirectory("consent").FullName;
        try
        {
            var (host, sdk) = SdkHost.Create(region: ConsentRegion.Eea, consentDirectory: dir);
            using (host)
            {
                ConsentService.RequestInfoUpdate(new ConsentRequest(), _ => { });
                host.RunSeconds(0.5f);
                ConsentForm? form = null;
                ConsentForm.Load((f, _) => form = f);
                host.RunSeconds(0.5f);
                var dismissed = new Journal();
                form!.Show(e => dismissed.Add(e is null ? "dismissed" : e.Message));
                // The overlay is looked up after a frame has run, and the click likewise gets a
                // frame before its result is checked.
                host.Step();
                var overlay = Assert.IsType<ConsentFormOverlay>(sdk.Overlays.Top);
                host.Click(overlay.Button(button)!);
                host.Step();

                Assert.Equal(new[] { "dismissed" }, dismissed.Entries);
                Assert.Equal(ConsentStatus.Obtained, ConsentService.Status);
                Assert.Equal(consent, sdk.Test.ConsentGiven);
            }

            // A second host on the same directory stands for a restart. No form is shown here, so
            // Obtained instead of Required can only come from what the first host stored.
            var (again, sdk2) = SdkHost.Create(region: ConsentRegion.Eea, consentDirectory: dir);
            using (again)
            {
                ConsentService.RequestInfoUpdate(new ConsentRequest(), _ => { });
                again.RunSeconds(0.5f);
                Assert.Equal(ConsentStatus.Obtained, ConsentService.Status);
                Assert.Equal(consent, sdk2.Test.ConsentGiven);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The journal receives only the early load and the second show. A success there would log
    /// "form" or "shown" and break the comparison, which also fixes the order of the two errors.
    /// </summary>
    [Fact]
    public void AFormCannotBeLoadedBeforeAnUpdateNorShownTwice()
    {
        var (host, _) = SdkHost.Create(region: ConsentRegion.Eea);
        using var __ = host;
        var journal = new Journal();
        ConsentForm.Load((f, e) => journal.Add(e?.Code.ToString() ?? "form"));
        host.RunSeconds(0.5f);
        ConsentService.RequestInfoUpdate(new ConsentRequest(), _ => { });
        host.RunSeconds(0.5f);
        ConsentForm? form = null;
        ConsentForm.Load((f, e) => form = f);
        host.RunSeconds(0.5f);
        // This form is never answered, so the second Show meets one that has been used but not
        // dismissed.
        form!.Show(_ => { });
        form.Show(e => journal.Add(e?.Code.ToString() ?? "shown"));
        host.RunSeconds(0.5f);

        Assert.Equal(new[] { ConsentError.NoForm.ToString(), ConsentError.FormAlreadyUsed.ToString() }, journal.Entries);
    }

    /// <summary>
    /// Whatever the fault, the status falls back to Required, with one warning naming the file and
    /// no logged error. The fault text also selects the file's content by its first word, so
    /// rewording it can change the case.
    /// </summary>
    [Theory]
    [InlineData("corrupt", false)]
    [InlineData("corrupt in a folder where it cannot be moved aside", true)]
    [InlineData("larger than a consent file", false)]
    public void AConsentFileThatCannotBeReadCountsAsNotAnsweredAndTheGameGoesOn(string fault, bool blockAside)
    {
        var dir = Directory.CreateTempSubdirectory("consent").FullName;
        try
        {
            var file = Path.Combine(dir, "consent.json");
            // The oversized file is valid JSON recording a given consent, so its size alone must
            // cause the rejection; if it were read, the status would be Obtained. The other
            // content breaks off inside a literal and cannot be parsed.
            if (fault.StartsWith("larger")) File.WriteAllText(file, "{\"Answered\": true, \"Consent\": true, \"pad\": \"" + new string('x', 70_000) + "\"}");
            else File.WriteAllText(file, "{\"Answered\": tr");
            // A non-empty folder under the aside name stops the move, as a read-only folder would.
            if (blockAside) Directory.CreateDirectory(Path.Combine(file + ".unreadable", "held"));
            var (host, sdk) = SdkHost.Create(region: ConsentRegion.Eea, consentDirectory: dir);
            using (host)
            {
                ConsentService.RequestInfoUpdate(new ConsentRequest(), _ => { });
                host.RunSeconds(0.5f);
                Assert.Equal(ConsentStatus.Required, ConsentService.Status);
                var warning = Assert.Single(host.Log.TextsAt(LogLevel.Warning), w => w.Contains(file));
                // The warning must tell the two outcomes apart: the file was moved aside, or it is
                // still in place because the move failed.
                Assert.Contains(blockAside ? "could not be moved aside" : "the player will be asked again", warning);
                Assert.Empty(host.Log.TextsAt(LogLevel.Error));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
