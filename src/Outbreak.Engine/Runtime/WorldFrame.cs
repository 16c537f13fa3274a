using Outbreak.Engine.Core;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.SceneManagement;

namespace Outbreak.Engine.Runtime;

/// <summary>
/// One frame of a world (<see cref="Update"/> then <see cref="EndFrame"/>): clock → background loads → due
/// delayed calls and routines → starts → frame calls → physics → late calls, camera and animation → UI →
/// audio → (draw, by the host) → deferred destroys → a pending scene switch → prefs the disk refused.
/// </summary>
public static class WorldFrame
{
    /// <summary>Everything of a frame up to drawing.</summary>
    public static void Update(this World world, float unscaledDeltaTime)
    {
        // The frame's code also reaches its world by the static front doors: for the frame it is this thread's.
        using var entered = world.Enter();
        world.Clock.Advance(unscaledDeltaTime);
        // A world without a scene manager has no loads, nor prefs to retry below; neither is made here.
        world.Services.Find<SceneManager>()?.TickLoads(world.Clock.UnscaledDeltaTime);
        world.Scheduler.Run();
        world.RunStarts();
        world.RunFrameCalls(late: false);
        world.RunSystems(FramePhase.Physics);
        world.RunFrameCalls(late: true);
        world.RunSystems(FramePhase.Animation);
        world.RunSystems(FramePhase.Ui);
        world.RunSystems(FramePhase.Audio);
    }

    /// <summary>Everything of a frame after drawing: deferred destroys, then a pending scene switch.</summary>
    public static void EndFrame(this World world)
    {
        using var entered = world.Enter();
        world.ProcessDestroys();
        world.Services.Find<SceneManager>()?.ApplyPending();
        world.Compact();
        world.Services.Find<IPrefsStore>()?.RetryPending();
    }

    public static void Step(this World world, float unscaledDeltaTime)
    {
        world.Update(unscaledDeltaTime);
        world.EndFrame();
    }

    /// <summary>Runs whole frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static void RunFor(this World world, float seconds, float frameTime = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        for (var i = 0; i < frames; i++) world.Step(frameTime);
    }
}
