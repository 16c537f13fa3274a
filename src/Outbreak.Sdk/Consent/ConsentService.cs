using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Platform;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.UI;
using Outbreak.Sdk.Ads;

namespace Outbreak.Sdk.Consent;

/// <summary>What the app tells the consent service about its user.</summary>
public sealed class ConsentRequest
{
    /// <summary>The user is under the age of consent: no form is shown and ads may not be requested.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}

public sealed class ConsentError(int code, string message)
{
    public const int NetworkError = 1;
    public const int NotUpdated = 2;
    public const int AlreadyShowing = 3;

    public int Code { get; } = code;

    public string Message { get; } = message;

    public override string ToString() => $"Consent error {Code.ToString(CultureInfo.InvariantCulture)}: {Message}";
}

public enum ConsentStatus
{
    /// <summary>The consent information has not been updated this run.</summary>
    Unknown,

    /// <summary>No form applies (user under the age of consent).</summary>
    NotRequired,

    /// <summary>The user has not answered yet; the form must be shown.</summary>
    Required,

    /// <summary>The user has answered (accepted or declined).</summary>
    Obtained,
}

/// <summary>
/// The consent service, simulated in-process: it asks once, in a form in the game's window, and keeps the
/// answer in the preferences under its own keys, so later launches show no form. Ads may be requested
/// only after the user accepted.
/// </summary>
public static class ConsentInformation
{
    public const string AnswerKey = "consent.answer";
    public const string AnsweredAtKey = "consent.answeredAt";
    public const string Accepted = "accepted";
    public const string Declined = "declined";

    private sealed class Shared
    {
        public ConsentStatus Status;
        public bool UnderAge;
        public bool ReportedBadAnswer;
    }

    private static Shared S => World.Service<Shared>();

    public static ConsentStatus Status
    {
        get => S.Status;
        private set => S.Status = value;
    }

    /// <summary>
    /// Refreshes what the service knows; <paramref name="onUpdated"/> gets null, or the error (no network),
    /// a moment later on the main thread.
    /// </summary>
    public static void Update(ConsentRequest request, Action<ConsentError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onUpdated);
        ServiceClock.Current.After(0.2f, () =>
        {
            if (!App.IsNetworkReachable)
            {
                onUpdated(new ConsentError(ConsentError.NetworkError, "The consent information could not be updated: the network is not reachable."));
                return;
            }
            S.UnderAge = request.TagForUnderAgeOfConsent;
            Status = S.UnderAge ? ConsentStatus.NotRequired : StoredAnswer() is null ? ConsentStatus.Required : ConsentStatus.Obtained;
            onUpdated(null);
        });
    }

    /// <summary>The stored answer, <see cref="Accepted"/> or <see cref="Declined"/>; null before the user has answered.</summary>
    public static string? Answer => StoredAnswer();

    /// <summary>True once the user has accepted (now or in an earlier launch).</summary>
    public static bool CanRequestAds() => !S.UnderAge && StoredAnswer() == Accepted;

    /// <summary>Forgets the answer, so the next update asks again.</summary>
    public static void Reset()
    {
        Prefs.DeleteKey(AnswerKey);
        Prefs.DeleteKey(AnsweredAtKey);
        Status = ConsentStatus.Unknown;
    }

    internal static void Record(bool accepted)
    {
        Prefs.SetString(AnswerKey, accepted ? Accepted : Declined);
        Prefs.SetString(AnsweredAtKey, App.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        Status = ConsentStatus.Obtained;
        Log.Info("Consent: the user " + (accepted ? Accepted : Declined));
    }

    /// <summary>The stored answer, or null when there is none that the service understands.</summary>
    private static string? StoredAnswer()
    {
        if (!Prefs.HasKey(AnswerKey)) return null;
        var answer = Prefs.GetString(AnswerKey, "");
        if (answer is Accepted or Declined) return answer;
        if (!S.ReportedBadAnswer)
        {
            S.ReportedBadAnswer = true;
            Log.Error($"Consent: the stored answer under \"{AnswerKey}\" is not understood; the user will be asked again");
        }
        return null;
    }
}

/// <summary>The consent form: shown over everything, it closes when the user picks "Accept" or "Decline".</summary>
public static class ConsentForm
{
    public const int SortOrder = 30002;

    private const string DefaultAppName = "This app";

    private sealed class Shared
    {
        public Canvas? Layer;
        public Action<ConsentError?>? Pending;
        public string AppName = DefaultAppName;
    }

    private static Shared S => World.Service<Shared>();

    /// <summary>The name the form speaks of.</summary>
    public static string AppName
    {
        get => S.AppName;
        set => S.AppName = value;
    }

    public static bool IsShowing => S.Pending is not null;

    /// <summary>
    /// Shows the form when the status is <see cref="ConsentStatus.Required"/> and calls back once it is
    /// answered; otherwise calls back at once (on the next frame). Needs an update first.
    /// </summary>
    public static void LoadAndShowIfRequired(Action<ConsentError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (ConsentInformation.Status == ConsentStatus.Unknown)
        {
            ServiceClock.Current.After(0f, () => onDismissed(new ConsentError(ConsentError.NotUpdated, "Update the consent information before asking for the form.")));
            return;
        }
        if (S.Pending is not null)
        {
            ServiceClock.Current.After(0f, () => onDismissed(new ConsentError(ConsentError.AlreadyShowing, "The consent form is already on screen.")));
            return;
        }
        if (ConsentInformation.Status != ConsentStatus.Required)
        {
            ServiceClock.Current.After(0f, () => onDismissed(null));
            return;
        }
        S.Pending = onDismissed;
        Build(review: false);
    }

    /// <summary>
    /// Shows the form again, whatever was answered before, so the user can change the answer; calls back once
    /// it is answered, or with the error (no network, form already on screen) a moment later.
    /// </summary>
    public static void ShowPrivacyOptionsForm(Action<ConsentError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        ConsentError? error = !App.IsNetworkReachable
            ? new ConsentError(ConsentError.NetworkError, "The privacy options form could not be loaded: the network is not reachable.")
            : S.Pending is not null ? new ConsentError(ConsentError.AlreadyShowing, "The consent form is already on screen.")
            : null;
        if (error is not null)
        {
            ServiceClock.Current.After(0f, () => onDismissed(error));
            return;
        }
        S.Pending = onDismissed;
        Build(review: true);
    }

    private static void Answer(bool accepted)
    {
        var s = S;
        var callback = s.Pending;
        if (callback is null) return;
        s.Pending = null;
        ConsentInformation.Record(accepted);
        if (s.Layer.IsAlive()) SceneObject.Destroy(s.Layer!.SceneObject);
        s.Layer = null;
        callback(null);
    }

    private static readonly Color Dim = Color.FromHex("#05080BD9");
    private static readonly Color Card = Color.FromHex("#F7F9FB");
    private static readonly Color Edge = Color.FromHex("#C5CED6");
    private static readonly Color Ink = Color.FromHex("#17232B");
    private static readonly Color Muted = Color.FromHex("#5B6B76");
    private static readonly Color Accept = Color.FromHex("#1C7C54");
    private static readonly Color DeclineFill = Color.FromHex("#E3E8EC");
    private static readonly Color Note = Color.FromHex("#FFF4CC");

    private static void Build(bool review)
    {
        var layer = S.Layer = UiFactory.CreateCanvas("ConsentLayer", SortOrder);
        SceneObject.DontDestroyOnLoad(layer.SceneObject);
        var root = layer.CreateChild("ConsentForm").SetAnchorsStretch();
        root.AddImage(Dim); // takes the pointer: the game waits for the answer

        // Asked again, the text runs a line longer.
        var extra = review ? 60f : 0f;
        var card = UiFactory.CreateChild(root, "ConsentCard").Place(AnchorPreset.Center, 0, 0, 1120, 700 + extra);
        var body = TestAdArt.AddFramed(card, Edge, Card, 32, 3);

        Text(body, "ConsentTitle", "Your privacy", 56, 56, 80, 60, Ink, bold: true);
        Text(body, "ConsentText",
            AppName + " is free because it shows ads. With your consent, its two ad partners may use data from this device to choose the ads you see.\n\n" +
            "If you decline, no ads are shown, and offers that need a watched ad stay locked. " +
            (review ? EarlierAnswer() + "A new answer applies from the next launch." : "Your answer is kept for later launches."),
            56, 150, 260 + extra, 34, Muted);

        var note = UiFactory.CreateChild(body, "ConsentNote").Place(AnchorPreset.TopLeft, 56, 430 + extra, 1008, 64);
        var noteImage = note.AddImage(Note);
        noteImage.CornerRadius = 14;
        noteImage.RaycastTarget = false;
        UiFactory.CreateChild(note, "Text").SetAnchorsStretch(20, 0, 20, 0)
            .AddLabel("Test consent form: nothing you choose here leaves this computer.", 28, TextAlign.MiddleLeft, Color.FromHex("#5A4500"));

        Choice(body, "ConsentDecline", "Decline", -270, DeclineFill, Ink, () => Answer(false));
        Choice(body, "ConsentAccept", "Accept", 270, Accept, Color.White, () => Answer(true));
    }

    private static string EarlierAnswer() => ConsentInformation.Answer switch
    {
        ConsentInformation.Accepted => "You accepted earlier. ",
        ConsentInformation.Declined => "You declined earlier. ",
        _ => "",
    };

    private static void Text(RectTransform parent, string name, string text, float x, float y, float height, float size, Color color, bool bold = false)
    {
        var label = UiFactory.CreateChild(parent, name).Place(AnchorPreset.TopLeft, x, y, 1008, height).AddLabel(text, size, TextAlign.UpperLeft, color);
        label.Bold = bold;
    }

    private static void Choice(RectTransform parent, string name, string caption, float x, Color fill, Color ink, Action onClick)
    {
        var button = UiFactory.CreateButton(parent, name, caption, onClick, fontSize: 40, color: fill, textColor: ink);
        button.SceneObject.GetComponent<RectTransform>()!.Place(AnchorPreset.BottomCenter, x, -56, 460, 104);
        button.TargetGraphic!.CornerRadius = 52;
        button.HighlightedColor = new Color(1.06f, 1.06f, 1.06f);
        button.PressedColor = new Color(0.82f, 0.82f, 0.82f);
        var label = button.SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
        if (label is not null) label.Bold = true;
    }
}
