/*
 * Exercises Zenko's initialize, load and show calls against the simulated ad service. One listener
 * takes the callbacks of all three and writes each as a line of text, so a test can compare the
 * whole sequence at once. The tests let the rig run some frames between a call and reading what
 * was heard. A placement has to be loaded after initialization and before each show, because a
 * show uses the load up.
 */
using Outbreak.Sdk.Ads;

namespace Outbreak.Sdk.Tests.Ads;

public class ZenkoTests
{
    private sealed class Listener : IZenkoInitializationListener, IZenkoLoadListener, IZenkoShowListener
    {
        public List<string> Heard { get; } = [];

        public void OnInitializationComplete() => Heard.Add("init");

        /// <summary>
        /// Only the error code is kept, here and in the other failure callbacks, so the wording of
        /// a message can change without breaking a test.
        /// </summary>
        public void OnInitializationFailed(ZenkoInitializationError error, string message) => Heard.Add("init failed " + error);

        public void OnPlacementLoaded(string placementId) => Heard.Add("loaded " + placementId);

        public void OnPlacementFailedToLoad(string placementId, ZenkoLoadError error, string message) => Heard.Add("load failed " + error);

        public void OnShowFailure(string placementId, ZenkoShowError error, string message) => Heard.Add("show failed " + error);

        public void OnShowStart(string placementId) => Heard.Add("start");

        public void OnShowClick(string placementId) => Heard.Add("click");

        public void OnShowComplete(string placementId, ZenkoShowCompletionState state) => Heard.Add("complete " + state);
    }

    /// <summary>
    /// The listener comes back with "init" already heard, so a test that compares its full list has
    /// to expect that entry first.
    /// </summary>
    private static Listener Started(SdkRig rig)
    {
        var l = new Listener();
        Zenko.Initialize("5829104", true, l);
        rig.Run(0.2f);
        return l;
    }

    /// <summary>
    /// Blanks around the digits are tolerated, as the last row shows, but blanks alone or a letter
    /// among the digits are refused through the failure callback, not by an exception.
    /// </summary>
    [Theory]
    [InlineData("", "init failed InvalidArgument")]
    [InlineData("  ", "init failed InvalidArgument")]
    [InlineData("58a9", "init failed InvalidArgument")]
    [InlineData(" 5829104 ", "init")]
    public void Initialization_needs_a_game_id_of_digits(string gameId, string heard)
    {
        using var rig = new SdkRig();
        var l = new Listener();
        Zenko.Initialize(gameId, false, l);
        rig.Run(0.2f);
        Assert.Equal([heard], l.Heard);
    }

    [Fact]
    public void A_placement_loads_shows_once_and_completes_when_watched_through_or_skips_when_closed_early()
    {
        using var rig = new SdkRig();
        var l = Started(rig);
        Zenko.Load("Rewarded_Desktop", l);
        rig.Run(1.6f);
        Assert.True(Zenko.IsReady("Rewarded_Desktop"));

        Zenko.Show("Rewarded_Desktop", l);
        // The placement stops being ready within the Show call itself, before a frame has run.
        Assert.False(Zenko.IsReady("Rewarded_Desktop"));
        rig.WatchToEnd();
        rig.Close();

        Zenko.Load("Rewarded_Desktop", l);
        rig.Run(1.6f);
        Zenko.Show("Rewarded_Desktop", l);
        // One second is short of the video's length, so closing now counts as skipped; WatchToEnd
        // above ran past the countdown before the close.
        rig.Run(1f);
        rig.Close();

        Assert.Equal(["init", "loaded Rewarded_Desktop", "start", "complete Completed", "loaded Rewarded_Desktop", "start", "complete Skipped"], l.Heard);
    }

    [Fact]
    public void Loads_and_shows_that_cannot_work_say_why()
    {
        using var rig = new SdkRig();
        var l = new Listener();
        Zenko.Load("Rewarded_Desktop", l);
        Zenko.Show("Rewarded_Desktop", l);
        rig.Step();
        Assert.Equal(["load failed NotInitialized", "show failed NotInitialized"], l.Heard);

        l.Heard.Clear();
        // The listener returned here is dropped: its "init" goes to that one, and l hears only the
        // three failures that follow.
        Started(rig);
        Zenko.Show("Rewarded_Desktop", l);
        Zenko.Load("bad id!", l);
        // Going offline only now keeps the causes apart: the load before it fails for its id, the
        // one after it for the connection.
        rig.Offline = true;
        Zenko.Load("Rewarded_Desktop", l);
        rig.Run(1.6f);
        Assert.Equal(["show failed NotReady", "load failed InvalidArgument", "load failed NoConnection"], l.Heard);
    }

    [Fact]
    public void A_show_over_another_ad_fails_as_already_showing()
    {
        using var rig = new SdkRig();
        var l = Started(rig);
        Zenko.Load("Interstitial_Desktop", l);
        rig.Run(1.6f);
        BrivoRewarded? ad = null;
        BrivoRewarded.Load(BrivoTestUnits.Rewarded, new AdRequest(), (a, _) => ad = a);
        rig.Run(1.6f);
        // Brivo's ad now occupies the screen, so the two ad services have to know of each other
        // for the next show to be refused.
        ad!.Show(_ => { });

        Zenko.Show("Interstitial_Desktop", l);
        rig.Step();

        Assert.Equal("show failed AlreadyShowing", l.Heard[^1]);
        // A refused show does not use up the load, so the placement can still be shown later.
        Assert.True(Zenko.IsReady("Interstitial_Desktop"));
    }
}
