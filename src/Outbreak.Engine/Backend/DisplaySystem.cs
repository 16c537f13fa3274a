using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Backend;

/// <summary>
/// Game code's way to the window's set-up. Requests are kept and applied once, at the end of the frame's
/// update, so a slider dragged across many values changes the window once a frame at most. When the
/// command line fixed the window (<see cref="HostFixesWindow"/>), stored modes and sizes wait: only vsync
/// and the frame cap follow the request.
/// </summary>
public sealed class DisplaySystem(IDisplay? display) : IWorldSystem
{
    private DisplaySettings? pending;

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

    public void Run(World world)
    {
        if (pending is not { } wanted || Display is null) return;
        pending = null;
        var now = Display.Current;
        if (HostFixesWindow) wanted = wanted with { Mode = now.Mode, Width = now.Width, Height = now.Height };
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

    public static string Describe(DisplaySettings s) =>
        $"{(s.Mode == WindowMode.Borderless ? "borderless (windowed" : s.Mode.ToString().ToLowerInvariant())} {s.Width}x{s.Height}{(s.Mode == WindowMode.Borderless ? ")" : "")}, vsync {(s.VSync ? "on" : "off")}, frame cap {(s.FrameCap > 0 ? s.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}, 3D scale {(s.RenderScale is float r ? r.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) : "auto")}";
}
