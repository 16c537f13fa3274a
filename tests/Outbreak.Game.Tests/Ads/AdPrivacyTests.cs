/*
 * Drives the ad privacy button in the real menu's settings and checks that a changed consent
 * answer is stored and logged at once but leaves the current run as it was. SettingsRig brings
 * each test to the open settings panel with a given launch answer. The tests then press the
 * button, answer the form or find it unavailable, and read the preferences, the texts and the log.
 */
using Outbreak.Game.Ads;
using Outbreak.Sdk.Consent;

namespace Outbreak.Game.Tests.Ads;

/// <summary>"Ad privacy" in the menu's settings: the consent form again, a new answer stored and logged at once, followed from the next launch.</summary>
public class AdPrivacyTests
{
    private static AdsRig SettingsRig(string launchAnswer, bool offline = false)
    {
        // The consent step does not run in the rig, so the stored answer and the consentRefused
        // flag are set separately and have to agree.
        var rig = new AdsRig(realMenu: true, seed: p => p.SetString(ConsentInformation.AnswerKey, launchAnswer));
        rig.Start(consentRefused: launchAnswer == ConsentInformation.Declined);
        // The menu comes 6 s after the first run, so its buttons exist only after this wait. Going
        // offline later lets the run start as an online one.
        rig.Run(6.5f);
        rig.Session.Platform.Offline = offline;
        rig.Session.Click("btn_Setting");
        rig.Run(1.2f);
        return rig;
    }

    /// <summary>
    /// The last column is the notice a rewarded request gives in this same run, or null if an ad
    /// still plays. Declining after an accepted launch leaves ads playing; accepting after a
    /// declined one only changes the notice.
    /// </summary>
    [Theory]
    [InlineData("accepted", "ConsentDecline", "Ads declined from the next launch", "the answer is now \"declined\"; it applies from the next launch", null)]
    [InlineData("declined", "ConsentAccept", "Ads allowed from the next launch", "the answer is now \"accepted\"; it applies from the next launch", AdsManager.NextLaunchTitle)]
    [InlineData("accepted", "ConsentAccept", "Ads allowed", "the answer is \"accepted\", as for this run", null)]
    public void A_new_answer_is_stored_and_logged_now_and_this_run_keeps_the_one_it_started_with(string launchAnswer, string choice, string hint,
        string logged, string? noticeThisRun)
    {
        using var rig = SettingsRig(launchAnswer);
        Assert.Equal(launchAnswer == "accepted" ? "Ads allowed" : "Ads declined", rig.Session.TextOf("txt_AdPrivacy"));

        rig.Session.Click("btn_AdPrivacy");
        rig.Step();
        Assert.True(rig.Session.IsShown("ConsentForm"));
        Assert.Contains("You " + launchAnswer + " earlier. A new answer applies from the next launch.", rig.Session.TextOf("ConsentText"), StringComparison.Ordinal);
        rig.Session.Click(choice);
        rig.Step();

        Assert.False(rig.Session.IsShown("ConsentForm"));
        Assert.Equal(choice == "ConsentAccept" ? "accepted" : "declined", rig.Session.Prefs.GetString(ConsentInformation.AnswerKey));
        Assert.True(rig.Logged("Ad privacy: " + logged));
        Assert.Equal(hint, rig.Session.TextOf("txt_AdPrivacy"));

        // Asking for an ad after the new answer shows which answer the run really follows.
        rig.Manager.ShowRewarded(() => { });
        rig.Step(3);
        if (noticeThisRun is null) Assert.True(rig.Session.IsShown("AdScreen"));
        else Assert.Equal(noticeThisRun, rig.Session.TextOf("adNotP"));
    }

    [Fact]
    public void Offline_the_form_cannot_load_and_a_notice_says_so()
    {
        using var rig = SettingsRig("accepted", offline: true);

        rig.Session.Click("btn_AdPrivacy");
        rig.Step(2);

        Assert.False(rig.Session.IsShown("ConsentForm"));
        Assert.True(rig.Session.IsShown("adNotP"));
        Assert.Equal(AdsManager.OfflineTitle, rig.Session.TextOf("adNotP"));
        Assert.True(rig.Logged("The privacy options form could not be loaded"));
        // A form that never opened must leave the stored answer alone.
        Assert.Equal("accepted", rig.Session.Prefs.GetString(ConsentInformation.AnswerKey));
    }
}
