/*
 * Builds and plays the game's two video clips as timed storyboards. A clip hands its shot list to
 * a presentation, which is given the clip time on every update and works out from it alone which
 * shots are visible, how opaque they are and which caption shows. Each shot is a builder that runs
 * once, when the shot is first needed, and returns a closure that then moves its layers by
 * progress from 0 to 1. Layers fetch their pictures by catalogue name, so AddTo must have
 * registered the names before a shot is built.
 */
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Engine.Video;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Art;

/// <summary>
/// The level's two videos, drawn by code: a few painted pictures per shot, moved and faded over time,
/// with captions in the lower third between letterbox bars. Pictures are painted once per process, on a
/// worker thread as soon as a clip is first shown, so building levels (and headless runs) cost nothing.
/// </summary>
public static class CutsceneArt
{
    /// <summary>
    /// Paintings are half the 1920x1080 units the shots are laid out in, so positions taken from a
    /// full-size painting are doubled before use, as FlaskX is in Flasks.
    /// </summary>
    private const int W = 960;
    private const int H = 540;

    private static readonly Color NightTint = new(0.78f, 0.86f, 0.92f);
    private static readonly Color DawnTint = new(0.42f, 0.30f, 0.40f);

    /// <summary>
    /// These names are the catalogue keys: AddTo registers a maker under each, and Layer and the
    /// warm-up look the picture up by the same constant.
    /// </summary>
    private const string NightSky = "cutscene/night sky";
    private const string DawnSky = "cutscene/dawn sky";
    private const string FarCity = "cutscene/far city";
    private const string NearCity = "cutscene/near city";
    private const string Street = "cutscene/street";
    private const string Horde = "cutscene/horde";
    private const string Bench = "cutscene/bench";
    private const string LabOutside = "cutscene/lab outside";
    private const string Monitor = "cutscene/monitor";
    private const string Glow = "cutscene/glow";
    private const string Ring = "cutscene/ring";

    /// <summary>
    /// Filled on first access through EnsureInitialized, so threads that race still all receive the
    /// one stored clip, and with it one warm-up flag.
    /// </summary>
    private static VideoClip? intro;
    private static VideoClip? ending;

    /// <summary>Stranded in the fallen city; four chemicals, the lab and the computer are the way out.</summary>
    public static VideoClip Intro => LazyInitializer.EnsureInitialized(ref intro, static () => new StoryClip("intro", 15.0, IntroShots(),
        [NightSky, FarCity, NearCity, Street, Horde, Bench, Glow, LabOutside, Monitor]));

    /// <summary>The formula goes up, the cure goes out, dawn comes.</summary>
    public static VideoClip Ending => LazyInitializer.EnsureInitialized(ref ending, static () => new StoryClip("ending", 13.5, EndingShots(),
        [Monitor, NightSky, FarCity, NearCity, Ring, DawnSky, Glow]));

    /// <summary>
    /// Registers makers rather than pictures. The sizes are tied to the shots: the skylines are 300
    /// and 260 high and shown at 600 and 520, and the horde's 1440x420 is shown at 2880x840.
    /// </summary>
    internal static void AddTo(Assets assets) => assets
        .Add(NightSky, static () => Painting.NightSky(W, H))
        .Add(DawnSky, static () => Painting.DawnSky(W, H))
        .Add(FarCity, static () => Painting.Skyline(W, 300, seed: 11, minH: 0.35f, maxH: 0.95f, body: 0.16f, windows: 0.12f))
        .Add(NearCity, static () => Painting.Skyline(W, 260, seed: 23, minH: 0.25f, maxH: 0.85f, body: 0.07f, windows: 0.07f, antenna: true))
        .Add(Street, static () => Painting.Street(W, H))
        .Add(Horde, static () => Painting.Horde(1440, 420))
        .Add(Bench, static () => Painting.Bench(W, H))
        .Add(LabOutside, static () => Painting.LabOutside(W, H))
        .Add(Monitor, static () => Painting.Monitor(W, H))
        .Add(Glow, static () => Painting.Glow(128))
        .Add(Ring, static () => Painting.Ring(256));

    // ---- the intro ----

    private static Shot[] IntroShots() =>
    [
        new(0.0, 3.4, Skyline(night: true, zoomFrom: 1.0f, zoomTo: 1.1f),
            new Caption(0.6, 3.1, "One night, the city fell to the infection.")),
        new(3.2, 6.6, StreetOfTheDead,
            new Caption(3.6, 6.3, "You are stranded here, alone among the dead.")),
        new(6.4, 10.0, Flasks,
            new Caption(6.8, 8.3, "A formula against the disease can still be rebuilt."),
            new Caption(8.4, 9.8, "It needs four chemicals, hidden across the city.")),
        new(9.8, 12.4, Lab,
            new Caption(10.1, 12.2, "Find them, and carry them to the lab.")),
        new(12.2, 15.0, Uploading(done: false),
            new Caption(12.5, 14.6, "Then upload the formula on the computer.")),
    ];

    /// <summary>
    /// Each shot starts 0.2 s before the one before it ends, which gives the crossfade. The last
    /// shot ends at 13.5, the length given to the clip in Ending; change both together, or the
    /// closing fade to black no longer falls on the end of the shot.
    /// </summary>
    private static Shot[] EndingShots() =>
    [
        new(0.0, 3.6, Uploading(done: true),
            new Caption(0.5, 3.3, "The formula is uploaded.")),
        new(3.4, 7.2, Broadcast,
            new Caption(3.8, 6.9, "The cure goes out to every corner of the city.")),
        new(7.0, 13.5, Skyline(night: false, zoomFrom: 1.12f, zoomTo: 1.0f),
            new Caption(7.5, 10.0, "Dawn breaks. The dead fall still."),
            new Caption(10.2, 13.0, "You saved the city.", Big: true)),
    ];

    /// <summary>Sky, two rows of buildings drifting at different speeds, and the moon or the rising sun.</summary>
    private static ShotBuild Skyline(bool night, float zoomFrom, float zoomTo) => root =>
    {
        // Layers are created back to front. The sun comes between the sky and the buildings so
        // that it rises from behind the roofs.
        var sky = Layer(root, "sky", night ? NightSky : DawnSky);
        var sun = night ? null : Layer(root, "sun", Glow, new Color(1f, 0.78f, 0.45f), new Vector2(900, 900));
        // Both rows are wider than the 1920 frame, to leave room for the drift: 2160 spares 120 on
        // each side for a shift of 30, and 2200 spares 140 for a shift of 80.
        var far = Layer(root, "far city", FarCity, night ? NightTint : DawnTint.Scaled(1.25f), new Vector2(2160, 600), AnchorPreset.BottomCenter);
        var near = Layer(root, "near city", NearCity, night ? NightTint : DawnTint, new Vector2(2200, 520), AnchorPreset.BottomCenter);
        return u =>
        {
            // A factor below 1 would uncover the edges of the frame, so callers keep both ends of
            // the zoom at 1 or more.
            Zoom(sky, Mathf.Lerp(zoomFrom, zoomTo, u));
            if (sun is not null)
            {
                // Y grows downwards, so going from 380 to -150 lifts the sun.
                sun.RectTransform!.AnchoredPosition = new Vector2(-260, Mathf.Lerp(380, -150, Mathf.SmoothStep(u)));
                // Full strength, 0.95, is reached a third of the way through the shot.
                sun.Color = sun.Color.WithAlpha(Mathf.Clamp01(u * 3f) * 0.95f);
            }
            // The far row travels 60 units while the near row travels 160; the difference gives
            // the depth.
            far.RectTransform!.AnchoredPosition = new Vector2(Mathf.Lerp(30, -30, u), 0);
            near.RectTransform!.AnchoredPosition = new Vector2(Mathf.Lerp(80, -80, u), 0);
        };
    };

    private static Action<float> StreetOfTheDead(RectTransform root)
    {
        var street = Layer(root, "street", Street);
        var horde = Layer(root, "horde", Horde, Color.White, new Vector2(2880, 840), AnchorPreset.BottomCenter);
        return u =>
        {
            Zoom(street, Mathf.Lerp(1.0f, 1.06f, u));
            // The horde shambles towards the camera: it drifts, grows and sways.
            var sway = MathF.Sin(u * 22f) * 6f;
            // The 40 pushes the picture down past the bottom of the frame, so the sway of 6 either
            // way does not lift its lower edge into view.
            horde.RectTransform!.AnchoredPosition = new Vector2(Mathf.Lerp(260, -160, u), 40 + sway);
            Zoom(horde, Mathf.Lerp(0.95f, 1.12f, u));
        };
    }

    private static Action<float> Flasks(RectTransform root)
    {
        var bench = Layer(root, "bench", Bench);
        var glows = new Image[4];
        for (var i = 0; i < 4; i++)
        {
            glows[i] = Layer(root, "glow " + i, Glow, CityArt.CanisterColours[i].WithAlpha(0.7f), new Vector2(420, 420), AnchorPreset.TopLeft);
            // With a centred pivot, the position set next is the middle of the glow rather than
            // its corner.
            glows[i].RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
            glows[i].RectTransform!.AnchoredPosition = new Vector2(FlaskX(i) * 2f, 640);
        }
        return u =>
        {
            Zoom(bench, Mathf.Lerp(1.08f, 1.0f, Mathf.SmoothStep(u)));
            // Flask i starts to light at 0.12 + 0.12 * i and is full a sixth of the shot later:
            // the first runs from 0.12 to about 0.29, the last from 0.48 to about 0.65.
            for (var i = 0; i < 4; i++)
            {
                // Each flask lights up in turn, then keeps breathing.
                var on = Mathf.Clamp01((u - 0.12f - i * 0.12f) * 6f);
                // Swings between 0.5 and 1; the 1.7 offset per flask keeps the four from pulsing
                // in step.
                var pulse = 0.75f + 0.25f * MathF.Sin(u * 18f + i * 1.7f);
                glows[i].Color = glows[i].Color.WithAlpha(on * pulse * 0.8f);
            }
        };
    }

    private static Action<float> Lab(RectTransform root)
    {
        var lab = Layer(root, "lab", LabOutside);
        // Parented to the picture, not to the shot's root, so the lettering stays in its place on
        // the building while the picture zooms.
        var sign = UiFactory.CreateChild(lab.RectTransform!, "sign").Place(AnchorPreset.TopLeft, 660, 356, 600, 110);
        var signLabel = sign.AddLabel("BIOLAB", 92, TextAlign.MiddleCenter, Palette.Toxic);
        signLabel.Bold = true;
        signLabel.Wrap = false;
        return u =>
        {
            Zoom(lab, Mathf.Lerp(1.0f, 1.12f, Mathf.SmoothStep(u)));
            // A failing neon sign.
            var flicker = MathF.Sin(u * 53f) > 0.85f ? 0.35f : 1f;
            // The sine passes 0.85 for under a fifth of each cycle, so the sign stays lit and dips
            // briefly to 0.35 about nine times in the shot.
            signLabel.Color = Palette.Toxic.WithAlpha(flicker);
        };
    }

    /// <summary>
    /// Serves both clips: the intro shows the bar filling, and the ending shows it full with a
    /// blinking title. Everything on the screen hangs under the monitor picture and so follows its
    /// zoom.
    /// </summary>
    private static ShotBuild Uploading(bool done) => root =>
    {
        var room = Layer(root, "monitor", Monitor);
        var rt = room.RectTransform!;
        // The screen of the painted monitor, in 1920x1080 picture units.
        var screen = UiFactory.CreateChild(rt, "screen").Place(AnchorPreset.TopLeft, 560, 250, 800, 470);
        var title = UiFactory.CreateChild(screen, "title").Place(AnchorPreset.StretchTop, 0, 60, -60, 80)
            .AddLabel(done ? "UPLOAD COMPLETE" : "UPLOADING FORMULA", 52, TextAlign.MiddleCenter, Palette.Toxic);
        title.Bold = true;
        title.Wrap = false;
        var track = UiFactory.CreateChild(screen, "track").Place(AnchorPreset.Center, 0, 30, 620, 44);
        track.AddImage(new Color(0.1f, 0.25f, 0.15f)).CornerRadius = 8;
        // Inset by 4 on each side, so the track shows as a frame around the bar.
        var bar = UiFactory.CreateChild(track, "bar").SetAnchorsStretch(4, 4, 4, 4).AddImage(Palette.Toxic);
        bar.CornerRadius = 6;
        var percent = UiFactory.CreateChild(screen, "percent").Place(AnchorPreset.BottomCenter, 0, -70, 600, 60)
            .AddLabel("", 40, TextAlign.MiddleCenter, Palette.Ink);
        percent.Wrap = false;
        string[] steps = ["CHEMICAL A", "CHEMICAL B", "CHEMICAL C", "CHEMICAL D"];
        return u =>
        {
            Zoom(room, Mathf.Lerp(1.0f, 1.1f, Mathf.SmoothStep(u)));
            // The factor 1.05 fills the bar at about 0.95 of the shot, leaving a moment at 100%
            // before the cut.
            var p = done ? 1f : Mathf.Clamp01(Mathf.SmoothStep(u * 1.05f));
            bar.FillAmount = p;
            var pct = (int)MathF.Round(p * 100f);
            // Each quarter of the progress names one chemical: 0.6 * 4 truncates to 2, giving
            // "CHEMICAL C   60%". At exactly 1 the index would be 4, past the array, so it is held
            // at 3.
            percent.Text = done ? "CURE READY - BROADCASTING" : $"{steps[Math.Min(3, (int)(p * 4f))]}   {pct}%";
            title.Color = done && MathF.Sin(u * 20f) < -0.3f ? Palette.Toxic.WithAlpha(0.45f) : Palette.Toxic;
        };
    };

    private static Action<float> Broadcast(RectTransform root)
    {
        var sky = Layer(root, "sky", NightSky);
        var far = Layer(root, "far city", FarCity, NightTint, new Vector2(2160, 600), AnchorPreset.BottomCenter);
        var near = Layer(root, "near city", NearCity, NightTint, new Vector2(2200, 520), AnchorPreset.BottomCenter);
        var rings = new Image[3];
        for (var i = 0; i < rings.Length; i++)
        {
            // The size here is only a start value; the animation sets it anew on each call.
            rings[i] = Layer(root, "wave " + i, Ring, Palette.Toxic, new Vector2(100, 100), AnchorPreset.TopLeft);
            rings[i].RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        }
        var beacon = Layer(root, "beacon", Glow, Palette.Toxic, new Vector2(120, 120), AnchorPreset.TopLeft);
        beacon.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        return u =>
        {
            Zoom(sky, Mathf.Lerp(1.04f, 1.0f, u));
            // Set before the mast is worked out below, which reads this position; in the other
            // order the waves would trail the roof by one update.
            near.RectTransform!.AnchoredPosition = new Vector2(Mathf.Lerp(-40, 40, u), 0);
            far.RectTransform!.AnchoredPosition = new Vector2(Mathf.Lerp(-15, 15, u), 0);
            // Waves spread from the mast of the tallest roof.
            var mast = new Vector2(near.RectTransform.AnchoredPosition.X + Painting.MastX(W) * 2200f / W + (1920 - 2200) / 2f, 1080 - 520 + Painting.MastTop * 2f - 10);
            beacon.RectTransform.AnchoredPosition = mast;
            beacon.Color = Palette.Toxic.WithAlpha(0.6f + 0.4f * MathF.Sin(u * 30f));
            for (var i = 0; i < rings.Length; i++)
            {
                // Phase of this wave from 0 to 1, the three a third apart; each runs 2.2 cycles in
                // the shot.
                var k = (u * 2.2f + i / 3f) % 1f;
                var size = 80f + k * 2600f;
                rings[i].RectTransform!.AnchoredPosition = mast;
                rings[i].RectTransform!.SizeDelta = new Vector2(size, size);
                // A wave has faded to nothing by the time its phase wraps, which hides the jump
                // from widest back to smallest. The last factor brings all of them in over the
                // first eighth of the shot.
                rings[i].Color = Palette.Toxic.WithAlpha((1f - k) * 0.7f * Mathf.Clamp01(u * 8f));
            }
        };
    }

    // ---- small helpers for the shots ----

    private static float FlaskX(int i) => Painting.FlaskX(W, i);


    private static void Zoom(Image image, float k) => image.Transform.LocalScale = new Vector3(k, k, 1f);

    /// <summary>A picture filling the shot (or sized and anchored as asked), not taking the pointer.</summary>
    private static Image Layer(RectTransform root, string name, string picture, Color? tint = null, Vector2? size = null,
        AnchorPreset anchor = AnchorPreset.Center)
    {
        var rt = UiFactory.CreateChild(root, name);
        // Without a size the picture stretches over its parent and the anchor is ignored, so a
        // caller that wants an anchor must pass a size too.
        if (size is { } s) rt.Place(anchor, Vector2.Zero, s);
        else rt.SetAnchorsStretch();
        var image = rt.AddImage(tint ?? Color.White, GameAssets.Get<Texture2D>(picture));
        image.RaycastTarget = false;
        return image;
    }

    // ---- the storyboard player ----

    /// <summary>Builds a shot's objects under its root and returns how to move them for 0..1 through the shot.</summary>
    private delegate Action<float> ShotBuild(RectTransform root);

    /// <summary>
    /// Times are seconds on the clip's clock, not from the start of the shot that lists the
    /// caption.
    /// </summary>
    private sealed record Caption(double Start, double End, string Text, bool Big = false);

    /// <summary>
    /// End must be later than Start, because progress is divided by the difference.
    /// </summary>
    private sealed record Shot(double Start, double End, ShotBuild Build, params Caption[] Captions);

    /// <summary>
    /// The picture list only drives the warm-up; a picture left out of it is still fetched when a
    /// shot's Layer asks for it.
    /// </summary>
    private sealed class StoryClip(string name, double length, Shot[] shots, string[] pictures) : VideoClip(name, length)
    {
        private int warmed;

        public override VideoPresentation CreatePresentation(RectTransform screen)
        {
            // Exchange returns the old value, so only the first presentation of this clip queues
            // the work, even if two are created at once.
            if (Interlocked.Exchange(ref warmed, 1) == 0)
                ThreadPool.QueueUserWorkItem(_ =>
                {
                    foreach (var p in pictures) _ = GameAssets.Get<Texture2D>(p);
                });
            return new StoryPresentation(this, screen, shots);
        }
    }

    private sealed class StoryPresentation : VideoPresentation
    {
        private const double Fade = 0.35;
        private const float BarHeight = 118f;

        private readonly VideoClip clip;
        private readonly Shot[] shots;
        /// <summary>
        /// An entry stays null until its shot is first visible; after that the objects are kept and
        /// only switched on and off.
        /// </summary>
        private readonly CanvasGroup?[] groups;
        private readonly Action<float>?[] animate;
        private readonly RectTransform stage;
        private readonly Image blackout;
        private readonly Label caption;
        private readonly Label shadow;
        private readonly CanvasGroup captionGroup;

        public StoryPresentation(VideoClip clip, RectTransform screen, Shot[] shots)
        {
            this.clip = clip;
            this.shots = shots;
            groups = new CanvasGroup?[shots.Length];
            animate = new Action<float>?[shots.Length];
            screen.AddImage(Color.Black).RaycastTarget = false;
            // Creation order is drawing order: shots, blackout, bars, then captions. The blackout
            // therefore dims the pictures but not the text.
            stage = UiFactory.CreateChild(screen, "shots").SetAnchorsStretch();
            blackout = UiFactory.CreateChild(screen, "fade").SetAnchorsStretch().AddImage(Color.Black);
            blackout.RaycastTarget = false;
            UiFactory.CreateChild(screen, "bar top").Place(AnchorPreset.StretchTop, 0, 0, 0, BarHeight).AddImage(Color.Black).RaycastTarget = false;
            UiFactory.CreateChild(screen, "bar bottom").Place(AnchorPreset.StretchBottom, 0, 0, 0, BarHeight).AddImage(Color.Black).RaycastTarget = false;
            var captionRt = UiFactory.CreateChild(screen, "caption").Place(AnchorPreset.StretchBottom, 0, -(BarHeight + 40), -240, 170);
            captionGroup = captionRt.SceneObject.AddComponent<CanvasGroup>();
            captionGroup.BlocksRaycasts = false;
            // Equal and opposite insets move the copy by 4 units without resizing it, and being
            // created first it lies behind the text.
            shadow = UiFactory.CreateChild(captionRt, "shadow").SetAnchorsStretch(4, 4, -4, -4).AddLabel("", 60, TextAlign.MiddleCenter, new Color(0, 0, 0, 0.85f));
            caption = UiFactory.CreateChild(captionRt, "text").SetAnchorsStretch().AddLabel("", 60, TextAlign.MiddleCenter, Palette.Ink);
            shadow.Bold = caption.Bold = true;
        }

        /// <summary>
        /// Depends on the given time alone, not on the previous call, so time may jump.
        /// </summary>
        public override void Present(double time)
        {
            for (var i = 0; i < shots.Length; i++)
            {
                var s = shots[i];
                // The first shot has no fade in and the last no fade out, because the blackout
                // handles both ends of the clip.
                var alpha = Window(time, s.Start, s.End, i == 0 ? 0 : Fade, i == shots.Length - 1 ? 0 : Fade);
                if (alpha <= 0f)
                {
                    groups[i]?.SceneObject.SetActive(false);
                    continue;
                }
                if (groups[i] is null) BuildShot(i);
                groups[i]!.SceneObject.SetActive(true);
                groups[i]!.Alpha = alpha;
                // In the ending, 5.3 s is (5.3 - 3.4) / 3.8 = 0.5 of the second shot. The call is
                // skipped for a shot whose build failed.
                animate[i]?.Invoke((float)Math.Clamp((time - s.Start) / (s.End - s.Start), 0, 1));
            }

            // From black at the start, to black at the end.
            var edge = Math.Min(time / 0.6, (clip.Length - time) / 0.8);
            blackout.Color = Color.Black.WithAlpha(1f - (float)Math.Clamp(edge, 0, 1));

            // The end time is exclusive, and if captions overlap the one listed last is shown.
            Caption? shown = null;
            foreach (var s in shots)
                foreach (var c in s.Captions)
                    if (time >= c.Start && time < c.End) shown = c;
            if (shown is null)
            {
                captionGroup.Alpha = 0f;
                return;
            }
            caption.Text = shadow.Text = shown.Text;
            caption.FontSize = shadow.FontSize = shown.Big ? 84 : 60;
            captionGroup.Alpha = Window(time, shown.Start, shown.End, 0.4, 0.4);
        }

        private void BuildShot(int i)
        {
            var root = UiFactory.CreateChild(stage, "shot " + (i + 1)).SetAnchorsStretch();
            // Stored before the build runs, so a shot that throws is not built and logged again on
            // each update; whatever it had already created stays visible.
            groups[i] = root.SceneObject.AddComponent<CanvasGroup>();
            groups[i]!.BlocksRaycasts = false;
            try
            {
                animate[i] = shots[i].Build(root);
            }
            catch (Exception ex)
            {
                Log.Error($"video '{clip.Name}': shot {i + 1} cannot be drawn: {ex.Message}");
            }
        }

        /// <summary>1 inside [start, end], ramping over the given fade lengths at each side.</summary>
        private static float Window(double t, double start, double end, double fadeIn, double fadeOut)
        {
            if (t < start || t > end) return 0f;
            // A fade of zero counts as fully open, which also avoids dividing by zero.
            var a = fadeIn > 0 ? (t - start) / fadeIn : 1;
            var b = fadeOut > 0 ? (end - t) / fadeOut : 1;
            // The nearer edge decides: 0.1 s before the end with a fade of 0.35 gives about 0.29.
            // A span shorter than both fades together never reaches 1.
            return (float)Math.Clamp(Math.Min(a, b), 0, 1);
        }
    }
}
