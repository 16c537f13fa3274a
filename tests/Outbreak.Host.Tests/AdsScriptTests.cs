/*
 * Each test makes a temporary data folder and passes it with a script name to Play, which starts
 * the game, fails on a non-zero exit code and returns the output. What a script expects therefore
 * counts through the exit code, and a test adds checks of its own only for what the output must or
 * must not hold. Where there are two launches, their order matters, because the second reads the
 * choices the first stored in the shared folder.
 */
using static Outbreak.Host.Tests.OutbreakProcess;

namespace Outbreak.Host.Tests;

/// <summary>
/// The ad layer's QA scripts (tests/scripts/ads) played by the built game, headless, each run with the
/// same seed so the simulated loads and fills repeat. Scripts that stand for a later launch run on the
/// data folder the one before left.
/// </summary>
public class AdsScriptTests
{
    /// <summary>What a run that touched no ad network never writes.</summary>
    private static readonly string[] AdNetworkWork =
        ["Brivo: initialized", "Zenko: initialized", "Analytics: initialized", "Loading banner ad.", "Loading the ", "Loading Ad: "];

    [Theory]
    [InlineData("demo-rewarded.txt")]
    [InlineData("demo-closed-early.txt")]
    [InlineData("demo-banners.txt")]
    public void An_ad_test_screen_script_passes(string script)
    {
        using var t = new TempDir();
        // These scripts start directly in scene 3; the other tests name no scene.
        Play(t.DataDir, script, "--scene", "3");
    }

    [Fact]
    public void The_store_cash_item_grants_its_cash_after_two_watched_ads_and_not_before()
    {
        using var t = new TempDir();
        Play(t.DataDir, "store-cash.txt");
    }

    [Fact]
    public void Ads_closed_early_count_for_nothing_in_the_remove_ads_offer_and_the_store()
    {
        using var t = new TempDir();
        Play(t.DataDir, "closed-early.txt");
    }

    [Fact]
    public void Dying_in_the_level_shows_the_large_banner()
    {
        using var t = new TempDir();
        Play(t.DataDir, "level-death-banner.txt");
    }

    [Fact]
    public void The_consent_form_shows_on_the_first_launch_only()
    {
        using var t = new TempDir();
        var first = Play(t.DataDir, "first-launch-accept.txt");
        Assert.Contains("Consent: the user accepted", first.Stdout);
        // Needs the folder in which consent was already given; a new one would make this a first
        // launch again.
        var later = Play(t.DataDir, "later-launch.txt");
        // The shorter text leaves out the decision, so a line about any choice by the user would
        // fail here.
        Assert.DoesNotContain("Consent: the user", later.Stdout);
    }

    [Fact]
    public void After_five_ads_through_the_remove_ads_offer_the_next_launch_creates_no_banner()
    {
        using var t = new TempDir();
        var first = Play(t.DataDir, "remove-ads.txt");
        // Shows that a run with ads does write this line, which gives its absence from the next
        // run a meaning.
        Assert.Contains("Loading banner ad.", first.Stdout);
        var next = Play(t.DataDir, "remove-ads-next-launch.txt");
        Assert.DoesNotContain("Loading banner ad.", next.Stdout);
    }

    [Fact]
    public void A_declined_consent_reaches_the_menu_and_asks_nothing_of_the_networks_now_or_at_the_next_launch()
    {
        using var t = new TempDir();
        AssertNoAdWork(Play(t.DataDir, "decline.txt"));
        AssertNoAdWork(Play(t.DataDir, "declined-later.txt"));
    }

    [Fact]
    public void Declining_in_ad_privacy_keeps_this_runs_ads_and_turns_them_off_from_the_next_launch()
    {
        using var t = new TempDir();
        // The output of this run is not searched, since its ads go on until it ends; only the next
        // launch must be free of them.
        Play(t.DataDir, "privacy-decline.txt");
        AssertNoAdWork(Play(t.DataDir, "privacy-declined-next-launch.txt"));
    }

    [Fact]
    public void Minimising_and_restoring_the_window_brings_an_app_open_ad_and_losing_the_focus_alone_does_not()
    {
        using var t = new TempDir();
        // Splitting on the line feed can leave a carriage return at the end of a line, so each is
        // trimmed before its ending is compared. Exactly one line may match.
        var run = Play(t.DataDir, "minimise-app-open.txt");
        // One return to the foreground: the restore, not the focus coming back.
        Assert.Single(run.Stdout.Split('\n'), l => l.TrimEnd().EndsWith(" Here", StringComparison.Ordinal));
    }

    [Fact]
    public void An_offline_start_reaches_the_menu_with_no_form_and_no_load()
    {
        using var t = new TempDir();
        var run = Play(t.DataDir, "offline.txt", "--offline");
        AssertNoAdWork(run);
        // A separate check, because the list of ad network texts holds nothing about consent.
        Assert.DoesNotContain("Consent:", run.Stdout);
    }

    private static void AssertNoAdWork(OutbreakProcess.Result run)
    {
        // Texts are matched as parts of a line, so "Loading the " catches whatever name follows
        // it. Both streams are searched, as a message in either one counts as work done.
        foreach (var text in AdNetworkWork)
        {
            Assert.DoesNotContain(text, run.Stdout);
            Assert.DoesNotContain(text, run.Stderr);
        }
    }

    private static OutbreakProcess.Result Play(string dataDir, string script, params string[] extra)
    {
        // The extra arguments go in before the script, whose name is turned into a full path in
        // the ads folder.
        string[] args = ["--headless", "--seed", "7", "--data-dir", dataDir, .. extra, "--script", Path.Combine(QaScripts.Folder("ads"), script)];
        var r = OutbreakProcess.Run(args);
        // The message names the script and carries its error output, as the exit code alone would
        // not say which expectation failed.
        Assert.True(r.ExitCode == 0, $"{script} exited {r.ExitCode}: {r.Stderr}");
        return r;
    }
}
