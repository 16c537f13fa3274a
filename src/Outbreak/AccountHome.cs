using System.Globalization;
using System.Runtime.InteropServices;

namespace Outbreak.Host;

/// <summary>The home folder the system keeps for the account the game runs as, whatever HOME says.</summary>
internal static class AccountHome
{
    /// <summary>The account's home folder, or null when the system has none for it.</summary>
    public static string? Find()
    {
        if (OperatingSystem.IsWindows()) return Rooted(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
        if (EffectiveUserId() is uint uid && FromPasswd(uid, "/etc/passwd") is string home) return home;
        // Accounts kept elsewhere (a directory service): the runtime asks the system for them while HOME is unset.
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HOME"))
            ? Rooted(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify))
            : null;
    }

    /// <summary>The home field of the account database's line for <paramref name="uid"/> (name:password:uid:gid:gecos:home:shell).</summary>
    public static string? FromPasswd(uint uid, string file)
    {
        try
        {
            foreach (var line in File.ReadLines(file))
            {
                var fields = line.Split(':');
                if (fields.Length >= 7 && uint.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id == uid)
                    return Rooted(fields[5]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static uint? EffectiveUserId()
    {
        try
        {
            return GetEffectiveUserId();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static string? Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;

#pragma warning disable SYSLIB1054 // a plain import: the host builds without unsafe code
    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();
#pragma warning restore SYSLIB1054
}
