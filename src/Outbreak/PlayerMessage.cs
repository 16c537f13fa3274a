using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Outbreak.Engine.Automation;

namespace Outbreak.Host;

/// <summary>
/// A failure told in a message box, for a player who started the game from the desktop and has no terminal
/// to read it in: the system's box on Windows, the desktop's dialog tool on Linux (when it has one). Every
/// message also goes to standard error, box or not. Runs that automation drives never show one (see
/// <see cref="Allowed"/>), so tests and CI cannot hang on a box nobody will close.
/// </summary>
internal sealed partial record PlayerMessage(string Title, string Text)
{
    /// <summary>Set (to anything but empty) to switch the boxes off.</summary>
    public const string SwitchOff = "OUTBREAK_NO_DIALOGS";

    /// <summary>How long a Linux box waits for the player before it is closed for them.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    private const string GameTitle = "Outbreak Formula";

    // What comes from an exception or the environment is shown escaped and of bounded length.
    private const int DetailLength = 400;

    /// <summary>No display to open a window on, or no OpenGL 3.3 there: the probe's reason says which.</summary>
    public static PlayerMessage NoDisplay(string detail) =>
        new(GameTitle, $"Outbreak Formula cannot open its window here.\n\n{Detail(detail)}");

    public static PlayerMessage WindowFailed(string detail) =>
        new(GameTitle, $"Outbreak Formula could not open its window.\n\n{Detail(detail)}\n\nThe game needs OpenGL 3.3: an up-to-date graphics driver usually brings it.");

    /// <summary>Another game holds the data folder's lock, or no lock could be taken: the lock's own message says which.</summary>
    public static PlayerMessage StartRefused(string detail) => new(GameTitle, Detail(detail) + ".");

    /// <param name="report">The crash report's path; null when none could be written.</param>
    public static PlayerMessage Crash(string error, string? report) =>
        new(GameTitle + " stopped on an error",
            $"Outbreak Formula stopped on an error:\n{Detail(error)}\n\n" +
            (report is null
                ? "No crash report could be written: neither the data folder nor the temporary folder would take it."
                : $"A crash report was saved to\n{Detail(report)}\nPlease send it with your bug report.") +
            "\n\nYour progress up to the last save is kept.");

    /// <summary>
    /// Boxes are for a player's runs: a window, no --script, no --frames, no --replay, and <see cref="SwitchOff"/>
    /// unset. Headless runs, scripted runs, replays and smoke runs only write to standard error.
    /// </summary>
    public static bool Allowed(HostOptions options, Func<string, string?> environment) =>
        !options.Headless && options.ScriptPath is null && options.Frames is null && options.ReplayPath is null && string.IsNullOrEmpty(environment(SwitchOff));

    /// <summary>Whether this run would show a box (so an in-window message can stand in when it would not).</summary>
    public static bool CanShow(HostOptions options, Func<string, string?> environment) =>
        Allowed(options, environment) && (OperatingSystem.IsWindows() || (OperatingSystem.IsLinux() && DialogTool.Find(environment, DialogTool.IsExecutable) is not null));

    /// <summary>Shows the box and waits for the player, where this run allows one; otherwise does nothing.</summary>
    public void Show(HostOptions options, Func<string, string?> environment)
    {
        if (!Allowed(options, environment)) return;
        if (OperatingSystem.IsWindows()) _ = MessageBoxW(IntPtr.Zero, Text, Title, MbOk | MbIconError | MbSetForeground);
        else if (OperatingSystem.IsLinux()) DialogTool.Find(environment, DialogTool.IsExecutable)?.Run(Title, Text, Timeout);
    }

    private static string Detail(string text) => ScriptText.Escape(text.Trim(), DetailLength);

    private const uint MbOk = 0x0;
    private const uint MbIconError = 0x10;
    private const uint MbSetForeground = 0x10000;

    [SupportedOSPlatform("windows")]
    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
