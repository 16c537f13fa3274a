/*
 * Assembles a World in one call: the window size goes into its input first, then the systems are
 * added, three of them built on the backend's text, audio or display.
 */
using Outbreak.Engine.Animation;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Backend;

/// <summary>Makes a world with the engine's standard systems wired to a backend.</summary>
public static class EngineBootstrap
{
    public static World CreateWorld(WorldOptions options, IBackend backend)
    {
        var world = new World(options);
        world.Input.WindowSize = backend.WindowSize;
        world.AddSystem(new TweenRunner());
        world.AddSystem(new PhysicsSystem());
        world.AddSystem(new AnimationSystem());
        world.AddSystem(new UiSystem(backend.Text));
        world.AddSystem(new AudioSystem(backend.Audio));
        world.AddSystem(new DisplaySystem(backend.Display));
        // A backend without a gamepad adds no service here, so users of IGamepadOutput must cope
        // with its absence.
        if (backend.Gamepad is { } pad) world.Services.Add<IGamepadOutput>(pad);
        return world;
    }
}
