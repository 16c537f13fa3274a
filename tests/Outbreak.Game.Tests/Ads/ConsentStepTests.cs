/*
 * Runs the start-up scene and the ad test scene in a headless session, and checks how the consent
 * answer, a lost connection or a consent error decides what happens to the ads object. Each test
 * starts with Open, which registers the scenes, loads one and steps a frame; the test then clicks
 * objects by name, lets time run and reads texts, log lines and the ad manager. xUnit makes a new
 * instance of the class for each test, so no session is shared, and Dispose closes it.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Game.Ads;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Consent;

namespace Outbreak.Game.Tests.Ads;

/// <summary>The real first scene and ad test screen, over an empty menu scene.</summary>
public sealed class ConsentStepTests : IDisposable
{
    /// <summary>
    /// Null until Open runs, and Dispose uses it without a check, so each test must call Open
    /// first.
    /// </summary>
    private HeadlessSession session = null!;

    private void Open(int scene, bool offline = false, string? answer = null)
    {
        session = new HeadlessSession(scenes =>
        {
            scenes.Register(GameScenes.First, "FirstScene", FirstScene.Build);
            scenes.Register(GameScenes.Menu, "Menu", static () => new SceneObject("MenuMarker"));
            scenes.Register(GameScenes.AdTest, "DemoScene", DemoSceneContent.Build);
        }, new HeadlessSessionOptions { Offline = offline });
        // Stored before the scene loads, so its first frame already finds the answer; null leaves
        // the player unasked.
        if (answer is not null) session.Prefs.SetString(ConsentInformation.AnswerKey, answer);
        session.Load(scene);
        session.Step();
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Searches inactive objects too, since the ads object is switched off until consent is
    /// settled.
    /// </summary>
    private SceneObject AdsObject => session.World.Scenes.AllObjects(includeInactive: true).First(o => o.Name == "ads");

    [Fact]
    public void The_first_scene_waits_for_the_answer_with_the_ads_object_off_and_the_progress_at_0()
    {
        Open(GameScenes.First);
        session.RunFor(3f);

        Assert.True(Brivo.RaiseAdEventsOnMainThread);
        Assert.True(session.IsShown("ConsentForm"));
        Assert.False(AdsObject.ActiveSelf);
        // The manager sits on an object that has not been active yet, so it has not set its
        // instance.
        Assert.Null(AdsManager.Instance);
        Assert.Equal("Waiting for your privacy choice", session.TextOf("ProgressText"));
        Assert.Equal(FirstScene.GameTitle, session.TextOf("Title"));

        session.Click("ConsentAccept");
        session.RunFor(3f);
        Assert.NotNull(AdsManager.Instance);
        // Progress counts from the click and not from the scene's load: 6 s into the scene it
        // still reads a figure starting with 4, and the menu is open 6.1 s after the click.
        Assert.StartsWith("Starting 4", session.TextOf("ProgressText"), StringComparison.Ordinal);
        session.RunFor(3.1f);
        Assert.Equal(GameScenes.Menu, session.World.Scenes.Active.BuildIndex);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "declined")]
    public void Offline_or_declined_the_start_screen_says_it_starts_without_ads(bool offline, string? answer)
    {
        Open(GameScenes.First, offline, answer);
        session.RunFor(1f);

        Assert.False(session.IsShown("ConsentForm"));
        Assert.True(AdsObject.ActiveSelf);
        Assert.StartsWith("Starting without ads", session.TextOf("ProgressText"), StringComparison.Ordinal);
        // Only a stored refusal counts as refused: offline gives false and "declined" gives true,
        // though both show the same text.
        Assert.Equal(!offline, AdsManager.Instance!.consentRefused);
    }

    [Fact]
    public void A_consent_error_switches_the_ads_on_as_if_consent_were_given_and_is_logged_as_an_error()
    {
        Open(GameScenes.First);
        var consent = session.World.Scenes.AllObjects(false).First(o => o.Name == "ConsentManagementSystem").GetComponent<ConsentManagementSystem>()!;

        // Calls the handler directly, as a failed consent request would. No frame is stepped
        // before the checks, so the ads object must be switched on and its manager awake before
        // the call returns.
        consent.OnConsentInfoUpdated(new ConsentError(ConsentError.NetworkError, "no answer from the consent service"));

        Assert.True(AdsObject.ActiveSelf);
        Assert.False(AdsManager.Instance!.consentRefused);
        Assert.Contains(session.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no answer from the consent service", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ad_test_screen_moves_the_large_banner_to_the_top_or_the_bottom_and_stays_in_its_scene()
    {
        Open(GameScenes.AdTest, answer: "accepted");
        session.RunFor(4f);

        session.Click("SetPosTop");
        session.Step(2);
        var large = session.Find(AdsManager.LargeBannerName)!.GetComponent<RectTransform>()!;
        Assert.True(session.IsShown(AdsManager.LargeBannerName));
        Assert.Equal(0f, large.GetScreenRect().Y, 0.5f);
        Assert.Equal(AdPosition.Top, session.World.Scenes.AllObjects(false).First(o => o.Name == "DemoScene").GetComponent<DemoScene>()!.pos);

        session.Click("SetPosBottom");
        session.Step(2);
        Assert.Equal(session.World.Input.WindowSize.Y, large.GetScreenRect().Bottom, 0.5f);

        // Brings the run to over 8 s, longer than the first scene takes to open the menu, so a
        // countdown running here would have left the scene.
        session.RunFor(4f);
        Assert.Equal(GameScenes.AdTest, session.World.Scenes.Active.BuildIndex);
        Assert.Equal(DemoSceneContent.NoRewardYet, session.TextOf("rewardedTxt"));
    }
}
