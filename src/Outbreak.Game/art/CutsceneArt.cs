/*
 * Plays two storyboards as video clips, with painted textures as their only pictures. A clip holds
 * timed shots and captions; its presentation receives the current time, builds a shot's UI objects
 * the first time the shot is visible, and poses them from how far through the shot that time lies.
 * The textures come from static painters that draw on a float canvas and convert it to bytes once;
 * both clips share them through lazy fields. Several shots place labels, glows or waves over
 * painted details, so the coordinates in the shot builders and in the painters must change
 * together. Layout numbers are in 1920x1080 units with y growing downwards, twice the size of the
 * full-frame pictures.
 */
using System.Numerics;
using Outbreak.Engine;

namespace Outbreak.Game.Art;

/// <summary>
/// The level's two videos, drawn by code: a few painted pictures per shot, moved and faded over time,
/// with captions in the lower third between letterbox bars. Pictures are painted once per process, on a
/// worker thread as soon as a clip is first shown, so building levels (and headless runs) cost nothing.
/// </summary>
public static class CutsceneArt
{
    /// <summary>
    /// Full-frame pictures are painted at half the 1920x1080 layout size, so a painted pixel (x, y)
    /// lies at (2x, 2y) in a shot's layout. The lab and monitor painters use fixed pixel positions
    /// that fit only this size.
    /// </summary>
    private const int W = 960;
    private const int H = 540;

    private static readonly Color NightTint = new(0.78f, 0.86f, 0.92f);
    private static readonly Color DawnTint = new(0.42f, 0.30f, 0.40f);

    /// <summary>
    /// Declaring these paints nothing: a picture is made at the first read of its Value, either by
    /// the warm-up thread or by the shot that needs it. The seeds are fixed, so the same city comes
    /// out in every run.
    /// </summary>
    private static readonly Lazy<Texture2D> NightSky = Pic(() => Painting.NightSky(W, H));
    private static readonly Lazy<Texture2D> DawnSky = Pic(() => Painting.DawnSky(W, H));
    private static readonly Lazy<Texture2D> FarCity = Pic(() => Painting.Skyline(W, 300, seed: 11, minH: 0.35f, maxH: 0.95f, body: 0.16f, windows: 0.12f));
    private static readonly Lazy<Texture2D> NearCity = Pic(() => Painting.Skyline(W, 260, seed: 23, minH: 0.25f, maxH: 0.85f, body: 0.07f, windows: 0.07f, antenna: true));
    private static readonly Lazy<Texture2D> Street = Pic(() => Painting.Street(W, H));
    private static readonly Lazy<Texture2D> Horde = Pic(() => Painting.Horde(1440, 420));
    private static readonly Lazy<Texture2D> Bench = Pic(() => Painting.Bench(W, H));
    private static readonly Lazy<Texture2D> LabOutside = Pic(() => Painting.LabOutside(W, H));
    private static readonly Lazy<Texture2D> Monitor = Pic(() => Painting.Monitor(W, H));
    private static readonly Lazy<Texture2D> Glow = Pic(() => Painting.Glow(128));
    private static readonly Lazy<Texture2D> Ring = Pic(() => Painting.Ring(256));

    /// <summary>
    /// Kept after the first read so that later showings get the same clip object, whose warm-up
    /// flag is then already set. Creating a clip only makes delegates and captions; no picture is
    /// painted by it.
    /// </summary>
    private static VideoClip? intro;
    private static VideoClip? ending;

    /// <summary>Stranded in the fallen city; four chemicals, the lab and the computer are the way out.</summary>
    public static VideoClip Intro => intro ??= new StoryClip("intro", 15.0, IntroShots(),
        [NightSky, FarCity, NearCity, Street, Horde, Bench, Glow, LabOutside, Monitor]);

    /// <summary>The formula goes up, the cure goes out, dawn comes.</summary>
    public static VideoClip Ending => ending ??= new StoryClip("ending", 13.5, EndingShots(),
        [Monitor, NightSky, FarCity, NearCity, Ring, DawnSky, Glow]);

    /// <summary>Paints every picture of both clips now (for the background warm-up).</summary>
    internal static void PaintAll()
    {
        // Reading Value does the painting on the calling thread, and the call returns only when
        // the last picture is finished.
        foreach (var p in new[] { NightSky, DawnSky, FarCity, NearCity, Street, Horde, Bench, LabOutside, Monitor, Glow, Ring }) _ = p.Value;
    }

    /// <summary>
    /// With this mode one thread paints while others that want the same picture wait for it, so the
    /// warm-up and a shot cannot paint it twice. A painter that throws is not run again: the Lazy
    /// keeps the exception and rethrows it at each read.
    /// </summary>
    private static Lazy<Texture2D> Pic(Func<Texture2D> paint) => new(paint, LazyThreadSafetyMode.ExecutionAndPublication);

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
    /// Times are seconds from the start of the clip. Neighbouring shots overlap by 0.2 s so that
    /// their fades cross, and the last shot ends exactly at the clip's length; change the length
    /// given to the clip along with these numbers.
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
        // Layers are created from back to front, so the sun rises behind both rows of buildings.
        var sky = Layer(root, "sky", night ? NightSky : DawnSky);
        var sun = night ? null : Layer(root, "sun", Glow, new Color(1f, 0.78f, 0.45f), new Vector2(900, 900));
        // At dawn the far row gets a tint 1.25 times as bright as the near one, which sets the two
        // silhouettes apart.
        var far = Layer(root, "far city", FarCity, night ? NightTint : DawnTint.Scaled(1.25f), new Vector2(2160, 600), AnchorPreset.BottomCenter);
        var near = Layer(root, "near city", NearCity, night ? NightTint : DawnTint, new Vector2(2200, 520), AnchorPreset.BottomCenter);
        return u =>
        {
            Zoom(sky, Mathf.Lerp(zoomFrom, zoomTo, u));
            if (sun is not null)
            {
                // The sun starts 380 units below the centre, hidden low behind the city, and ends
                // 150 above it. Its opacity grows to 0.95 during the first third of the shot.
                sun.RectTransform!.AnchoredPosition = new Vector2(-260, Mathf.Lerp(380, -150, Mathf.SmoothStep(u)));
                sun.Color = sun.Color.WithAlpha(Mathf.Clamp01(u * 3f) * 0.95f);
            }
            // The near row moves 160 units while the far row moves 60, which gives the depth. Both
            // pictures are wider than the 1920 frame to hide their ends: the near one has (2200 -
            // 1920) / 2 = 140 units to spare on each side and drifts at most 80.
            far.RectTransform!.AnchoredPosition = new Vector2(Mathf.Lerp(30, -30, u), 0);
            near.RectTransform!.AnchoredPosition = new Vector2(Mathf.Lerp(80, -80, u), 0);
        };
    };

    private static Action<float> StreetOfTheDead(RectTransform root)
    {
        var street = Layer(root, "street", Street);
        // Twice the 1440x420 of the painted horde. The width leaves 480 units beyond each side of
        // the frame, room for the sideways drift.
        var horde = Layer(root, "horde", Horde, Color.White, new Vector2(2880, 840), AnchorPreset.BottomCenter);
        return u =>
        {
            Zoom(street, Mathf.Lerp(1.0f, 1.06f, u));
            // The horde shambles towards the camera: it drifts, grows and sways.
            var sway = MathF.Sin(u * 22f) * 6f;
            // Positive y is downwards, so the feet stay about 40 units below the frame's lower
            // edge while the sway moves them by 6 either way, three and a half times in the shot.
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
            // With the pivot in the middle, the anchored position names the glow's centre instead
            // of its corner.
            glows[i].RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
            // The painted flasks stand at x = 192, 384, 576 and 768, which doubled gives 384, 768,
            // 1152 and 1536. Using the painter's own FlaskX keeps each glow on its flask when the
            // spacing changes; the height of 640 is set by hand to match the painted bulbs.
            glows[i].RectTransform!.AnchoredPosition = new Vector2(FlaskX(i) * 2f, 640);
        }
        return u =>
        {
            // The glows are not children of the bench, so they stay in place while the picture
            // shrinks by 8%. They are wide and soft enough to hide the small shift; a sharp
            // overlay would have to be parented to the bench, as the lab's sign is to its picture.
            Zoom(bench, Mathf.Lerp(1.08f, 1.0f, Mathf.SmoothStep(u)));
            for (var i = 0; i < 4; i++)
            {
                // Each flask lights up in turn, then keeps breathing.
                var on = Mathf.Clamp01((u - 0.12f - i * 0.12f) * 6f);
                // The pulse moves between 0.5 and 1, and the 1.7 radians per flask keep the four
                // from breathing together. Flask 0 starts to light at u = 0.12 and is fully on at
                // about 0.29; flask 3 starts at 0.48 and is on at about 0.65.
                var pulse = 0.75f + 0.25f * MathF.Sin(u * 18f + i * 1.7f);
                glows[i].Color = glows[i].Color.WithAlpha(on * pulse * 0.8f);
            }
        };
    }

    private static Action<float> Lab(RectTransform root)
    {
        var lab = Layer(root, "lab", LabOutside);
        // Covers the painted sign board, which spans (330, 178) to (630, 233) in the picture:
        // doubled, that is 660, 356 with a size of 600x110. As a child of the picture, the sign
        // grows with it during the zoom.
        var sign = UiFactory.CreateChild(lab.RectTransform!, "sign").Place(AnchorPreset.TopLeft, 660, 356, 600, 110);
        var signLabel = sign.AddLabel("BIOLAB", 92, TextAlign.MiddleCenter, MenuArt.Toxic);
        signLabel.Bold = true;
        signLabel.Wrap = false;
        return u =>
        {
            // Scaling the picture carries the sign along, so only its colour needs changing below.
            Zoom(lab, Mathf.Lerp(1.0f, 1.12f, Mathf.SmoothStep(u)));
            // A failing neon sign.
            var flicker = MathF.Sin(u * 53f) > 0.85f ? 0.35f : 1f;
            signLabel.Color = MenuArt.Toxic.WithAlpha(flicker);
        };
    }

    /// <summary>
    /// Serves both clips: the intro fills the bar as the shot runs, the ending shows it full with a
    /// blinking title.
    /// </summary>
    private static ShotBuild Uploading(bool done) => root =>
    {
        var room = Layer(root, "monitor", Monitor);
        var rt = room.RectTransform!;
        // The screen of the painted monitor, in 1920x1080 picture units.
        var screen = UiFactory.CreateChild(rt, "screen").Place(AnchorPreset.TopLeft, 560, 250, 800, 470);
        // Everything on the screen hangs below the room picture, so the zoom keeps text and bar
        // inside the painted monitor. Its glass spans (280, 125) to (680, 360), which doubled is
        // the rectangle given to the screen above.
        var title = UiFactory.CreateChild(screen, "title").Place(AnchorPreset.StretchTop, 0, 60, -60, 80)
            .AddLabel(done ? "UPLOAD COMPLETE" : "UPLOADING FORMULA", 52, TextAlign.MiddleCenter, MenuArt.Toxic);
        title.Bold = true;
        title.Wrap = false;
        var track = UiFactory.CreateChild(screen, "track").Place(AnchorPreset.Center, 0, 30, 620, 44);
        track.AddImage(new Color(0.1f, 0.25f, 0.15f)).CornerRadius = 8;
        // Inset by 4 units on all sides, which leaves the dark track visible as a frame around the
        // fill.
        var bar = UiFactory.CreateChild(track, "bar").SetAnchorsStretch(4, 4, 4, 4).AddImage(MenuArt.Toxic);
        bar.CornerRadius = 6;
        var percent = UiFactory.CreateChild(screen, "percent").Place(AnchorPreset.BottomCenter, 0, -70, 600, 60)
            .AddLabel("", 40, TextAlign.MiddleCenter, MenuArt.Ink);
        percent.Wrap = false;
        string[] steps = ["CHEMICAL A", "CHEMICAL B", "CHEMICAL C", "CHEMICAL D"];
        return u =>
        {
            Zoom(room, Mathf.Lerp(1.0f, 1.1f, Mathf.SmoothStep(u)));
            // The factor 1.05 brings the bar to 100% at u = 0.95, a moment before the shot ends,
            // so the full bar can be seen.
            var p = done ? 1f : Mathf.Clamp01(Mathf.SmoothStep(u * 1.05f));
            bar.FillAmount = p;
            var pct = (int)MathF.Round(p * 100f);
            // Each chemical owns a quarter of the progress: p = 0.5 gives index 2, "CHEMICAL C
            // 50%". At p = 1 the product is 4, one past the last name, hence the Min.
            percent.Text = done ? "CURE READY - BROADCASTING" : $"{steps[Math.Min(3, (int)(p * 4f))]}   {pct}%";
            title.Color = done && MathF.Sin(u * 20f) < -0.3f ? MenuArt.Toxic.WithAlpha(0.45f) : MenuArt.Toxic;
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
            // The size here is only a start value; the animation resizes each ring every time it
            // runs.
            rings[i] = Layer(root, "wave " + i, Ring, MenuArt.Toxic, new Vector2(100, 100), AnchorPreset.TopLeft);
            rings[i].RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        }
        // Created after the rings so that the beacon stays on top of them.
        var beacon = Layer(root, "beacon", Glow, MenuArt.Toxic, new Vector2(120, 120), AnchorPreset.TopLeft);
        beacon.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        return u =>
        {
            Zoom(sky, Mathf.Lerp(1.04f, 1.0f, u));
            // The near row has to move before the mast position is worked out below, because that
            // position follows it; otherwise waves and beacon would trail the mast by one update.
            near.RectTransform!.AnchoredPosition = new Vector2(Mathf.Lerp(-40, 40, u), 0);
            far.RectTransform!.AnchoredPosition = new Vector2(Mathf.Lerp(-15, 15, u), 0);
            // Waves spread from the mast of the tallest roof.
            var mast = new Vector2(near.RectTransform.AnchoredPosition.X + Painting.MastX(W) * 2200f / W + (1920 - 2200) / 2f, 1080 - 520 + Painting.MastTop * 2f - 10);
            beacon.RectTransform.AnchoredPosition = mast;
            beacon.Color = MenuArt.Toxic.WithAlpha(0.6f + 0.4f * MathF.Sin(u * 30f));
            for (var i = 0; i < rings.Length; i++)
            {
                // Each ring runs 2.2 cycles in the shot, the three set a third of a cycle apart.
                // At u = 0 they stand at k = 0, 0.33 and 0.67, so there is a wave at every stage
                // from the start.
                var k = (u * 2.2f + i / 3f) % 1f;
                var size = 80f + k * 2600f;
                rings[i].RectTransform!.AnchoredPosition = mast;
                rings[i].RectTransform!.SizeDelta = new Vector2(size, size);
                // A ring fades to nothing as k reaches 1, so its jump back to the small size is
                // not seen. The last factor brings all three in over the first eighth of the shot.
                rings[i].Color = MenuArt.Toxic.WithAlpha((1f - k) * 0.7f * Mathf.Clamp01(u * 8f));
            }
        };
    }

    // ---- small helpers for the shots ----

    private static float FlaskX(int i) => Painting.FlaskX(W, i);


    /// <summary>
    /// Scales about the image's pivot, children included; z stays 1.
    /// </summary>
    private static void Zoom(Image image, float k) => image.Transform.LocalScale = new Vector3(k, k, 1f);

    /// <summary>A picture filling the shot (or sized and anchored as asked), not taking the pointer.</summary>
    private static Image Layer(RectTransform root, string name, Lazy<Texture2D> picture, Color? tint = null, Vector2? size = null,
        AnchorPreset anchor = AnchorPreset.Center)
    {
        var rt = UiFactory.CreateChild(root, name);
        // Without a size the picture stretches over the whole shot and the anchor argument is not
        // used.
        if (size is { } s) rt.Place(anchor, Vector2.Zero, s);
        else rt.SetAnchorsStretch();
        // Reading Value waits here if the warm-up thread is still painting this picture, and
        // paints it on this thread if nobody has begun.
        var image = rt.AddImage(tint ?? Color.White, picture.Value);
        image.RaycastTarget = false;
        return image;
    }

    // ---- the storyboard player ----

    /// <summary>Builds a shot's objects under its root and returns how to move them for 0..1 through the shot.</summary>
    private delegate Action<float> ShotBuild(RectTransform root);

    /// <summary>
    /// Times are seconds of the whole clip, not of the shot. A caption shows by its own times
    /// alone, so keep it inside its shot's span by hand.
    /// </summary>
    private sealed record Caption(double Start, double End, string Text, bool Big = false);

    /// <summary>
    /// Start and End include the fades, so a shot is fully opaque only between them.
    /// </summary>
    private sealed record Shot(double Start, double End, ShotBuild Build, params Caption[] Captions);

    private sealed class StoryClip(string name, double length, Shot[] shots, Lazy<Texture2D>[] pictures) : VideoClip(name, length)
    {
        /// <summary>
        /// 0 until the first presentation is created, then 1 for good; changed with Interlocked so
        /// that only one caller queues the warm-up.
        /// </summary>
        private int warmed;

        public override VideoPresentation CreatePresentation(RectTransform screen)
        {
            if (Interlocked.Exchange(ref warmed, 1) == 0)
                ThreadPool.QueueUserWorkItem(_ =>
                {
                    // The worker paints in list order, so pictures for the early shots belong
                    // first. Painters therefore run off the main thread and must keep to their own
                    // canvas and random generator.
                    foreach (var p in pictures) _ = p.Value;
                });
            return new StoryPresentation(this, screen, shots);
        }
    }

    /// <summary>
    /// Shows the clip at whatever time it is given. A pose depends on that time alone and not on
    /// the previous call, so skipped or repeated times need no special handling. Shots, groups and
    /// animate share one index; a null group means the shot has not been built yet.
    /// </summary>
    private sealed class StoryPresentation : VideoPresentation
    {
        private const double Fade = 0.35;
        private const float BarHeight = 118f;

        private readonly VideoClip clip;
        private readonly Shot[] shots;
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
            stage = UiFactory.CreateChild(screen, "shots").SetAnchorsStretch();
            // Creation order is the stacking order: the blackout covers the shots, while the bars
            // and the caption come after it and are not dimmed by it.
            blackout = UiFactory.CreateChild(screen, "fade").SetAnchorsStretch().AddImage(Color.Black);
            blackout.RaycastTarget = false;
            UiFactory.CreateChild(screen, "bar top").Place(AnchorPreset.StretchTop, 0, 0, 0, BarHeight).AddImage(Color.Black).RaycastTarget = false;
            UiFactory.CreateChild(screen, "bar bottom").Place(AnchorPreset.StretchBottom, 0, 0, 0, BarHeight).AddImage(Color.Black).RaycastTarget = false;
            // Placed 158 units above the lower edge: the bar's 118 plus a gap of 40. The text area
            // is 240 units narrower than the frame.
            var captionRt = UiFactory.CreateChild(screen, "caption").Place(AnchorPreset.StretchBottom, 0, -(BarHeight + 40), -240, 170);
            captionGroup = captionRt.SceneObject.AddComponent<CanvasGroup>();
            captionGroup.BlocksRaycasts = false;
            // The same text pushed 4 units right and down and created first, so that it lies under
            // the readable label as a drop shadow.
            shadow = UiFactory.CreateChild(captionRt, "shadow").SetAnchorsStretch(4, 4, -4, -4).AddLabel("", 60, TextAlign.MiddleCenter, new Color(0, 0, 0, 0.85f));
            caption = UiFactory.CreateChild(captionRt, "text").SetAnchorsStretch().AddLabel("", 60, TextAlign.MiddleCenter, MenuArt.Ink);
            shadow.Bold = caption.Bold = true;
        }

        public override void Present(double time)
        {
            for (var i = 0; i < shots.Length; i++)
            {
                var s = shots[i];
                // The first shot has no fade-in and the last no fade-out, because the blackout
                // below handles both ends of the clip; fading them here too would darken those
                // moments twice.
                var alpha = Window(time, s.Start, s.End, i == 0 ? 0 : Fade, i == shots.Length - 1 ? 0 : Fade);
                if (alpha <= 0f)
                {
                    // A finished shot is switched off but kept, so going back to it needs no
                    // rebuilding. One that was not yet visible has no group and nothing to switch
                    // off.
                    groups[i]?.SceneObject.SetActive(false);
                    continue;
                }
                // Built on first sight, which spreads the cost over the clip and gives the warm-up
                // thread time to paint the later pictures.
                if (groups[i] is null) BuildShot(i);
                groups[i]!.SceneObject.SetActive(true);
                groups[i]!.Alpha = alpha;
                // Maps clip time to 0..1 of this shot: at 4.9 s the shot from 3.2 to 6.6 gets 0.5.
                // The entry is null when building failed, and the shot then stands still.
                animate[i]?.Invoke((float)Math.Clamp((time - s.Start) / (s.End - s.Start), 0, 1));
            }

            // From black at the start, to black at the end.
            var edge = Math.Min(time / 0.6, (clip.Length - time) / 0.8);
            blackout.Color = Color.Black.WithAlpha(1f - (float)Math.Clamp(edge, 0, 1));

            // The end is exclusive, so captions that touch do not clash. If two overlap, the later
            // one in the storyboard is shown, as there is just one caption label.
            Caption? shown = null;
            foreach (var s in shots)
                foreach (var c in s.Captions)
                    if (time >= c.Start && time < c.End) shown = c;
            if (shown is null)
            {
                captionGroup.Alpha = 0f;
                return;
            }
            // Shadow and caption must carry the same text and size, or the shadow no longer lies
            // behind the letters.
            caption.Text = shadow.Text = shown.Text;
            caption.FontSize = shadow.FontSize = shown.Big ? 84 : 60;
            captionGroup.Alpha = Window(time, shown.Start, shown.End, 0.4, 0.4);
        }

        private void BuildShot(int i)
        {
            var root = UiFactory.CreateChild(stage, "shot " + (i + 1)).SetAnchorsStretch();
            // Stored before the build is tried: if it throws, the group is no longer null, so the
            // failure is logged once and not repeated at every update. Layers made before the
            // error stay visible, without movement.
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
            // Each side gives a ramp and the lower one counts. For the shot from 3.2 to 6.6 with
            // fades of 0.35, t = 3.3 gives 0.1 / 0.35 = 0.29 going in and far more than 1 going
            // out, so 0.29. A zero length means no ramp and avoids dividing by zero.
            var a = fadeIn > 0 ? (t - start) / fadeIn : 1;
            var b = fadeOut > 0 ? (end - t) / fadeOut : 1;
            return (float)Math.Clamp(Math.Min(a, b), 0, 1);
        }
    }
}

/// <summary>The cut-scene pictures. Straight-alpha float canvas, shapes anti-aliased over about a pixel.</summary>
internal static class Painting
{
    /// <summary>
    /// Row of the mast's tip in the near-city picture, in painted pixels. The broadcast shot
    /// doubles it to place its waves, so painter and shot must both read it from here.
    /// </summary>
    public const int MastTop = 14;

    /// <summary>
    /// Shared by the skyline painter and the broadcast shot, so the waves start where the mast is
    /// drawn.
    /// </summary>
    public static float MastX(int w) => w * 0.62f;

    public static float FlaskX(int w, int i) => w * (0.2f + 0.2f * i);

    /// <summary>
    /// The order of drawing matters: the sky fill makes the canvas opaque, the stars go over it,
    /// and the moon with its halo and two craters covers any star behind it.
    /// </summary>
    public static Texture2D NightSky(int w, int h)
    {
        var c = new Canvas(w, h);
        var top = Color.FromHex("#02060A");
        var horizon = Color.FromHex("#1C3A28");
        var haze = Color.FromHex("#5A1C12");
        c.Fill((x, y) =>
        {
            // The power holds the dark top colour further down: halfway, at y = 0.5, only about
            // 31% of the horizon colour is mixed in.
            var sky = Color.Lerp(top, horizon, MathF.Pow(y, 1.7f));
            // A reddish haze low on the left: an ellipse around (0.2, 0.95) that mixes in 60% at
            // its centre and falls to nothing at half a width sideways or 0.45 of the height
            // upwards.
            var dx = (x - 0.2f) / 0.5f;
            var dy = (y - 0.95f) / 0.45f;
            sky = Color.Lerp(sky, haze, MathF.Max(0f, 1f - dx * dx - dy * dy) * 0.6f);
            var cloud = ProceduralTextures.Fbm(x * 0.8f, y * 0.5f, 4, 4, 5);
            // Noise below 0.5 leaves clear sky, and the cover is full from about 0.83. The last
            // factor thins the clouds to 60% towards the bottom.
            var k = Mathf.Clamp01((cloud - 0.5f) * 3f) * (1f - y * 0.4f);
            return Color.Lerp(sky, Color.FromHex("#2A3A34"), k * 0.5f);
        });
        Stars(c, 260, 0.55f, seed: 3);
        c.Glow(w * 0.76f, h * 0.2f, h * 0.3f, Color.FromHex("#B8D8C0"), 0.35f);
        c.Ellipse(w * 0.76f, h * 0.2f, h * 0.055f, h * 0.055f, Color.FromHex("#E6F0DA"));
        c.Ellipse(w * 0.765f, h * 0.19f, h * 0.012f, h * 0.01f, Color.FromHex("#C2CEB4"));
        c.Ellipse(w * 0.75f, h * 0.215f, h * 0.016f, h * 0.013f, Color.FromHex("#C8D2BA"));
        return c.ToTexture("cutscene night sky");
    }

    public static Texture2D DawnSky(int w, int h)
    {
        var c = new Canvas(w, h);
        var top = Color.FromHex("#1B2452");
        var mid = Color.FromHex("#8C4B6E");
        var low = Color.FromHex("#F4A55A");
        c.Fill((x, y) =>
        {
            // Two gradients that meet at y = 0.55, where both give the middle colour, so no seam
            // shows.
            var sky = y < 0.55f ? Color.Lerp(top, mid, y / 0.55f) : Color.Lerp(mid, low, (y - 0.55f) / 0.45f);
            var cloud = ProceduralTextures.Fbm(x * 0.6f, y * 0.35f, 4, 4, 9);
            var k = Mathf.Clamp01((cloud - 0.52f) * 3.5f) * Mathf.Clamp01(1.2f - y);
            return Color.Lerp(sky, Color.FromHex("#F6C08A"), k * 0.55f);
        });
        Stars(c, 60, 0.25f, seed: 4);
        return c.ToTexture("cutscene dawn sky");
    }

    /// <summary>
    /// Paints only buildings; the rest of the canvas stays transparent so that the sky layer shows
    /// through. One generator serves widths, heights and windows, so an added or removed random
    /// draw changes every building after it.
    /// </summary>
    public static Texture2D Skyline(int w, int h, int seed, float minH, float maxH, float body, float windows, bool antenna = false)
    {
        var c = new Canvas(w, h);
        var rng = new Random(seed);
        var wall = new Color(body, body * 1.05f, body * 1.1f);
        // Starts up to 29 pixels left of the edge, so the row does not begin with a wall exactly
        // at the border.
        var x = -rng.Next(0, 30);
        while (x < w)
        {
            var bw = rng.Next(36, 110);
            var bh = (int)(h * (minH + rng.NextDouble() * (maxH - minH)));
            Building(c, rng, x, bw, h - bh, h, wall, windows);
            // Neighbours overlap by up to 6 pixels or leave a gap of up to 7. The step is at least
            // 36 - 6 = 30, so the loop must end.
            x += bw + rng.Next(-6, 8);
        }
        if (antenna)
        {
            // The mast and its block come after the row so that they stand in front. For the
            // 260-high near city the block's roof is at row 57 and the tip at row 14, while the
            // other roofs reach no higher than about row 39, or 27 with a roof box.
            var mx = (int)MastX(w);
            Building(c, rng, mx - 40, 80, (int)(h * 0.22f), h, wall, windows);
            c.Rect(mx - 2, MastTop, mx + 2, (int)(h * 0.22f), wall);
            c.Rect(mx - 14, (int)(h * 0.22f) - 10, mx + 14, (int)(h * 0.22f), wall);
            c.Line(mx - 18, (int)(h * 0.22f), mx, MastTop + 20, 2f, wall);
            c.Line(mx + 18, (int)(h * 0.22f), mx, MastTop + 20, 2f, wall);
        }
        return c.ToTexture("cutscene skyline");
    }

    private static void Building(Canvas c, Random rng, int x, int bw, int top, int bottom, Color wall, float windows)
    {
        c.Rect(x, top, x + bw, bottom, wall);
        if (rng.NextDouble() < 0.25) c.Rect(x + bw / 3, top - 12, x + bw / 3 + 10, top, wall);
        if (rng.NextDouble() < 0.2) c.Rect(x + 6, top - 6, x + bw - 6, top, wall);
        var warm = Color.FromHex("#F0C874");
        var cold = Color.FromHex("#9AD6CE");
        // Windows sit on a 9x11 grid and are 4x6 pixels, kept off the walls' edges. The first draw
        // decides whether one is lit; colour and brightness are drawn only for lit ones.
        for (var wy = top + 8; wy < bottom - 6; wy += 11)
            for (var wx = x + 6; wx < x + bw - 8; wx += 9)
                if (rng.NextDouble() < windows)
                    c.Rect(wx, wy, wx + 4, wy + 6, (rng.NextDouble() < 0.8 ? warm : cold).Scaled(0.7f + 0.3f * (float)rng.NextDouble()));
    }

    public static Texture2D Street(int w, int h)
    {
        var c = new Canvas(w, h);
        // The vanishing point, which the walls, windows, fire and lane marks all aim at. Its 0.52
        // and 0.46 appear again as plain numbers in the fill below and have to match.
        var vx = w * 0.52f;
        var vy = h * 0.46f;
        c.Fill((x, y) =>
        {
            if (y < 0.46f)
            {
                // The red glow is strongest at the horizon beside the vanishing point and gone
                // about 0.45 of the width to either side.
                var glow = MathF.Max(0f, 1f - MathF.Abs(x - 0.52f) * 2.2f) * Mathf.Clamp01(y / 0.46f);
                return Color.Lerp(Color.FromHex("#0A0608"), Color.FromHex("#8A2A12"), glow * 0.9f);
            }
            var d = (y - 0.46f) / 0.54f;
            var n = ProceduralTextures.Fbm(x * 2f, d * 2f, 8, 3, 2);
            return Color.Lerp(Color.FromHex("#1A0E0C"), Color.FromHex("#0B0A0B"), d).Scaled(0.8f + n * 0.4f);
        });
        // Two walls of buildings closing to the vanishing point.
        var wall = Color.FromHex("#0C0A0C");
        c.Polygon(wall, new(0, 0), new(vx - 70, vy - 120), new(vx - 70, vy + 4), new(0, h * 0.9f));
        c.Polygon(wall, new(w, 0), new(vx + 60, vy - 140), new(vx + 60, vy + 4), new(w, h * 0.9f));
        var rng = new Random(31);
        for (var i = 0; i < 90; i++)
        {
            var left = i % 2 == 0;
            // t runs from the frame's edge (0) to the vanishing point (1), and span shrinks from 1
            // to 0.15 with it, so far windows are smaller and lie in a lower band. The position is
            // drawn even for unlit windows.
            var t = (float)rng.NextDouble();
            var wx = left ? Mathf.Lerp(10, vx - 80, t) : Mathf.Lerp(w - 10, vx + 70, t);
            var span = 1f - t * 0.85f;
            var wy = vy - (float)rng.NextDouble() * 300f * span;
            if (rng.NextDouble() < 0.35)
                c.Rect((int)wx, (int)wy, (int)(wx + 10 * span) + 1, (int)(wy + 14 * span) + 1, Color.FromHex("#E08A3C").Scaled(0.4f + 0.5f * (float)rng.NextDouble()));
        }
        // A burning car in the distance and the glow it throws.
        c.Glow(vx - 10, vy + 10, 140, Color.FromHex("#FF6A1E"), 0.8f);
        // The dark car body covers part of the large glow, and the smaller, brighter glow then
        // goes over its roof as the flames.
        c.Rect((int)vx - 40, (int)vy, (int)vx + 24, (int)vy + 16, Color.FromHex("#120A08"));
        c.Glow(vx - 10, vy - 6, 40, Color.FromHex("#FFD27A"), 0.9f);
        // Lane marks.
        for (var k = 0; k < 6; k++)
        {
            var a = 0.1f + k * 0.16f;
            var b = a + 0.07f;
            // Squaring s gives the perspective: equal steps turn into longer and wider marks
            // towards the viewer. The first mark spans rows 251 to 257, the last 485 to 523, with
            // its half-width growing from about 2 to 11 pixels.
            float Y(float s) => vy + (h - vy) * s * s;
            float Half(float s) => 2f + 10f * s * s;
            var ya = Y(a);
            var yb = Y(b);
            c.Polygon(Color.FromHex("#6A5A3A").WithAlpha(0.6f), new(vx - Half(a), ya), new(vx + Half(a), ya), new(vx + Half(b), yb), new(vx - Half(b), yb));
        }
        Vignette(c, 0.7f);
        return c.ToTexture("cutscene street");
    }

    public static Texture2D Horde(int w, int h)
    {
        var c = new Canvas(w, h);
        var rng = new Random(17);
        for (var i = 0; i < 11; i++)
        {
            var scale = 0.35f + (float)rng.NextDouble() * 0.25f;
            // Eight small figures are painted first, then three large, darker ones at scales 0.75,
            // 0.87 and 0.99, which stand in the right-hand columns. The scale drawn above is
            // replaced for these, but the draw still takes its place in the random sequence.
            if (i >= 8) scale = 0.75f + (i - 8) * 0.12f;
            // One column per figure, shifted by up to 0.3 of a column, so they look unordered
            // without bunching up.
            var x = (i + 0.5f + ((float)rng.NextDouble() - 0.5f) * 0.6f) * w / 11f;
            var shade = i >= 8 ? 0.02f : 0.06f;
            // Smaller figures stand higher, as if further away: at scale 0.35 the feet are 39
            // pixels above the front line.
            var foot = h - 4 - (1f - scale) * 60f;
            var lean = (float)rng.NextDouble() * 2f - 1f;
            // Fire light catches their edges, so they read against the dark street.
            Zombie(c, x, foot, h * scale, lean, Color.FromHex("#B0441C").WithAlpha(0.5f), grow: 1.6f);
            // The same body without the growth and slightly to the right, laid over the glowing
            // one, which leaves a thin rim of light mostly on the left.
            Zombie(c, x + 1.2f, foot + 0.6f, h * scale, lean, new Color(shade, shade * 0.8f, shade * 0.8f));
        }
        return c.ToTexture("cutscene horde");
    }

    /// <summary>A shambling figure: feet at (x, baseY), <paramref name="height"/> tall, arms reaching out.</summary>
    private static void Zombie(Canvas c, float x, float baseY, float height, float lean, Color ink, float grow = 0f)
    {
        // Body measures are in hundredths of the height, and y grows downwards, so subtracting
        // moves up from the feet. The growth is scaled too, which keeps the rim in proportion to
        // the figure.
        var u = height / 100f;
        var g = grow * u;
        var hip = new Vector2(x + lean * 3 * u, baseY - 48 * u);
        var neck = new Vector2(x + lean * 12 * u, baseY - 84 * u);
        var head = neck + new Vector2(lean * 5 * u, -8 * u);
        c.Capsule(hip, new Vector2(x - 10 * u, baseY - 2 * u), 5.5f * u + g, ink);
        c.Capsule(hip, new Vector2(x + 11 * u, baseY - 1 * u), 5.5f * u + g, ink);
        c.Capsule(hip, neck, 10f * u + g, ink);
        c.Ellipse(head.X, head.Y, 8f * u + g, 9.5f * u + g, ink);
        // Both arms reach to the side the figure leans to; an upright one reaches right.
        var side = lean >= 0 ? 1f : -1f;
        var shoulder = neck + new Vector2(0, 5 * u);
        c.Capsule(shoulder, shoulder + new Vector2(side * 30 * u, 4 * u), 4f * u + g, ink);
        c.Capsule(shoulder, shoulder + new Vector2(side * 26 * u, 14 * u), 4f * u + g, ink);
        // Torn cloth at the waist.
        c.Polygon(ink, new(hip.X - 11 * u, hip.Y - 4 * u), new(hip.X + 11 * u, hip.Y - 4 * u), new(hip.X + 8 * u, hip.Y + 12 * u), new(hip.X + 1 * u, hip.Y + 6 * u), new(hip.X - 6 * u, hip.Y + 14 * u));
    }

    public static Texture2D Bench(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill((x, y) =>
        {
            if (y > 0.7f) return Color.Lerp(Color.FromHex("#1C2226"), Color.FromHex("#080A0B"), (y - 0.7f) / 0.3f);
            // The sines pass zero at even steps, so the thin bands around those points become tile
            // joints, about 50 pixels apart across and 42 down.
            var tile = (MathF.Abs(MathF.Sin(x * 60f)) < 0.04f || MathF.Abs(MathF.Sin(y * 40f)) < 0.05f) ? 0.85f : 1f;
            return Color.Lerp(Color.FromHex("#0A1214"), Color.FromHex("#16232A"), y / 0.7f).Scaled(tile);
        });
        c.Rect(0, (int)(h * 0.7f), w, (int)(h * 0.7f) + 4, Color.FromHex("#3A4A50"));
        for (var i = 0; i < 4; i++)
        {
            // Each flask is laid down from back to front: glow, neck, bulb, liquid, highlight,
            // stopper and the shadow on the bench. The Flasks shot puts its animated glows at the
            // same x and in the same colours.
            var fx = FlaskX(w, i);
            var liquid = CityArt.CanisterColours[i];
            c.Glow(fx, h * 0.6f, 120, liquid, 0.35f);
            var glass = new Color(0.75f, 0.9f, 0.95f, 0.35f);
            c.Rect((int)fx - 9, (int)(h * 0.38f), (int)fx + 9, (int)(h * 0.56f), glass);
            c.Ellipse(fx, h * 0.61f, 48, 48, glass);
            c.Ellipse(fx, h * 0.625f, 42, 38, liquid.Scaled(0.85f).WithAlpha(0.9f));
            c.Ellipse(fx - 14, h * 0.6f, 8, 12, new Color(1, 1, 1, 0.35f));
            c.Rect((int)fx - 12, (int)(h * 0.37f), (int)fx + 12, (int)(h * 0.39f), Color.FromHex("#C8D0D4"));
            c.Ellipse(fx, h * 0.7f, 56, 6, new Color(0, 0, 0, 0.5f));
        }
        Vignette(c, 0.8f);
        return c.ToTexture("cutscene flasks");
    }

    public static Texture2D LabOutside(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill((x, y) => y < 0.78f
            ? Color.Lerp(Color.FromHex("#03070C"), Color.FromHex("#0F2A24"), y / 0.78f)
            : Color.Lerp(Color.FromHex("#0E1412"), Color.FromHex("#050707"), (y - 0.78f) / 0.22f));
        Stars(c, 120, 0.5f, seed: 8);
        var wall = Color.FromHex("#1A2428");
        // The facade, door and sign are at fixed pixels for a 960x540 picture; only the fence's
        // width follows w.
        c.Rect(180, 150, 780, 420, wall);
        c.Rect(160, 140, 800, 152, Color.FromHex("#26343A"));
        var rng = new Random(5);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 10; col++)
            {
                // These windows are left out under the sign board. Here the skip comes before the
                // random draw; the one for the door below comes after it. Moving either changes
                // which of the later windows are lit.
                if (row == 0 && col is >= 3 and <= 6) continue;
                var lit = rng.NextDouble() < 0.55;
                var wx = 205 + col * 57;
                var wy = 250 + row * 52;
                if (row == 2 && col is 4 or 5) continue;
                c.Rect(wx, wy, wx + 34, wy + 28, lit ? Color.FromHex("#BFE8E0").Scaled(0.6f + 0.4f * (float)rng.NextDouble()) : Color.FromHex("#0A1012"));
            }
        // The door, lit from inside, and the sign board the caption label glows on.
        c.Glow(480, 400, 110, MenuArt.Toxic, 0.35f);
        c.Rect(444, 340, 516, 420, Color.FromHex("#D8F4C8"));
        c.Rect(478, 340, 482, 420, Color.FromHex("#5A7A5A"));
        // The Lab shot lays its neon label over exactly this rectangle, so move both together.
        c.Rect(330, 178, 630, 233, Color.FromHex("#061008"));
        c.Glow(480, 205, 170, MenuArt.Toxic, 0.25f);
        // A fence and a lamp in the foreground.
        for (var fx = 0; fx < w; fx += 22) c.Rect(fx, 430, fx + 3, 500, Color.FromHex("#0A0E0E"));
        c.Rect(0, 440, w, 444, Color.FromHex("#0A0E0E"));
        c.Rect(0, 470, w, 473, Color.FromHex("#0A0E0E"));
        c.Rect(860, 200, 866, 540, Color.FromHex("#080A0A"));
        c.Glow(850, 205, 80, Color.FromHex("#F0D8A0"), 0.6f);
        Vignette(c, 0.6f);
        return c.ToTexture("cutscene lab");
    }

    public static Texture2D Monitor(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill((x, y) => y < 0.78f
            ? Color.Lerp(Color.FromHex("#060A0C"), Color.FromHex("#0C1416"), y)
            : Color.Lerp(Color.FromHex("#161A1C"), Color.FromHex("#070808"), (y - 0.78f) / 0.22f));
        c.Glow(480, 240, 420, MenuArt.Toxic, 0.18f);
        c.Rect(262, 108, 698, 378, Color.FromHex("#1E2427"));
        c.Rect(270, 116, 690, 370, Color.FromHex("#0A0D0E"));
        // The glass, with scan lines: y is a fraction of the whole picture, so y * 235 steps about
        // every 2.3 rows and every third step is darker. The Uploading shot places its text over
        // this same rectangle.
        c.Fill(280, 125, 680, 360, (x, y) => (int)(y * 235) % 3 == 0 ? Color.FromHex("#06140A") : Color.FromHex("#0A1E10"));
        c.Rect(455, 378, 505, 420, Color.FromHex("#1A1F22"));
        c.Rect(400, 418, 560, 426, Color.FromHex("#1A1F22"));
        c.Rect(330, 440, 630, 470, Color.FromHex("#15191B"));
        for (var k = 0; k < 14; k++) c.Rect(338 + k * 21, 446, 354 + k * 21, 458, Color.FromHex("#23292C"));
        // A flask and notes on the desk.
        c.Ellipse(760, 440, 26, 26, new Color(0.35f, 1f, 0.3f, 0.55f));
        c.Rect(752, 392, 768, 418, new Color(0.7f, 0.9f, 0.9f, 0.3f));
        c.Polygon(Color.FromHex("#8A8C80"), new(150, 452), new(240, 446), new(246, 470), new(156, 476));
        Vignette(c, 0.8f);
        return c.ToTexture("cutscene monitor");
    }

    public static Texture2D Glow(int size)
    {
        var c = new Canvas(size, size);
        // White, so that the layer's tint alone gives the colour. On the empty canvas the light is
        // stored as opacity, and the corners stay clear.
        c.Glow(size / 2f, size / 2f, size / 2f, Color.White, 1f);
        return c.ToTexture("cutscene glow");
    }

    public static Texture2D Ring(int size)
    {
        var c = new Canvas(size, size);
        // The radius is 0.46 of the size, about 118 pixels of 256, and the line fades out 5 pixels
        // to each side. That leaves a margin, so the ring is not cut at the picture's edge.
        var r = size * 0.46f;
        c.Fill((x, y) =>
        {
            var d = MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f)) * size - r);
            return Color.White.WithAlpha(Mathf.Clamp01(1f - d / 5f));
        });
        return c.ToTexture("cutscene ring");
    }

    /// <summary>
    /// Position and brightness come from hashes of the star's number, with a different second
    /// argument for each, so a seed gives the same sky again. The height is limited to the top maxY
    /// of the picture.
    /// </summary>
    private static void Stars(Canvas c, int count, float maxY, int seed)
    {
        for (var i = 0; i < count; i++)
        {
            var x = ProceduralTextures.Hash01(i, 1, seed) * c.W;
            var y = ProceduralTextures.Hash01(i, 2, seed) * c.H * maxY;
            var b = 0.3f + 0.7f * ProceduralTextures.Hash01(i, 3, seed);
            c.Ellipse(x, y, 0.9f, 0.9f, new Color(0.9f, 0.95f, 1f, b * 0.8f));
        }
    }

    /// <summary>
    /// Darkens by the squared distance from the centre. At strength 0.8 a corner keeps 1 - 0.8 *
    /// 0.8 = 36% of its light and the middle of an edge 68%. Call it last: shapes drawn afterwards
    /// would not be darkened.
    /// </summary>
    private static void Vignette(Canvas c, float strength)
    {
        for (var y = 0; y < c.H; y++)
            for (var x = 0; x < c.W; x++)
            {
                var dx = x / (float)c.W - 0.5f;
                var dy = y / (float)c.H - 0.5f;
                c.Darken(x, y, 1f - strength * Mathf.Clamp01((dx * dx + dy * dy) * 1.6f));
            }
    }

    /// <summary>Float RGBA picture; every shape is laid over what is there (straight alpha).</summary>
    private sealed class Canvas(int w, int h)
    {
        /// <summary>
        /// Four floats per pixel (red, green, blue, alpha), row by row, beginning as transparent
        /// black. Floats keep the many overlaid soft shapes free of rounding steps until the final
        /// conversion.
        /// </summary>
        private readonly float[] px = new float[w * h * 4];

        public int W => w;

        public int H => h;

        /// <summary>Every pixel from a colour function of (x, y) in 0..1.</summary>
        public void Fill(Func<float, float, Color> color) => Fill(0, 0, w, h, (x, y) => color(x, y));

        /// <summary>Pixels of a rectangle; the function still gets 0..1 of the whole picture.</summary>
        public void Fill(int x0, int y0, int x1, int y1, Func<float, float, Color> color)
        {
            // Clipped to the canvas, so callers may pass rectangles that reach outside; x1 and y1
            // are exclusive. Colours are sampled at pixel centres, hence the 0.5.
            for (var y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
                for (var x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
                    Blend(x, y, color((x + 0.5f) / w, (y + 0.5f) / h), 1f);
        }

        /// <summary>
        /// Whole pixels with hard edges, unlike the shapes below; a translucent colour still
        /// blends.
        /// </summary>
        public void Rect(int x0, int y0, int x1, int y1, Color c) => Fill(x0, y0, x1, y1, (_, _) => c);

        // Shapes come from the icon painter, measured here in pixels.
        public void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
            Shape(cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1, c, IconPainter.Ellipse(cx, cy, rx, ry));

        /// <summary>
        /// A line with round ends and radius r. The box handed on is one pixel larger than the
        /// shape on each side so that the soft edge is not cut off.
        /// </summary>
        public void Capsule(Vector2 a, Vector2 b, float r, Color c) =>
            Shape(MathF.Min(a.X, b.X) - r - 1, MathF.Min(a.Y, b.Y) - r - 1, MathF.Max(a.X, b.X) + r + 1, MathF.Max(a.Y, b.Y) + r + 1, c, IconPainter.Line(2f * r, a, b));

        public void Line(float ax, float ay, float bx, float by, float width, Color c) => Capsule(new(ax, ay), new(bx, by), width / 2f, c);

        public void Polygon(Color c, params Vector2[] v)
        {
            // Begins with an inside-out box, which the first corner replaces.
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in v)
            {
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            Shape(x0 - 1, y0 - 1, x1 + 1, y1 + 1, c, IconPainter.Polygon(v));
        }

        /// <summary>Light added over a disc, strongest at the centre.</summary>
        public void Glow(float cx, float cy, float r, Color c, float strength)
        {
            for (var y = Math.Max(0, (int)(cy - r)); y < Math.Min(h, (int)(cy + r) + 1); y++)
                for (var x = Math.Max(0, (int)(cx - r)); x < Math.Min(w, (int)(cx + r) + 1); x++)
                {
                    var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                    if (d >= 1f) continue;
                    // Squared falloff: halfway out, at strength 0.8, the light is 0.25 * 0.8 = 0.2
                    // of the colour.
                    var k = (1f - d) * (1f - d) * strength;
                    var i = (y * w + x) * 4;
                    if (px[i + 3] <= 0f)
                    {
                        // On nothing, the glow is its own soft disc.
                        px[i] = c.R;
                        px[i + 1] = c.G;
                        px[i + 2] = c.B;
                        px[i + 3] = Math.Min(1f, k);
                        continue;
                    }
                    // On painted pixels the light is added and capped at 1, and alpha is left
                    // alone, so a glow does not make a translucent pixel more solid.
                    px[i] = Math.Min(1f, px[i] + c.R * k);
                    px[i + 1] = Math.Min(1f, px[i + 1] + c.G * k);
                    px[i + 2] = Math.Min(1f, px[i + 2] + c.B * k);
                }
        }

        public void Darken(int x, int y, float k)
        {
            var i = (y * w + x) * 4;
            px[i] *= k;
            px[i + 1] *= k;
            px[i + 2] *= k;
        }

        public Texture2D ToTexture(string name)
        {
            var t = new Texture2D(w, h, name) { Filter = TextureFilter.Bilinear };
            var bytes = t.Pixels;
            // Clamps, scales to 0..255 and adds 0.5 so that the cast rounds instead of cutting
            // off. The index is shared, so the texture's bytes must have the canvas's order of
            // channels and rows.
            for (var i = 0; i < px.Length; i++) bytes[i] = (byte)(Math.Clamp(px[i], 0f, 1f) * 255f + 0.5f);
            t.MarkChanged();
            return t;
        }

        private void Shape(float fx0, float fy0, float fx1, float fy1, Color c, Sdf distance)
        {
            for (var y = Math.Max(0, (int)fy0); y < Math.Min(h, (int)MathF.Ceiling(fy1)); y++)
                for (var x = Math.Max(0, (int)fx0); x < Math.Min(w, (int)MathF.Ceiling(fx1)); x++)
                {
                    // The distance is negative inside the shape. A pixel centre on the outline
                    // gets half cover, one 0.5 pixels inside full cover and one 0.5 outside none,
                    // which makes the soft edge one pixel wide.
                    var cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                    if (cover > 0f) Blend(x, y, c, cover);
                }
        }

        private void Blend(int x, int y, Color c, float cover)
        {
            var a = Math.Clamp(c.A, 0f, 1f) * cover;
            var i = (y * w + x) * 4;
            var da = px[i + 3];
            // Combined opacity of the new colour over the old. Half-opaque over solid gives 0.5 +
            // 1 * 0.5 = 1, and over an empty pixel 0.5.
            var oa = a + da * (1f - a);
            // Nothing above and nothing below: leaving here also avoids dividing by zero.
            if (oa <= 0f) return;
            // Colours are stored without alpha multiplied in, so each is weighted by its share and
            // divided by the total. Over an empty pixel this gives exactly the new colour, with no
            // dark fringe.
            px[i] = (c.R * a + px[i] * da * (1f - a)) / oa;
            px[i + 1] = (c.G * a + px[i + 1] * da * (1f - a)) / oa;
            px[i + 2] = (c.B * a + px[i + 2] * da * (1f - a)) / oa;
            px[i + 3] = oa;
        }
    }
}
