using System.Diagnostics;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Platform;

/// <summary>What the machine offers the game: network state, the calendar day and the system browser.</summary>
public interface IPlatform
{
    bool IsNetworkReachable { get; }

    /// <summary>The calendar day a run was told to see (--date); null follows the session's clock.</summary>
    DateOnly? Date => null;

    /// <summary>Opens an already checked http(s) address in the system browser.</summary>
    void LaunchBrowser(Uri address);
}

/// <summary>Opens addresses with the desktop's own opener; nothing goes through a shell.</summary>
public sealed class DesktopPlatform(bool offline, DateOnly? date = null) : IPlatform
{
    public bool IsNetworkReachable => !offline;

    public DateOnly? Date => date;

    public void LaunchBrowser(Uri address)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
            info = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(address.AbsoluteUri);
        }
        try
        {
            using var p = Process.Start(info);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"could not open {address.AbsoluteUri}: {ex.Message}");
        }
    }
}

/// <summary>For headless runs and tests: records addresses instead of opening them.</summary>
public sealed class RecordingPlatform(bool offline = false, DateOnly? date = null) : IPlatform
{
    private readonly List<Uri> opened = [];

    public bool Offline { get; set; } = offline;

    /// <summary>The day the game sees; null follows the clock.</summary>
    public DateOnly? Date { get; set; } = date;

    public bool IsNetworkReachable => !Offline;

    public IReadOnlyList<Uri> Opened => opened;

    public void LaunchBrowser(Uri address)
    {
        opened.Add(address);
        Log.Info($"would open {address.AbsoluteUri}");
    }
}

/// <summary>Application services for game code.</summary>
public static class App
{
    public const string Identifier = "com.outbreakformula.game";

    public static bool IsNetworkReachable => World.Current.Platform.IsNetworkReachable;

    public static bool IsQuitting => World.Current.QuitRequested;

    /// <summary>The player's calendar day (a run may set it: --date), by the session's clock.</summary>
    public static DateOnly Today => World.Current.Platform.Date ?? DateOnly.FromDateTime(Now);

    /// <summary>
    /// The local time by the session's clock (<see cref="SessionClock"/>): when the session started and how long it has
    /// run, never the machine's clock read anew, so a recording played back sees the same times.
    /// </summary>
    public static DateTime Now => World.Current.SessionClock.Now;

    /// <summary>The universal time by the session's clock.</summary>
    public static DateTime UtcNow => World.Current.SessionClock.UtcNow;

    /// <summary>Opens an http or https address in the system browser; anything else is refused and logged.</summary>
    public static bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        World.Current.Platform.LaunchBrowser(uri);
        return true;
    }

    public static void Quit() => World.Current.RequestQuit();
}
