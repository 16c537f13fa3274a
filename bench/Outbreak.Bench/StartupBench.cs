using System.Diagnostics;
using Outbreak.Engine.Preferences;

namespace Outbreak.Bench;

/// <summary>
/// Start-up times seen from outside: the built game is started as a player starts it, and the bench notes when
/// each log line arrives. Process start to the first frame drawn; the menu, from the line that starts loading it
/// to its first frame; the level, from the line that starts loading it (after Play and the loading panel's own
/// wait) to its first frame. The game is published first, as it ships (precompiled). The first launch on a fresh
/// data folder is reported apart from later launches.
/// </summary>
internal static class StartupBench
{
    public sealed record Launch(double FirstFrame, double Menu, double Level);

    private const string Script = """
        # Through the start screen's wait to the menu, then Play, then the level's first frames.
        wait 7
        click btn_Play
        wait 2.5
        quit
        """;

    /// <summary>The repository this bench was built in, or null.</summary>
    public static string? FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outbreak.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>Publishes the game as it ships (Release, precompiled) into <paramref name="folder"/>; the executable, or null with the reason.</summary>
    public static string? Publish(string repository, string folder, out string error)
    {
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        // No build servers: left running after the publish they would share the CPU with the launches timed next.
        var start = new ProcessStartInfo("dotnet", ["publish", Path.Combine(repository, "src", "Outbreak"), "-c", "Release", "-r", rid, "--self-contained", "false", "-o", folder, "-v", "quiet", "-nologo", "--disable-build-servers"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        error = (output.Result + errors.Result).Trim();
        var exe = Path.Combine(folder, OperatingSystem.IsWindows() ? "Outbreak.exe" : "Outbreak");
        return p.ExitCode == 0 && File.Exists(exe) ? exe : null;
    }

    /// <summary>The first launch on <paramref name="dataDir"/>, then <paramref name="later"/> more on the same folder.</summary>
    public static (Launch First, List<Launch> Later) Run(string game, string dataDir, int later)
    {
        Directory.CreateDirectory(dataDir);
        // The privacy choice is made, and the game is offline, so no form and no ad stands in front of the menu.
        using (var prefs = Outbreak.Engine.Preferences.SqlitePrefs.Open(dataDir)) prefs.SetString("consent.answer", "declined");
        var script = Path.Combine(dataDir, "startup.txt");
        File.WriteAllText(script, Script);
        var first = Once(game, dataDir, script);
        var rest = new List<Launch>();
        for (var i = 0; i < later; i++) rest.Add(Once(game, dataDir, script));
        return (first, rest);
    }

    private static Launch Once(string game, string dataDir, string script)
    {
        var start = new ProcessStartInfo(game, ["--data-dir", dataDir, "--offline", "--window", "1280x720", "--script", script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var clock = Stopwatch.StartNew();
        double? firstFrame = null, menuAsked = null, menuDrawn = null, levelAsked = null, levelDrawn = null;
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            var now = clock.Elapsed.TotalMilliseconds;
            lock (clock)
            {
                if (line.Contains("first frame of scene 0 ", StringComparison.Ordinal)) firstFrame ??= now;
                else if (line.Contains("loading scene 1 ", StringComparison.Ordinal)) menuAsked ??= now;
                else if (line.Contains("first frame of scene 1 ", StringComparison.Ordinal)) menuDrawn ??= now;
                else if (line.Contains("loading scene 2 ", StringComparison.Ordinal)) levelAsked ??= now;
                else if (line.Contains("first frame of scene 2 ", StringComparison.Ordinal)) levelDrawn ??= now;
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new InvalidOperationException("the game did not finish its start-up script within a minute");
        }
        process.WaitForExit();
        lock (clock)
        {
            if (firstFrame is null || menuAsked is null || menuDrawn is null || levelAsked is null || levelDrawn is null)
                throw new InvalidOperationException($"the game's log missed a start-up line (exit code {process.ExitCode})");
            return new Launch(firstFrame.Value, menuDrawn.Value - menuAsked.Value, levelDrawn.Value - levelAsked.Value);
        }
    }
}
