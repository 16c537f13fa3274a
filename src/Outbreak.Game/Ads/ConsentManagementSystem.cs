using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Platform;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Consent;

namespace Outbreak.Game.Ads;

/// <summary>
/// The consent step of the first scene. Whatever its outcome, it switches on the object that carries the
/// ad manager; when the player declined, the manager is told so first and starts without ads.
/// </summary>
public sealed class ConsentManagementSystem : Component
{
    public const string OfflineReviewText = "Connect to the internet and try again.";

    /// <summary>The object carrying <see cref="AdsManager"/>, inactive until the consent step ends.</summary>
    public SceneObject? ads;

    private sealed class Shared
    {
        public string? LaunchAnswer;
        public bool LaunchAnswerKnown;
    }

    /// <summary>
    /// The consent answer this run's ads follow: the one stored when the consent step ended, or, when no
    /// step ran (the menu started by itself), the one stored when it was first asked for.
    /// </summary>
    public static string? LaunchAnswer
    {
        get
        {
            var s = World.Service<Shared>();
            if (!s.LaunchAnswerKnown) PinLaunchAnswer();
            return s.LaunchAnswer;
        }
    }

    private static void PinLaunchAnswer()
    {
        var s = World.Service<Shared>();
        s.LaunchAnswer = ConsentInformation.Answer;
        s.LaunchAnswerKnown = true;
    }

    /// <summary>
    /// "Ad privacy" in the settings: the consent form again, so the player can change the answer. The new
    /// answer is stored and logged at once; this run's ads keep the answer they started with, the next
    /// launch follows the new one. <paramref name="answered"/> runs once the form is answered.
    /// </summary>
    public static void ReviewConsent(Action? answered = null)
    {
        _ = LaunchAnswer; // pinned before the form can change the stored answer
        ConsentForm.ShowPrivacyOptionsForm(error =>
        {
            if (error is not null)
            {
                Log.Error(error.ToString());
                if (error.Code == ConsentError.NetworkError) AdsManager.Instance?.ShowNotice(AdsManager.OfflineTitle, OfflineReviewText);
                return;
            }
            var answer = ConsentInformation.Answer;
            Log.Info(answer == LaunchAnswer
                ? "Ad privacy: the answer is \"" + answer + "\", as for this run"
                : "Ad privacy: the answer is now \"" + answer + "\"; it applies from the next launch");
            answered?.Invoke();
        });
    }

    protected override void OnStart()
    {
        // Before any ad call, so every ad event reaches the game on the main thread.
        Brivo.RaiseAdEventsOnMainThread = true;
        if (!App.IsNetworkReachable)
        {
            ChangeScene();
            return;
        }
        ConsentInformation.Update(new ConsentRequest { TagForUnderAgeOfConsent = false }, OnConsentInfoUpdated);
    }

    /// <summary>Switches on the ads object; the ad manager changes the scene later.</summary>
    public void ChangeScene()
    {
        PinLaunchAnswer();
        ads?.SetActive(true);
    }

    public void OnConsentInfoUpdated(ConsentError? error)
    {
        if (error is not null)
        {
            ChangeScene();
            Log.Error(error.ToString());
            return;
        }
        ConsentForm.LoadAndShowIfRequired(OnConsentFormDismissed);
    }

    private void OnConsentFormDismissed(ConsentError? formError)
    {
        if (formError is not null)
        {
            ChangeScene();
            Log.Error(formError.ToString());
            return;
        }
        if (ConsentInformation.CanRequestAds())
        {
            ChangeScene();
            return;
        }
        // Declined: start-up still goes on to the menu, without ads, as when offline.
        if (ads is not null)
            foreach (var manager in ads.GetComponents<AdsManager>()) manager.consentRefused = true;
        ChangeScene();
    }
}
