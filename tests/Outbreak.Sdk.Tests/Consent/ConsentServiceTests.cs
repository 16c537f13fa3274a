/*
 * Exercises the consent flow from stored answer to permission for ads. Each test creates its own
 * rig, some with an answer written to prefs beforehand, then runs ConsentInformation.Update
 * followed by ConsentForm.LoadAndShowIfRequired. The outcome is read from the callbacks, the
 * consent status, the form's presence in the scene and CanRequestAds. The order matters, because
 * asking for the form without an update gives an error.
 */
using Outbreak.Engine.Diagnostics;
using Outbreak.Sdk.Consent;
using Outbreak.Sdk.Tests.Ads;

namespace Outbreak.Sdk.Tests.Consent;

public class ConsentServiceTests
{
    /// <summary>Update, then the form step; returns the form's error (or null) once it has called back.</summary>
    private static List<ConsentError?> UpdateAndAsk(SdkRig rig, bool underAge = false)
    {
        // An empty list means the form has not called back, while a single null means it finished
        // without an error. The callback keeps adding to this same list after it is returned, so a
        // caller can click a button later and then look again.
        var results = new List<ConsentError?>();
        ConsentInformation.Update(new ConsentRequest { TagForUnderAgeOfConsent = underAge }, error =>
        {
            Assert.Null(error);
            ConsentForm.LoadAndShowIfRequired(results.Add);
        });
        // Gives the update and the form step time to call back before the caller checks anything.
        rig.Run(0.3f);
        return results;
    }

    [Theory]
    [InlineData("ConsentAccept", "accepted", true)]
    [InlineData("ConsentDecline", "declined", false)]
    public void The_first_update_asks_in_the_form_and_the_answer_is_kept_under_the_services_own_keys(string button, string stored, bool mayRequest)
    {
        using var rig = new SdkRig();
        var results = UpdateAndAsk(rig);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.Status);
        Assert.True(rig.Shown("ConsentForm"));
        // The form is still open, so it has not called back, and ads stay forbidden until there is
        // an answer.
        Assert.Empty(results);
        Assert.False(ConsentInformation.CanRequestAds());

        rig.Session.Click(button);

        // The click closes the form and reports one null. Declining is an answer too, not an
        // error: the status becomes Obtained either way, and only CanRequestAds tells the two
        // apart.
        Assert.Equal([null], results);
        Assert.False(ConsentForm.IsShowing);
        Assert.Null(rig.Session.Find("ConsentForm"));
        Assert.Equal(stored, rig.Session.Prefs.GetString(ConsentInformation.AnswerKey, ""));
        Assert.True(rig.Session.Prefs.HasKey(ConsentInformation.AnsweredAtKey));
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.Status);
        Assert.Equal(mayRequest, ConsentInformation.CanRequestAds());
    }

    [Theory]
    [InlineData("accepted", true)]
    [InlineData("declined", false)]
    public void A_kept_answer_shows_no_form(string answer, bool mayRequest)
    {
        // The seed stands for an answer kept from an earlier run, so the flow finishes without a
        // click.
        using var rig = new SdkRig(seed: p => p.SetString(ConsentInformation.AnswerKey, answer));
        var results = UpdateAndAsk(rig);

        Assert.Equal([null], results);
        Assert.Null(rig.Session.Find("ConsentForm"));
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.Status);
        Assert.Equal(mayRequest, ConsentInformation.CanRequestAds());
    }

    [Fact]
    public void An_answer_the_service_does_not_understand_is_reported_once_and_asked_again()
    {
        // "maybe" is neither "accepted" nor "declined", so it must count as no answer.
        using var rig = new SdkRig(seed: p => p.SetString(ConsentInformation.AnswerKey, "maybe"));
        UpdateAndAsk(rig);
        Assert.False(ConsentInformation.CanRequestAds());

        Assert.True(rig.Shown("ConsentForm"));
        // The bad value has been read by the update and by CanRequestAds at this point, yet only
        // one error may name the key.
        Assert.Equal(1, rig.Session.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains(ConsentInformation.AnswerKey, StringComparison.Ordinal)));
        rig.Session.Click("ConsentAccept");
        Assert.True(ConsentInformation.CanRequestAds());
    }

    [Fact]
    public void Offline_the_update_fails_and_the_form_without_an_update_refuses()
    {
        using var rig = new SdkRig(offline: true);
        var updateErrors = new List<ConsentError?>();
        var formErrors = new List<ConsentError?>();
        // Called before Update on purpose, so the form must refuse with NotUpdated rather than
        // with the network error.
        ConsentForm.LoadAndShowIfRequired(formErrors.Add);
        ConsentInformation.Update(new ConsentRequest(), updateErrors.Add);
        rig.Run(0.3f);

        Assert.Equal(ConsentError.NetworkError, Assert.Single(updateErrors)!.Code);
        Assert.Equal(ConsentError.NotUpdated, Assert.Single(formErrors)!.Code);
        Assert.Null(rig.Session.Find("ConsentForm"));
    }

    [Fact]
    public void Under_the_age_of_consent_no_form_is_shown_and_ads_may_not_be_requested()
    {
        // The stored "accepted" would allow ads on its own. The under-age tag must outweigh it,
        // which the last assertion shows.
        using var rig = new SdkRig(seed: p => p.SetString(ConsentInformation.AnswerKey, "accepted"));
        var results = UpdateAndAsk(rig, underAge: true);

        Assert.Equal([null], results);
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.Status);
        Assert.False(ConsentInformation.CanRequestAds());
    }

    [Fact]
    public void Reset_forgets_the_answer_so_the_next_update_asks_again()
    {
        using var rig = new SdkRig(seed: p => p.SetString(ConsentInformation.AnswerKey, "accepted"));
        // Must come before the update, which would otherwise find the stored answer and show no
        // form.
        ConsentInformation.Reset();
        UpdateAndAsk(rig);
        Assert.True(rig.Shown("ConsentForm"));
    }
}
