using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Backend;

/// <summary>
/// Game code's way to the window's set-up. Requests are kept and applied once, at the end of the frame's
/// update, so a slider dragged across many values changes the window once a frame at most. When the
/// command line fixed the window (<see cref="HostFixesWindow"/>), stored modes, sizes and places wait: only
/// vsync and the frame cap follow the request, and the mode once the player switches it (<see cref="SwitchMode"/>).
/// </summary>
public sealed class DisplaySystem(IDisplay? display) : IWorldSystem
{
    private DisplaySettings? pending;
    private (int X, int Y)? pendingPlace;
    private bool playerMode;

    public FramePhase Phase => FramePhase.Audio;

    /// <summary>Null without a window that can be set up.</summary>
    public IDisplay? Display { get; } = display;

    /// <summary>The command line chose the window's size or mode for this run.</summary>
    public bool HostFixesWindow { get; set; }

    /// <summary>The command line chose the 3D view's scale for this run.</summary>
    public bool HostFixesRenderScale { get; set; }

    /// <summary>How many requests have been applied to the display: a change of it says the set-up may have changed.</summary>
    public int Applies { get; private set; }

    /// <summary>What is in effect, or what will be once the frame ends.</summary>
    public DisplaySettings? Current => pending ?? Display?.Current;

    public void Request(DisplaySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        pending = settings;
    }

    /// <summary>The player switched the window's mode (a key for it): that mode holds for the run, over the command line's too.</summary>
    public void SwitchMode(WindowMode mode)
    {
        if (Current is not { } now) return;
        playerMode = true;
        pending = now with { Mode = mode };
    }

    /// <summary>Puts the window's top-left corner there on the desktop once the frame's set-up is done (not while the command line fixes the window).</summary>
    public void RequestPlace(int x, int y) => pendingPlace = (x, y);

    public void Run(World world)
    {
        if (Display is null) return;
        var place = HostFixesWindow ? null : pendingPlace;
        pendingPlace = null;
        // Placed before a change of mode too, so borderless and fullscreen open on the monitor it is on.
        if (place is { } early) Place(early);
        if (pending is { } wanted)
        {
            pending = null;
            Apply(wanted);
        }
        // And after one, which may have centred the window again.
        if (place is { } late) Place(late);
    }

    private void Apply(DisplaySettings wanted)
    {
        var now = Display!.Current;
        if (HostFixesWindow) wanted = wanted with { Mode = playerMode ? wanted.Mode : now.Mode, Width = now.Width, Height = now.Height };
        if (HostFixesRenderScale) wanted = wanted with { RenderScale = now.RenderScale };
        if (wanted == now) return;
        try
        {
            Applies++;
            Display.Apply(wanted);
            Log.Info($"display: {Describe(wanted)}");
        }
        catch (Exception ex)
        {
            Log.Error($"display: could not apply {Describe(wanted)}: {ex.Message}");
        }
    }

    private void Place((int X, int Y) at)
    {
        if (Display!.Current.Mode != WindowMode.Windowed || Display.Position == at) return;
        try
        {
            Display.MoveTo(at.X, at.Y);
        }
        catch (Exception ex)
        {
            Log.Error($"display: could not move the window to {at.X},{at.Y}: {ex.Message}");
        }
    }

    public static string Describe(DisplaySettings s) =>
        $"{(s.Mode == WindowMode.Borderless ? "borderless (windowed" : s.Mode.ToString().ToLowerInvariant())} {s.Width}x{s.Height}{(s.Mode == WindowMode.Borderless ? ")" : "")}, vsync {(s.VSync ? "on" : "off")}, frame cap {(s.FrameCap > 0 ? s.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}, 3D scale {(s.RenderScale is float r ? r.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) : "auto")}";
}
