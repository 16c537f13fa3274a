using Outbreak.Engine;
using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Consent;

namespace Outbreak.Game.Ads;

/// <summary>
/// The consent step of the first scene. Whatever its outcome, it switches on the object that carries the
/// ad manager; when the player declined, the manager is told so first and starts without ads.
/// </summary>
public sealed class ConsentManagementSystem : Component
{
    /// <summary>The object carrying <see cref="AdsManager"/>, inactive until the consent step ends.</summary>
    public SceneObject? ads;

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
    public void ChangeScene() => ads?.SetActive(true);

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
