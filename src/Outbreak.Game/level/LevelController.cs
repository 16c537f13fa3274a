using System.Globalization;
using Outbreak.Engine;
using Outbreak.FirstPerson;
using Outbreak.Game.Ads;
using Outbreak.Game.Content;

namespace Outbreak.Game.Level;

/// <summary>
/// The level's own rules for now: Escape pauses (game time stops, the pointer is released, a panel says how to
/// go on), M on the pause or death panel goes back to the menu, Enter after death plays again, and F3 logs the
/// player's position for QA scripts.
/// </summary>
public sealed class LevelController : Component
{
    public FPPlayer? Player { get; set; }

    public SceneObject? PausePanel { get; set; }

    public SceneObject? DeathPanel { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Frames after the pointer is captured during which mouse look is undone (the capture's warp reads as a big move).</summary>
    public int CaptureSettleFrames = 8;

    private bool wasLocked;
    private int settle;
    private float keptYaw;
    private float keptPitch;

    protected override void OnCreate()
    {
        if (Player?.Input is { } input) input.PauseRequested += OnPauseRequested;
        if (Player is not null) Player.Died += OnDied;
        PausePanel?.SetActive(false);
        DeathPanel?.SetActive(false);
        if (Player?.CameraControl is { } view)
        {
            keptYaw = view.Yaw;
            keptPitch = view.Pitch;
        }
    }

    protected override void OnDestroy()
    {
        if (IsPaused && World.HasCurrent) World.Current.Clock.TimeScale = 1f;
        if (Player?.Input is { } input) input.PauseRequested -= OnPauseRequested;
        if (Player is not null) Player.Died -= OnDied;
    }

    protected override void OnUpdate()
    {
        var keys = World.Current.Input;
        if (keys.WasKeyPressed(Key.F3) && Player.IsAlive())
        {
            var p = Player!.Transform.Position;
            // Rounded first, so a hair below zero does not print as "-0.0".
            static float R(float v) => MathF.Round(v, 1) + 0f;
            var view = Player.CameraControl;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{Player.Name} at {R(p.X):0.0} {R(p.Y):0.0} {R(p.Z):0.0}, yaw {R(view?.Yaw ?? 0f):0.0}, pitch {R(view?.Pitch ?? 0f):0.0}"));
        }
        var dead = Player is { IsDead: true };
        if ((IsPaused || dead) && keys.WasKeyPressed(Key.M))
        {
            Resume();
            Scenes.Load(GameScenes.Menu);
        }
        else if (dead && keys.WasKeyPressed(Key.Enter))
        {
            Scenes.Load(GameScenes.Level);
        }
    }

    protected override void OnLateUpdate()
    {
        var view = Player?.CameraControl;
        if (view is null) return;
        var locked = World.Current.Input.CursorLocked;
        // Only a real pointer warps; headless runs have none, and scripts may aim on the first frame.
        if (locked && !wasLocked && !World.Current.Headless) settle = CaptureSettleFrames;
        wasLocked = locked;
        if (settle > 0)
        {
            settle--;
            view.Yaw = keptYaw;
            view.Pitch = keptPitch;
            return;
        }
        keptYaw = view.Yaw;
        keptPitch = view.Pitch;
    }

    public void Pause()
    {
        if (IsPaused || Player is { IsDead: true }) return;
        IsPaused = true;
        World.Current.Clock.TimeScale = 0f;
        if (Player?.Input is { } input) input.Blocked = true;
        PausePanel?.SetActive(true);
        Log.Info("Level paused");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        World.Current.Clock.TimeScale = 1f;
        if (Player?.Input is { } input) input.Blocked = false;
        PausePanel?.SetActive(false);
        Log.Info("Level resumed");
    }

    private void OnPauseRequested(FPInput _)
    {
        if (IsPaused) Resume();
        else Pause();
    }

    private void OnDied(FPPlayer _)
    {
        BannerManager.instance?.ShowLargeBanner();
        DeathPanel?.SetActive(true);
        AdsManager.Instance?.ShowInterstitial();
    }
}
