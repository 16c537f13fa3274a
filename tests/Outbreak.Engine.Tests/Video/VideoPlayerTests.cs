/*
 * Tests the video player's playback state and what it asks of its clip, in a real world stepped at
 * 60 frames per second. Rig registers and loads a one-scene world with a player on a stretched UI
 * element and records the names of clips that reach their end. CountingClip stands in for a real
 * video and records how often a presentation was built and which times were shown. Most tests run
 * headless, where playback advances but no picture is built; one opens the windowed path to check
 * the pictures.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Engine.Video;

namespace Outbreak.Engine.Tests.Video;

public class VideoPlayerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Counts what the player asked of it.</summary>
    private sealed class CountingClip(string name, double length) : VideoClip(name, length)
    {
        /// <summary>
        /// Counts CreatePresentation calls; a second build for the same clip would show here.
        /// </summary>
        public int Built;
        public readonly List<double> Times = [];

        public override VideoPresentation CreatePresentation(RectTransform screen)
        {
            Built++;
            UiFactory.CreateChild(screen, "picture").AddImage(Color.White);
            return new Shown(this);
        }

        /// <summary>
        /// Holds no state of its own: it writes the presented times back into the clip, so a test
        /// can read them without reaching the presentation.
        /// </summary>
        private sealed class Shown(CountingClip clip) : VideoPresentation
        {
            public override void Present(double time) => clip.Times.Add(time);
        }
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Registers the scene and switches to it at once, so the callback has set Player by the
        /// time the constructor returns. The clip and the enabled state are set inside the
        /// callback, before the first step.
        /// </summary>
        public Rig(VideoClip clip, bool enabled = true, bool headless = true)
        {
            World = new World(new WorldOptions { Headless = headless });
            World.Scenes.Register(1, "T", () =>
            {
                var canvas = UiFactory.CreateCanvas();
                var display = canvas.CreateChild("display").SetAnchorsStretch();
                Player = display.SceneObject.AddComponent<VideoPlayer>();
                Player.clip = clip;
                Player.Enabled = enabled;
                // The name is read from the player's current clip when the event fires, so the
                // list tells which clip ended.
                Player.loopPointReached += p => Ends.Add(p.clip!.Name);
            });
            World.Scenes.SwitchNow(1);
        }

        public World World { get; }

        public VideoPlayer Player { get; private set; } = null!;

        public List<string> Ends { get; } = [];

        public void Run(float seconds)
        {
            // The small slack absorbs the rounding error that builds up in t, which could
            // otherwise add a frame. Run(0.5f) gives 30 steps, a count the windowed test relies
            // on.
            for (var t = 0f; t < seconds - 1e-4f; t += Dt) World.Step(Dt);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_disabled_player_waits_and_enabling_it_plays_from_the_start()
    {
        using var rig = new Rig(new CountingClip("intro", 2), enabled: false);
        rig.Run(0.5f);
        Assert.False(rig.Player.isPlaying);
        Assert.Equal(0, rig.Player.time);

        rig.Player.Enabled = true;
        // No step lies between enabling and this check, so playback must start within the setter;
        // disabling below must stop and rewind just as directly.
        Assert.True(rig.Player.isPlaying);
        rig.Run(1f);
        Assert.Equal(1, rig.Player.time, 2);

        // Off stops and rewinds; on again starts over.
        rig.Player.Enabled = false;
        Assert.False(rig.Player.isPlaying);
        Assert.Equal(0, rig.Player.time);
        rig.Player.SceneObject.SetActive(true);
        rig.Player.Enabled = true;
        rig.Run(0.25f);
        Assert.Equal(0.25, rig.Player.time, 2);
    }

    [Fact]
    public void Without_play_on_awake_enabling_does_not_start()
    {
        using var rig = new Rig(new CountingClip("intro", 2), enabled: false);
        // Must be cleared while the player is still disabled, since enabling it is what would
        // start playback. Play still works by hand afterwards.
        rig.Player.playOnAwake = false;
        rig.Player.Enabled = true;
        rig.Run(0.5f);
        Assert.False(rig.Player.isPlaying);
        rig.Player.Play();
        rig.Run(0.5f);
        Assert.Equal(0.5, rig.Player.time, 2);
    }

    [Fact]
    public void A_clip_that_ends_raises_the_event_once_stops_and_holds_its_last_picture()
    {
        using var rig = new Rig(new CountingClip("intro", 1));
        // Runs two seconds beyond the end of the clip, time enough for a repeated end event to
        // show. The time then has to equal the clip's length of 1 exactly, not overshoot it.
        rig.Run(3f);
        Assert.Equal(["intro"], rig.Ends);
        Assert.False(rig.Player.isPlaying);
        Assert.Equal(1, rig.Player.time);

        // Playing an ended clip starts it again.
        rig.Player.Play();
        rig.Run(1.5f);
        Assert.Equal(["intro", "intro"], rig.Ends);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        using var rig = new Rig(new CountingClip("loop", 1));
        rig.Player.isLooping = true;
        rig.Run(2.5f);
        // 2.5 seconds of a one-second clip pass the end at 1 and at 2, so there are two events and
        // half a second of the third round.
        Assert.Equal(["loop", "loop"], rig.Ends);
        Assert.True(rig.Player.isPlaying);
        Assert.Equal(0.5, rig.Player.time, 2);
    }

    [Fact]
    public void Swapping_the_clip_while_playing_stops_and_rewinds_and_the_old_clip_never_ends()
    {
        using var rig = new Rig(new CountingClip("intro", 1));
        rig.Run(0.5f);
        // The swap comes half way through "intro", so it is cut off without an end event. The new
        // clip does not start by itself: two idle seconds, longer than either clip, raise nothing
        // until Play.
        rig.Player.clip = new CountingClip("ending", 1);
        Assert.False(rig.Player.isPlaying);
        Assert.Equal(0, rig.Player.time);
        rig.Run(2f);
        Assert.Empty(rig.Ends);

        rig.Player.Play();
        rig.Run(1.5f);
        Assert.Equal(["ending"], rig.Ends);
    }

    [Fact]
    public void Time_runs_unscaled_so_a_paused_game_still_plays_videos()
    {
        using var rig = new Rig(new CountingClip("intro", 2));
        // Game time stands still from here, yet one second of steps must still move the video by
        // one second.
        rig.World.Clock.TimeScale = 0f;
        rig.Run(1f);
        Assert.Equal(1, rig.Player.time, 2);
    }

    [Fact]
    public void Pause_keeps_the_time_and_play_resumes_from_it()
    {
        using var rig = new Rig(new CountingClip("intro", 2));
        rig.Run(0.5f);
        rig.Player.Pause();
        // This second passes while paused and must not count: 0.5 before it and 0.5 after it make
        // 1.
        rig.Run(1f);
        Assert.Equal(0.5, rig.Player.time, 2);
        rig.Player.Play();
        rig.Run(0.5f);
        Assert.Equal(1, rig.Player.time, 2);
    }

    [Fact]
    public void With_a_window_the_clip_builds_once_per_clip_and_is_shown_every_frame_while_headless_builds_nothing()
    {
        var intro = new CountingClip("intro", 2);
        // The block disposes the first world before the headless one below is created, so the two
        // are never alive together.
        using (var rig = new Rig(intro, headless: false))
        {
            rig.Run(0.5f);
            Assert.Equal(1, intro.Built);
            // Half a second is 30 steps, and each must present exactly one picture. The next check
            // requires that the times never run backwards.
            Assert.Equal(30, intro.Times.Count);
            Assert.True(intro.Times.SequenceEqual(intro.Times.Order()));
            Assert.Single(rig.Player.Transform.Children);

            var ending = new CountingClip("ending", 1);
            rig.Player.clip = ending;
            // The swap has stopped playback, yet the new clip's picture is still built, once. It
            // replaces the old one: a single child remains, named after the new clip.
            rig.Run(0.1f);
            Assert.Equal(1, ending.Built);
            Assert.Equal("ending video", Assert.Single(rig.Player.Transform.Children).SceneObject.Name);
        }

        var quiet = new CountingClip("quiet", 2);
        using (var rig = new Rig(quiet))
        {
            // Playback is the same as in the windowed case, but without a window neither a
            // presentation nor a child element may appear.
            rig.Run(0.5f);
            Assert.Equal(0, quiet.Built);
            Assert.Empty(rig.Player.Transform.Children);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_clip_needs_a_positive_finite_length(double length) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new CountingClip("bad", length));
}
