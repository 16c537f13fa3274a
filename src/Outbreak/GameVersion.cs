using System.Reflection;

namespace Outbreak.Host;

/// <summary>The version players and crash reports quote, from the build's informational version.</summary>
internal static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return "unknown";
        // The SDK appends "+commit"; players need only the version.
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? info[..plus] : info;
    }
}
