using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.UI;

namespace Outbreak.Sdk.Ads;

/// <summary>What one full-screen test ad shows and whom it tells.</summary>
internal sealed class FullScreenRequest
{
    public required string Network;
    public required string Format;
    public required Color Accent;

    /// <summary>Watching to the end earns a reward (changes the copy only; the caller pays).</summary>
    public bool Rewarded;

    public string? Rating;

    /// <summary>Countdown copy with {0} for the seconds left, the copy once done, and the line under it; defaults follow <see cref="Rewarded"/>.</summary>
    public string? Counting;
    public string? DoneText;
    public string? Hint;

    public Action? Opened;
    public Action? Clicked;

    /// <summary>The countdown reached its end.</summary>
    public Action? Finished;

    /// <summary>The player closed the ad; the argument says whether it had run to its end.</summary>
    public Action<bool>? Closed;
}

/// <summary>
/// The one full-screen ad on screen, shared by both networks: a covering panel with the "Test Ad" tag, a
/// countdown with a progress bar, and the close button "AdClose", which works at any time.
/// </summary>
internal static class FullScreenPresenter
{
    private sealed class Shared
    {
        public Showing? Showing;
    }

    private static Shared S => World.Service<Shared>();

    private sealed class Showing
    {
        public required FullScreenRequest Request;
        public required SceneObject Root;
        public required Label Countdown;
        public required Image Progress;
        public float Remaining;
        public float Total;
        public bool Done;
    }

    public static bool IsShowing => S.Showing is not null;

    /// <summary>Puts the ad on screen; false when another one is already there.</summary>
    public static bool TryPresent(FullScreenRequest request)
    {
        var state = S;
        if (state.Showing is not null && state.Showing.Root.IsAlive()) return false;
        var seconds = AdSimulation.VideoSeconds;
        var (root, countdown, progress) = Build(request);
        var showing = state.Showing = new Showing { Request = request, Root = root, Countdown = countdown, Progress = progress, Remaining = seconds, Total = seconds };
        UpdateCountdown(showing);
        request.Opened?.Invoke();
        return true;
    }

    internal static void Tick(float dt)
    {
        var s = S.Showing;
        if (s is null) return;
        if (!s.Root.IsAlive())
        {
            // Something outside took the view down: count it as closed, so nobody waits for ever.
            S.Showing = null;
            s.Request.Closed?.Invoke(s.Done);
            return;
        }
        if (s.Done) return;
        s.Remaining -= dt;
        if (s.Remaining <= 0f)
        {
            s.Remaining = 0f;
            s.Done = true;
            UpdateCountdown(s);
            s.Request.Finished?.Invoke();
            return;
        }
        UpdateCountdown(s);
    }

    /// <summary>The close button: takes the ad down and tells its owner whether it ran to its end.</summary>
    internal static void Close()
    {
        var s = S.Showing;
        if (s is null) return;
        S.Showing = null;
        if (s.Root.IsAlive()) SceneObject.Destroy(s.Root);
        s.Request.Closed?.Invoke(s.Done);
    }

    private static void UpdateCountdown(Showing s)
    {
        var secs = Math.Max(0, (int)MathF.Ceiling(s.Remaining)).ToString(CultureInfo.InvariantCulture);
        var request = s.Request;
        s.Countdown.Text = s.Done
            ? request.DoneText ?? (request.Rewarded ? "Reward earned! Close the ad to continue." : "Ad finished. Close it to continue.")
            : string.Format(CultureInfo.InvariantCulture, request.Counting ?? (request.Rewarded ? "Reward in {0} s" : "Ad ends in {0} s"), secs);
        s.Progress.FillAmount = s.Total <= 0f ? 1f : Mathf.Clamp01(1f - s.Remaining / s.Total);
    }

    private static (SceneObject Root, Label Countdown, Image Progress) Build(FullScreenRequest request)
    {
        var root = UiFactory.CreateChild(TestAdArt.FullScreenLayer, "AdScreen").SetAnchorsStretch();
        root.AddImage(TestAdArt.Backdrop); // takes the pointer: nothing under the ad reacts
        // Keys and the pad land on the ad's own buttons while it is up.
        root.SceneObject.AddComponent<FocusScope>();

        TestAdArt.AddBadge(root, AnchorPreset.TopLeft, 48, 36, 200, 64, 38);
        var title = $"{request.Network} · {request.Format}" + (request.Rating is null ? "" : $" · rated {request.Rating}");
        TestAdArt.AddText(root, "AdNetwork", title, AnchorPreset.TopLeft, 272, 36, 1200, 64, 36, TestAdArt.InkLight, TextAlign.MiddleLeft);

        var close = UiFactory.CreateButton(root, "AdClose", "Close  ✕", Close, fontSize: 32, color: TestAdArt.Button, textColor: TestAdArt.InkLight);
        close.SceneObject.GetComponent<RectTransform>()!.Place(AnchorPreset.TopRight, -48, 34, 210, 68);
        close.TargetGraphic!.CornerRadius = 34;
        close.HighlightedColor = new Color(1.3f, 1.3f, 1.3f);

        var card = UiFactory.CreateChild(root, "AdCreative").Place(AnchorPreset.Center, 0, -30, 1280, 620);
        var body = TestAdArt.AddFramed(card, TestAdArt.Edge, TestAdArt.Paper, 30, 4);
        var art = UiFactory.CreateChild(body, "Art").Place(AnchorPreset.TopCenter, 0, 24, 1224, 380);
        var artImage = art.AddImage(request.Accent, TestAdArt.Stripes);
        artImage.CornerRadius = 20;
        artImage.RaycastTarget = false;
        TestAdArt.AddText(art, "AdHeadline", "This is a test ad", AnchorPreset.Center, 0, -30, 1180, 120, 92, Color.White, bold: true);
        TestAdArt.AddText(art, "AdSubline", $"Served by the {request.Network} test network", AnchorPreset.Center, 0, 70, 1180, 60, 40, Color.White);
        TestAdArt.AddText(body, "AdBody", "No real advertiser: nothing is sold, tracked or opened.", AnchorPreset.TopCenter, 0, 424, 1180, 56, 34, TestAdArt.InkDark);
        var visit = UiFactory.CreateButton(body, "AdVisit", "Learn more", () => request.Clicked?.Invoke(), fontSize: 32, color: request.Accent, textColor: Color.White);
        visit.SceneObject.GetComponent<RectTransform>()!.Place(AnchorPreset.BottomCenter, 0, -28, 320, 76);
        visit.TargetGraphic!.CornerRadius = 38;

        var bar = UiFactory.CreateChild(root, "AdProgress").Place(AnchorPreset.BottomCenter, 0, -170, 1280, 14);
        var track = bar.AddImage(new Color(1, 1, 1, 0.14f));
        track.CornerRadius = 7;
        track.RaycastTarget = false;
        var fill = UiFactory.CreateChild(bar, "Fill").SetAnchorsStretch().AddImage(request.Accent);
        fill.CornerRadius = 7;
        fill.RaycastTarget = false;
        fill.FillAmount = 0f;
        var countdown = TestAdArt.AddText(root, "AdCountdown", "", AnchorPreset.BottomCenter, 0, -100, 1280, 60, 42, TestAdArt.InkLight, bold: true);
        var hint = request.Hint ?? (request.Rewarded ? "Watch to the end to earn the reward. Closing early pays nothing." : "You can close this ad at any time.");
        TestAdArt.AddText(root, "AdHint", hint, AnchorPreset.BottomCenter, 0, -44, 1280, 48, 28, TestAdArt.InkSoft);
        return (root.SceneObject, countdown, fill);
    }
}
