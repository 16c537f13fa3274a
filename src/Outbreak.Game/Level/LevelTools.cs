using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level;

/// <summary>
/// Small desktop helpers of the level: F3 logs the player's position and what the crosshair is on (and how far) for QA scripts, and mouse look is held
/// still for a few frames after the pointer is captured (the capture's warp would read as a big turn).
/// </summary>
public sealed class LevelTools : Component
{
    public FPPlayer? Player { get; set; }

    /// <summary>Frames after the pointer is captured during which mouse look is undone.</summary>
    public int CaptureSettleFrames = 8;

    private bool wasLocked;
    private int settle;
    private float keptYaw;
    private float keptPitch;

    protected override void OnStart()
    {
        Player ??= FPPlayer.Current;
        if (Player?.CameraControl is { } view)
        {
            keptYaw = view.Yaw;
            keptPitch = view.Pitch;
        }
    }

    protected override void OnUpdate()
    {
        if (!World.Input.WasKeyPressed(Key.F3) || !Player.IsAlive()) return;
        var p = Player!.Transform.Position;
        // Rounded first, so a hair below zero does not print as "-0.0".
        static float R(float v) => MathF.Round(v, 1) + 0f;
        var view = Player.CameraControl;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{Player.Name} at {R(p.X):0.0} {R(p.Y):0.0} {R(p.Z):0.0}, yaw {R(view?.Yaw ?? 0f):0.0}, pitch {R(view?.Pitch ?? 0f):0.0}"));
        var aimed = Player.LookHit is { SceneObject: { } target } hit
            ? string.Create(CultureInfo.InvariantCulture, $"{target.Name}, {R(hit.Distance):0.0} m away")
            : "nothing";
        Log.Info($"{Player.Name} aims at {aimed}");
    }

    protected override void OnLateUpdate()
    {
        var view = Player?.CameraControl;
        if (view is null) return;
        var locked = World.Input.CursorLocked;
        // Only a real pointer warps; headless runs have none, and scripts may aim on the first frame.
        if (locked && !wasLocked && !World.Headless) settle = CaptureSettleFrames;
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
}
