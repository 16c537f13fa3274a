/*
 * Plays the intro, its skip button and the ending in a small two-scene game, and checks two timed
 * scripts, SceneLoader and DummyLoading, in scenes of their own. CutsceneLevel registers a menu as
 * scene 1 and the level as scene 2, stores the first-launch mark if asked, then loads the level
 * and steps once, so a test begins with the intro running. Timing tests stop shortly before a
 * deadline, check that nothing has happened yet, and then run past it.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Game.Ads;
using Outbreak.Game.Art;
using Outbreak.Game.Level;
using Outbreak.Game.Level.Mission;
using Outbreak.Game.Ui;


namespace Outbreak.Game.Tests.Ui;

/// <summary>A tiny level: the video display and skip button, a hidden gameplay root with its controller, and the video script.</summary>
internal sealed class CutsceneLevel : IDisposable
{
    /// <summary>
    /// Preferences must be set before the load, because the script decides at its start whether to
    /// offer the skip button.
    /// </summary>
    public CutsceneLevel(int firstTime)
    {
        Session = new HeadlessSession(scenes =>
        {
            scenes.Register(1, "Menu", () => new SceneObject("MenuMarker"));
            scenes.Register(2, "Level", Build);
        });
        // 0 leaves the key absent instead of storing a 0, so tests can use HasKey to see whether
        // the game wrote it.
        if (firstTime != 0) Session.Prefs.SetInt(VideoPlayerScript.FirstTimeKey, firstTime);
        Session.Load(2);
        Session.Step();
    }

    public HeadlessSession Session { get; }

    /// <summary>
    /// Build fills this while the constructor loads the level, so it is set by the time a test can
    /// reach it.
    /// </summary>
    public VideoPlayerScript Script { get; private set; } = null!;

    public CutsceneRefs Refs { get; private set; } = null!;

    public int ActiveScene => Session.World.Scenes.Active.BuildIndex;

    public void Dispose() => Session.Dispose();

    /// <summary>
    /// Builds the level each time scene 2 is loaded. The gameplay root is hidden before the video
    /// script is added, so play is out of sight until the script shows it.
    /// </summary>
    private void Build()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        Refs = CutsceneKit.Build(canvas);
        var gameplay = new SceneObject("Gameplay");
        new SceneObject("GameController", gameplay.Transform).AddComponent<GameController>();
        gameplay.SetActive(false);
        Script = new SceneObject("VideoPlayerScript").AddComponent<VideoPlayerScript>();
        Script.gameController = gameplay;
        Script.CanvasObj = Refs.CanvasObj;
        Script.EndingClip = Refs.Ending;
        Script.vp = Refs.Player;
        Script.skipBtn = Refs.SkipButton;
    }
}

public sealed class CutsceneTests
{
    [Fact]
    public void First_launch_plays_the_whole_intro_without_skip_then_marks_it_watched_and_starts_play()
    {
        using var level = new CutsceneLevel(firstTime: 0);
        Assert.False(level.Session.IsShown("skipBtn"));
        Assert.True(level.Refs.Player.isPlaying);
        Assert.Same(CutsceneArt.Intro, level.Refs.Player.clip);
        Assert.True(level.Session.Log.Contains("Video: intro started"));

        // Enter does nothing while the skip button is not offered.
        level.Session.Key(Key.Enter);
        // Stops about a second before the intro's end, where play must still be hidden and the
        // mark unwritten.
        level.Session.RunFor((float)CutsceneArt.Intro.Length - 1f);
        Assert.False(level.Session.IsShown("Gameplay"));
        Assert.False(level.Session.Prefs.HasKey(VideoPlayerScript.FirstTimeKey));

        // Crosses the end: 1 second was left, and the extra half second gives the script time to
        // react.
        level.Session.RunFor(1.5f);
        Assert.Equal(1, level.Session.Prefs.GetInt(VideoPlayerScript.FirstTimeKey));
        Assert.True(level.Session.IsShown("Gameplay"));
        Assert.False(level.Session.IsShown("CanvasObj"));
        Assert.True(level.Script.secondVideo);
        // The player is given the ending as soon as the intro is over, long before the ending is
        // due to play.
        Assert.Same(CutsceneArt.Ending, level.Refs.Player.clip);
        Assert.True(level.Session.Log.Contains("Video: intro ended"));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("enter")]
    [InlineData("space")]
    public void A_later_launch_offers_skip_and_skipping_starts_play_at_once(string how)
    {
        using var level = new CutsceneLevel(firstTime: 1);
        Assert.True(level.Session.IsShown("skipBtn"));
        level.Session.RunFor(1f);
        switch (how)
        {
            case "click": level.Session.Click("skipBtn"); break;
            case "enter": level.Session.Key(Key.Enter); break;
            default: level.Session.Key(Key.Space); break;
        }
        Assert.True(level.Session.IsShown("Gameplay"));
        Assert.False(level.Session.IsShown("CanvasObj"));
        Assert.False(level.Session.IsShown("skipBtn"));
        // The exact count shows that one click or key press runs the skip once.
        Assert.Equal(1, level.Session.Log.Count("Video: intro skipped"));
    }

    [Fact]
    public void Skipping_never_marks_the_intro_as_watched()
    {
        using var level = new CutsceneLevel(firstTime: 0);
        // Calls the handler directly, since a first launch shows no button to click.
        level.Script.OnClickSkipBtn();
        level.Session.RunFor(1f);
        Assert.True(level.Session.IsShown("Gameplay"));
        Assert.False(level.Session.Prefs.HasKey(VideoPlayerScript.FirstTimeKey));
    }

    [Fact]
    public void Finishing_every_objective_hides_play_plays_the_ending_and_its_end_loads_the_menu()
    {
        using var level = new CutsceneLevel(firstTime: 1);
        level.Session.Click("skipBtn");
        level.Session.RunFor(0.5f);
        var gc = GameController.instance!;
        // One objective short must not start the ending, so the lab key has to be missing after
        // another half second of play.
        gc.ObtainedObjectives = gc.TotalObjectives - 1;
        level.Session.RunFor(0.5f);
        Assert.False(level.Session.Prefs.HasKey(VideoPlayerScript.LabKey));

        // The step after the last objective does everything at once: it stores the lab key, hides
        // play, shows the video canvas and starts the ending.
        gc.ObtainedObjectives = gc.TotalObjectives;
        level.Session.Step();
        Assert.Equal(1, level.Session.Prefs.GetInt(VideoPlayerScript.LabKey));
        Assert.False(level.Session.IsShown("Gameplay"));
        Assert.True(level.Session.IsShown("CanvasObj"));
        Assert.True(level.Refs.Player.isPlaying);
        Assert.Same(CutsceneArt.Ending, level.Refs.Player.clip);

        // The ending follows real time even in a paused game.
        level.Session.World.Clock.TimeScale = 0f;
        level.Session.RunFor((float)CutsceneArt.Ending.Length - 1f);
        // Still the level with a second of the ending left, even though game time stands still.
        Assert.Equal(2, level.ActiveScene);
        level.Session.RunFor(1.5f);
        Assert.Equal(1, level.ActiveScene);
        // The objectives stay complete throughout the ending, so a count of one shows that the
        // script does not start it again on later frames.
        Assert.Equal(1, level.Session.Log.Count("Video: ending started"));
        Assert.True(level.Session.Log.Contains("Video: ending ended"));
    }

    [Fact]
    public void Scene_loader_in_a_paused_game_unpauses_then_loads_after_three_seconds()
    {
        using var session = new HeadlessSession(scenes =>
        {
            scenes.Register(1, "Menu", () => new SceneObject("MenuMarker"));
            scenes.Register(2, "Level", () =>
            {
                // Set before the loader is added, so that the loader starts in a game that is
                // already paused.
                World.Current.Clock.TimeScale = 0f;
                new SceneObject("Loader").AddComponent<SceneLoader>().sceneNumber = 1;
            });
        });
        session.Load(2);
        session.Step();
        Assert.Equal(1f, session.World.Clock.TimeScale);
        // With the first step this is just under 3 seconds; the 0.4 seconds that follow bring it
        // to about 3.2.
        session.RunFor(2.8f);
        Assert.Equal(2, session.World.Scenes.Active.BuildIndex);
        session.RunFor(0.4f);
        Assert.Equal(1, session.World.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void Dummy_loading_hides_itself_after_five_seconds_and_a_new_showing_gets_the_full_time()
    {
        using var session = new HeadlessSession(scenes => scenes.Register(1, "Level", () =>
            new SceneObject("Cover").AddComponent<DummyLoading>()));
        session.Load(1);
        // 4.8 seconds is just short of the 5 second limit, and 0.4 more passes it.
        session.RunFor(4.8f);
        Assert.True(session.IsShown("Cover"));
        session.RunFor(0.4f);
        Assert.False(session.IsShown("Cover"));

        var cover = session.World.Scenes.Active.RootObjects.Single(o => o.Name == "Cover");
        // If the time from the first showing were kept, the cover would vanish almost at once
        // instead of lasting another 4.8 seconds.
        cover.SetActive(true);
        session.RunFor(4.8f);
        Assert.True(session.IsShown("Cover"));
        session.RunFor(0.4f);
        Assert.False(session.IsShown("Cover"));
    }
}
