using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Outbreak.Host;

/// <summary>
/// The Windows program is a windowed one, so Explorer opens no console beside the game; started from a
/// terminal, it borrows that terminal's console for the runs whose output someone reads there. A console is
/// never made: without one to borrow, output goes where it went (nowhere, or a file or pipe it was sent to).
/// </summary>
internal static partial class ParentConsole
{
    /// <summary>
    /// Every run but a player's writes to the console it was started from: --help, --version, --write-icon, a bad
    /// command line, and the runs automation drives. A player's windowed run keeps to its log file, and shows its
    /// failures in a box (<see cref="PlayerMessage.Allowed"/>), so a terminal's prompt is not written over while it plays.
    /// </summary>
    public static bool Wanted(IReadOnlyList<string> args, Func<string, string?> environment) =>
        HostOptions.Parse(args, environment, out _) is not { } o || o.Help || o.Version || o.IconPath is not null || !PlayerMessage.Allowed(o, environment);

    /// <summary>Points standard output and error that lead nowhere at the parent's console, when there is one.</summary>
    [SupportedOSPlatform("windows")]
    public static void Attach()
    {
        var output = Leads(GetStdHandle(StdOutput));
        var error = Leads(GetStdHandle(StdError));
        if (output && error) return;
        if (!AttachConsole(AttachParentProcess)) return;
        var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareRead | FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (!Leads(console)) return;
        // Set before Console first asks for them, so its writers are made on the console.
        if (!output) _ = SetStdHandle(StdOutput, console);
        if (!error) _ = SetStdHandle(StdError, console);
    }

    private static bool Leads(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareRead = 0x1;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;

    [SupportedOSPlatform("windows")]
    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [SupportedOSPlatform("windows")]
    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [SupportedOSPlatform("windows")]
    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, IntPtr handle);

    [SupportedOSPlatform("windows")]
    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
