using System.Numerics;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Timing;
using Outbreak.Game.Options;

namespace Outbreak.Game.Desktop;

/// <summary>
/// The window as a desktop player expects it: F11 switches between a window and borderless full screen and keeps
/// the mode for the next launch, as the options' window mode does; and the window opens where it was left, on the
/// same monitor at the same size, when that monitor is still there and the window fits on it (else centred on the
/// main monitor, at that size or the one it opened at). Its place is looked at twice a second and at quit, and
/// stored when it moved or was resized; a size the player dragged becomes the options' resolution. A window the
/// command line set up (--window, --fullscreen) is neither moved nor remembered. It sits on the kept configuration
/// object, so it lasts the run.
/// </summary>
public sealed class WindowKeeper : Component
{
    public const float CheckSeconds = 0.5f;

    private (int Width, int Height) opened;
    private (int X, int Y)? seenPosition;
    private Vector2 seenSize;
    private float sinceCheck;

    // Checks left before a size may be taken for the player's: a mode or size just chosen takes a frame or two to show.
    private int settling;

    private DisplaySystem? Display => World.GetSystem<DisplaySystem>();

    protected override void OnCreate()
    {
        GameOptions.Changed += OnChanged;
        if (Display is not { Display: { } screen } display) return;
        // The window as the host opened it, before the stored options had their say.
        var now = screen.Current;
        opened = (now.Width, now.Height);
        seenPosition = screen.Position;
        seenSize = World.Input.WindowSize;
        if (!display.HostFixesWindow && GameOptions.WindowPlace is { } place) Restore(display, screen, place);
    }

    protected override void OnUpdate()
    {
        if (World.Input.WasKeyPressed(Key.F11)) SwitchMode();
        sinceCheck += Time.UnscaledDeltaTime;
        if (sinceCheck < CheckSeconds || Display is not { Display: { } screen }) return;
        sinceCheck = 0f;
        var settled = settling == 0;
        if (!settled) settling--;
        // Only what costs nothing is asked for every time; the rest only once something changed.
        var position = screen.Position;
        var size = World.Input.WindowSize;
        if (position == seenPosition && size == seenSize) return;
        seenPosition = position;
        seenSize = size;
        Keep(settled);
    }

    protected override void OnApplicationQuit() => Keep(settling == 0);

    protected override void OnDestroy() => GameOptions.Changed -= OnChanged;

    private void OnChanged(string key)
    {
        if (key is GameOptions.WindowModeKey or GameOptions.ResolutionKey) settling = 2;
    }

    private void Restore(DisplaySystem display, IDisplay screen, WindowPlace place)
    {
        var settings = display.Current ?? screen.Current;
        var size = (settings.Width, settings.Height);
        if (WindowPlace.Resolve(place, size, opened, screen.Monitors) is not { } spot) return;
        if ((spot.Width, spot.Height) != size) display.Request(settings with { Width = spot.Width, Height = spot.Height });
        display.RequestPlace(spot.X, spot.Y);
        Log.Info(spot.Back
            ? $"window: back where it was, {place.X},{place.Y} on monitor {place.Monitor} ({place.MonitorName})"
            : $"window: monitor {place.Monitor} ({place.MonitorName}) is gone or the window no longer fits on it; centred on the main monitor at {spot.Width}x{spot.Height}");
    }

    /// <summary>Stores where a window in windowed mode is, and a size the player gave it by hand.</summary>
    private void Keep(bool withSize)
    {
        if (Display is not { Display: { } screen } display || display.HostFixesWindow || screen.Position is not { } at) return;
        var now = screen.Current;
        if (now.Mode != WindowMode.Windowed || WindowPlace.Of(at, (now.Width, now.Height), screen.Monitors) is not { } place) return;
        if (GameOptions.WindowPlace is not { } stored || !SamePlace(stored, place)) GameOptions.SetWindowPlace(place);
        if (!withSize || now.Width < DisplaySettings.MinWidth || now.Height < DisplaySettings.MinHeight) return;
        var kept = Prefs.HasKey(GameOptions.ResolutionKey) ? GameOptions.ParseSize(Prefs.GetString(GameOptions.ResolutionKey, "")) : opened;
        if (kept != (now.Width, now.Height)) GameOptions.SetResolution(now.Width, now.Height);
    }

    private static bool SamePlace(WindowPlace a, WindowPlace b) =>
        (a.Monitor, a.X, a.Y) == (b.Monitor, b.X, b.Y) && string.Equals(a.MonitorName, b.MonitorName, StringComparison.OrdinalIgnoreCase);

    private void SwitchMode()
    {
        if (Display is not { Current: { } now } display) return;
        // The window's place first, while it is still a window.
        Keep(settling == 0);
        var next = now.Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        GameOptions.SetWindowMode(next);
        display.SwitchMode(next);
        Log.Info($"F11: {next.ToString().ToLowerInvariant()}, kept for the next launch");
    }
}
