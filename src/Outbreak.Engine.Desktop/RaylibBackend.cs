using System.Diagnostics;
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// The game's window: raylib draws the world's cameras, then its UI, then overlays, and feeds keyboard,
/// mouse and gamepad into the engine's input. Escape is left to the game (it pauses), so it does not close
/// the window; so are F11 (the game switches full screen and keeps the choice) and F12 (its screenshots).
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    public const string Title = "Outbreak Formula";

    private readonly RaylibInput input = new();
    private readonly FontLibrary fonts;
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly TextMeshRenderer labels;
    private readonly Stopwatch clock = new();
    private readonly OffscreenTarget? multisampled;
    private readonly OffscreenTarget scaled;
    private World? lastWorld;
    private World? uiWorld;
    private UiSystem? uiSystem;
    private long frame;
    private bool disposed;
    private bool scaleRefused;
    private readonly RaylibDisplay display;

    /// <param name="vsync">Wait for the display between frames; automation turns it off to run at full speed.</param>
    /// <param name="antialias">
    /// 4x multisampling of the 3D pass. Unset, it is on except under a software renderer, which pays for every
    /// sample on the CPU.
    /// </param>
    /// <param name="followScreenScale">
    /// The size is the game's default, not one asked for: on a screen the desktop scales up (a high-DPI one), the
    /// window grows by that scale, so it looks as large as on any other screen.
    /// </param>
    public RaylibBackend(int width = 1280, int height = 720, bool fullscreen = false, bool vsync = true, bool? antialias = null, bool followScreenScale = false)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} must be positive");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened once, without multisampling: the renderer is only known once a window is open, and reopening
        // costs a good part of the start-up. Multisampling, where wanted, goes through an off-screen target.
        OpenWindow(width, height, vsync, msaa: false);
        if (followScreenScale && !fullscreen) (width, height) = FollowScreenScale(width, height);
        Renderer = GlInfo.Renderer();
        Software = GlInfo.IsSoftware(Renderer);
        // A target reads its GL entry points when it is made, so not before the window's context exists.
        scaled = new OffscreenTarget(samples: 0);
        if (antialias ?? !Software)
        {
            multisampled = new OffscreenTarget(samples: 4);
            if (!multisampled.Ensure(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
            {
                Log.Info("display: multisampling is not available; drawing without it");
                multisampled.Dispose();
                multisampled = null;
            }
        }
        Log.Info($"display: {(Renderer.Length > 0 ? Renderer : "unknown renderer")}, multisampling {(Multisampled ? "4x" : "off")}");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        display = new RaylibDisplay(() => !disposed, () => RenderScale, s => RenderScale = s, (width, height));
        if (fullscreen) Raylib.ToggleBorderlessWindowed();

        Audio = RaylibAudioOutput.Create();
        fonts = new FontLibrary(FontLibrary.ShippedDirectory);
        Text = new RaylibTextMeasurer(fonts);
        scene = new SceneRenderer(meshes, textures);
        ui = new UiRenderer(fonts, textures);
        labels = new TextMeshRenderer(fonts);
    }

    public bool IsHeadless => false;

    /// <summary>The OpenGL renderer's name ("" when it could not be asked).</summary>
    public string Renderer { get; }

    /// <summary>Whether the 3D pass is multisampled.</summary>
    public bool Multisampled => multisampled is not null;

    /// <summary>Whether the renderer rasterises on the CPU.</summary>
    public bool Software { get; }

    /// <summary>
    /// Share of the window's width and height the 3D pass is drawn at (then stretched over the window; the UI
    /// always has every pixel). Null chooses: full size on a GPU, less under a software renderer.
    /// </summary>
    public float? RenderScale { get; set; }

    /// <summary>The scale the 3D pass is drawn at now.</summary>
    public float EffectiveRenderScale => Math.Clamp(RenderScale ?? (Software ? SoftwareRenderScale : 1f), 0.25f, 1f);

    /// <summary>Chosen for software renderers, which pay for every shaded pixel on the CPU.</summary>
    public const float SoftwareRenderScale = 0.75f;

    /// <summary>
    /// Finish the GPU's work at the end of the 3D pass and of the UI, so <see cref="LastFrame"/> splits the frame
    /// truly (costs a little: for benchmarks).
    /// </summary>
    public bool SyncTimings { get; set; }

    /// <summary>Where the last frame's drawing time went.</summary>
    public FrameSplit LastFrame { get; private set; }

    /// <summary>Opens the raylib window; a display that refuses the first connection gets a few more tries.</summary>
    internal static void OpenWindow(int width, int height, bool vsync, bool msaa, string title = Title)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        for (var attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady()) return;
            if (attempt == 3) throw new InvalidOperationException("the window could not be opened (no display or no OpenGL 3.3)");
            Thread.Sleep(200 * attempt);
        }
    }

    // Raylib's high-DPI flag would scale every 2D draw and the mouse behind the engine's back; the UI already
    // follows the window's size, so a larger window is all a scaled screen needs. Under X11 and on Windows the
    // window's size is in pixels and the scale is the desktop's (Xft.dpi, the display's scale); on macOS the
    // system scales the window itself.
    private static (int Width, int Height) FollowScreenScale(int width, int height)
    {
        if (OperatingSystem.IsMacOS()) return (width, height);
        var scale = Raylib.GetWindowScaleDPI();
        var monitor = Raylib.GetCurrentMonitor();
        var (w, h) = RaylibDisplay.ForScreenScale(width, height, Math.Max(scale.X, scale.Y), Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if ((w, h) == (width, height)) return (width, height);
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - w) / 2), (int)at.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - h) / 2));
        Log.Info($"display: the screen is scaled {scale.X:0.##}x, so the window opens at {w}x{h}");
        return (w, h);
    }

    public bool CloseRequested => disposed || Raylib.WindowShouldClose();

    public bool IsFocused => !disposed && Raylib.IsWindowFocused();

    public bool IsMinimized => !disposed && Raylib.IsWindowMinimized();

    /// <summary>Window mode, size, vsync and frame cap, for the game's options.</summary>
    public IDisplay Display => display;

    IDisplay? IBackend.Display => Display;

    public Vector2 WindowSize => disposed ? Vector2.Zero : new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public IAudioOutput Audio { get; }

    public ITextMeasurer Text { get; }

    /// <summary>The first gamepad's mappings and rumble.</summary>
    public IGamepadOutput Gamepad { get; } = new RaylibGamepad();

    /// <summary>Meshes the last frame drew after culling.</summary>
    public int MeshesDrawn => scene.DrawnLastFrame;

    /// <summary>Drawn after the UI, on top of everything, in window pixels (raylib 2D calls or <see cref="DrawUi"/>).</summary>
    public event Action? DrawOverlay;

    public float BeginFrame(InputState input)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        display.Track();
        // The last frame is shown, so nothing draws with a face replaced during it any more.
        fonts.ReleaseRetired();
        input.WindowSize = WindowSize;
        this.input.Poll(input);

        // Our own clock rather than raylib's frame time, which a screenshot's extra draw would cut short.
        var dt = clock.IsRunning ? (float)clock.Elapsed.TotalSeconds : 1f / 60f;
        clock.Restart();
        return dt;
    }

    public void Render(World world)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        lastWorld = world;
        frame++;
        Raylib.BeginDrawing();
        var (scenePass, uiPass) = (0L, 0L);
        try
        {
            (scenePass, uiPass) = DrawFrame(world);
        }
        finally
        {
            var t = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            LastFrame = new FrameSplit(Ms(scenePass), Ms(uiPass), Ms(Stopwatch.GetTimestamp() - t));
        }
    }

    public void SkipDrawing()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Drawing's end would have served the window's events; without it they wait for this.
        Raylib.PollInputEvents();
    }

    /// <summary>Sets the window's icon (taskbar, title bar, window switcher).</summary>
    public void SetIcon(Texture2D icon)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        fixed (byte* pixels = icon.Pixels) Raylib.SetWindowIcon(RaylibConvert.ImageOf(pixels, icon.Width, icon.Height));
    }

    /// <summary>
    /// A plain message in the window (the game is already stopped): shown until a key or button is pressed,
    /// the window is closed, or <paramref name="timeout"/> passes.
    /// </summary>
    public void ShowMessage(string title, IReadOnlyList<string> lines, TimeSpan timeout)
    {
        if (disposed) return;
        var shown = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && shown.Elapsed < timeout)
        {
            // A short grace so a key still held from play does not dismiss it unread.
            if (shown.Elapsed > TimeSpan.FromSeconds(0.5) && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))) break;
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            var size = Math.Max(14, h / 36);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(18, 20, 24, 255));
            Raylib.DrawRectangle(0, 0, w, size / 3, new Raylib_cs.Color(229, 65, 58, 255));
            var y = h / 4;
            var bold = fonts.Get(size * 2, true).Font;
            var plain = fonts.Get(size, false).Font;
            Raylib.DrawTextEx(bold, title, new Vector2(w / 12f, y), size * 2, 0f, Raylib_cs.Color.RayWhite);
            y += size * 3;
            foreach (var line in lines)
            {
                Raylib.DrawTextEx(plain, line, new Vector2(w / 12f, y), size, 0f, new Raylib_cs.Color(200, 204, 210, 255));
                y += size + size / 2;
            }
            Raylib.EndDrawing();
        }
    }

    /// <summary>Writes a texture as a PNG file (the desktop entry's icon).</summary>
    public static bool TryExportPng(Texture2D texture, string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* pixels = texture.Pixels) return Raylib.ExportImage(RaylibConvert.ImageOf(pixels, texture.Width, texture.Height), path);
    }

    /// <summary>A texture as the bytes of a PNG file; null when raylib would not encode it.</summary>
    public static byte[]? EncodePng(Texture2D texture)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var size = 0;
        byte* data;
        fixed (byte* pixels = texture.Pixels)
        fixed (byte* type = ".png\0"u8)
            data = Raylib.ExportImageToMemory(RaylibConvert.ImageOf(pixels, texture.Width, texture.Height), (sbyte*)type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Draws a UI draw list now, in window pixels (for overlay handlers).</summary>
    public void DrawUi(UiDrawList list) => ui.Draw(list, frame);

    /// <summary>
    /// The back buffer is undefined once a frame is shown, so this draws the last frame again and reads it
    /// back before it is shown.
    /// </summary>
    public bool TrySaveScreenshot(string path, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "no screenshot path given";
            return false;
        }
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"screenshots are saved as PNG only: '{path}' does not end in .png";
            return false;
        }
        if (disposed)
        {
            error = "the window is closed";
            return false;
        }
        if (lastWorld is null)
        {
            error = "nothing has been drawn yet";
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }

        Rlgl.LoadIdentity();
        DrawFrame(lastWorld);
        Rlgl.DrawRenderBatchActive();
        // Raylib's own screen grab multiplies the size by the screen's scale, window or not; these are the window's pixels.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var image = new Raylib_cs.Image { Data = w > 0 && h > 0 ? Rlgl.ReadScreenPixels(w, h) : null, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                error = "the window's pixels could not be read";
                return false;
            }
            if (!Raylib.ExportImage(image, full))
            {
                error = $"could not write {full}";
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lastWorld = null;
        uiWorld = null;
        uiSystem = null;
        scene.Dispose();
        multisampled?.Dispose();
        scaled.Dispose();
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
        Audio.Dispose();
        Raylib.CloseWindow();
    }

    // The lookup walks the systems with LINQ; once per world is enough.
    private UiSystem? UiOf(World world)
    {
        if (!ReferenceEquals(world, uiWorld) || uiSystem is null)
        {
            uiWorld = world;
            uiSystem = world.GetSystem<UiSystem>();
        }
        return uiSystem;
    }

    // Returns the ticks spent on the 3D pass (world labels included) and on the UI and overlays.
    private (long Scene, long Ui) DrawFrame(World world)
    {
        var t0 = Stopwatch.GetTimestamp();
        var registry = RenderRegistry.Of(world);
        var main = Camera.MainOf(registry);
        var clear = (main?.ClearColor ?? Color.Black).WithAlpha(1f).ToRaylib();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var scale = EffectiveRenderScale;
        var smaller = scale < 1f && w > 1 && h > 1 && scaled.Ensure(Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
        if (scale < 1f && w > 1 && h > 1 && !smaller && !scaleRefused)
        {
            scaleRefused = true;
            Log.Info($"display: the 3D view cannot be drawn at {scale:0.##} scale here; drawing it at full size");
        }
        var target = smaller ? scaled
            : multisampled is not null && multisampled.Ensure(w, h) ? multisampled
            : null;
        if (target is not null)
        {
            target.Begin();
            Raylib.ClearBackground(clear);
            scene.Draw(registry, RenderSettings.For(world), target.Width, target.Height, frame);
            target.End(w, h);
        }
        else
        {
            Raylib.ClearBackground(clear);
            scene.Draw(registry, RenderSettings.For(world), w, h, frame);
        }
        labels.Draw(TextMeshRegistry.Of(world), main, WindowSize);
        Sync();
        var t1 = Stopwatch.GetTimestamp();
        ui.Draw(UiOf(world)?.DrawList, frame);
        try
        {
            DrawOverlay?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"overlay drawing failed: {ex}");
        }
        Sync();
        return (t1 - t0, Stopwatch.GetTimestamp() - t1);
    }

    private void Sync()
    {
        if (!SyncTimings) return;
        Rlgl.DrawRenderBatchActive();
        GlInfo.Finish();
    }
}

/// <summary>Milliseconds of one drawn frame: the 3D pass, the UI, and handing the picture to the display.</summary>
public readonly record struct FrameSplit(double Scene, double Ui, double Present);
