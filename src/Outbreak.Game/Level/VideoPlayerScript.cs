using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Engine.Video;
using Outbreak.Game.Ads;
using Outbreak.Game.Core;
using Outbreak.Game.Level.Hud;
using Outbreak.Game.Level.Mission;


namespace Outbreak.Game.Level;

/// <summary>
/// The level's videos: the intro plays before play starts (skippable only once it was watched to its end
/// on an earlier launch), the ending plays when every objective is done, and then the result screen leads
/// back to the menu.
/// </summary>
public sealed class VideoPlayerScript : Component
{
    public const string FirstTimeKey = "FirstTime";
    public const string LabKey = "lab";
    public const int MenuScene = 1;
    public const int LevelScene = 2;

    public SceneObject? gameController;
    public SceneObject? LevelCompelete;
    public SceneObject? CanvasObj;
    public VideoClip? EndingClip;
    public VideoPlayer? vp;
    public SceneObject? skipBtn;
    public bool secondVideo;

    /// <summary>Shown when the ending ends, before the menu (its button loads the menu); without it the menu loads at once.</summary>
    public MissionResult? resultScreen;

    private VideoPlayer? watched;
    private bool endingShown;

    protected override void OnCreate()
    {
        if (AdsManager.Instance is { } ads) ads.HideLargeBanner();
        if (GameConfiguration.GetIntegerGameKeyValue(FirstTimeKey) != 1) skipBtn?.SetActive(false);
        if (vp is not null)
        {
            vp.Enabled = true;
            if (vp.isPlaying) Log.Info("Video: intro started");
        }
        watched = CanvasObj?.GetComponent<VideoPlayer>();
        if (watched is not null)
        {
            watched.loopPointReached -= VideoPlayerScript_loopPointReached;
            watched.loopPointReached += VideoPlayerScript_loopPointReached;
        }
        if (skipBtn?.GetComponent<Button>() is { } skip)
        {
            // Once, whether or not the scene bound it already.
            skip.OnClick.RemoveListener(OnClickSkipBtn);
            skip.OnClick.AddListener(OnClickSkipBtn);
        }
    }

    protected override void OnDestroy()
    {
        if (watched is not null) watched.loopPointReached -= VideoPlayerScript_loopPointReached;
    }

    protected override void OnUpdate()
    {
        // On the desktop the keyboard skips too, whenever the skip button is offered.
        if (skipBtn is { ActiveInHierarchy: true } && !secondVideo)
        {
            var input = World.Input;
            if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space))
            {
                OnClickSkipBtn();
                return;
            }
        }

        if (GameController.instance is { } gc && gc.TotalObjectives == gc.ObtainedObjectives)
        {
            GameConfiguration.SetIntegerGameKeyValue(LabKey, 1);
            gameController?.SetActive(false);
            CanvasObj?.SetActive(true);
            if (secondVideo && !endingShown)
            {
                endingShown = true;
                Log.Info("Video: ending started");
            }
        }
    }

    public void VideoPlayerScript_loopPointReached(VideoPlayer source)
    {
        if (!secondVideo)
        {
            Log.Info("Video: intro ended");
            StartPlay(watchedToEnd: true);
            return;
        }
        Log.Info("Video: ending ended");
        if (CanvasObj?.GetComponent<VideoPlayer>() is { } player) player.Enabled = false;
        if (resultScreen.IsAlive()) resultScreen!.Show();
        else Scenes.Load(MenuScene);
    }

    public void OnClickSkipBtn()
    {
        Log.Info("Video: intro skipped");
        StartPlay(watchedToEnd: false);
    }

    public void restart()
    {
        if (AdsManager.Instance is { } ads) ads.ShowInterstitial();
        Scenes.Load(LevelScene);
    }

    public void mainMenu()
    {
        if (AdsManager.Instance is { } ads) ads.ShowInterstitial();
        Scenes.Load(MenuScene);
    }

    // The intro is over (ended or skipped): the ending waits in the player and play begins.
    private void StartPlay(bool watchedToEnd)
    {
        secondVideo = true;
        CanvasObj?.SetActive(false);
        if (CanvasObj?.GetComponent<VideoPlayer>() is { } player) player.clip = EndingClip;
        gameController?.SetActive(true);
        // Only a full viewing earns the skip button on later launches.
        if (watchedToEnd) GameConfiguration.SetIntegerGameKeyValue(FirstTimeKey, 1);
        skipBtn?.SetActive(false);
    }
}
