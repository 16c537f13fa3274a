using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Outbreak.Host.Tests;

/// <summary>
/// Plays the reference runs in real windows, each game under an X server of its own (Xvfb picks a free display
/// number itself, so runs can play side by side and beside the xvfb-run tests without taking the same one).
/// </summary>
internal static class ReferenceCapture
{
    /// <summary>How one run at one size went; its pictures are in the capture folder.</summary>
    public sealed record Outcome(string Run, string Size, int ExitCode, string Problem, TimeSpan Took);

    /// <summary>
    /// The options every run starts with: the same random numbers, the same day, the same 3D resolution whatever
    /// renderer there is, 1/60 s frames however long a frame takes to draw (so each command meets the same moment),
    /// only the captured frames drawn, and the looping decorations held still (so a picture does not change when a
    /// screen added before it shifts the moment it is taken).
    /// </summary>
    public static IEnumerable<string> Options(ReferenceRun run, string size) =>
        ["--scene", run.Scene.ToString(CultureInfo.InvariantCulture), "--window", size, "--seed", run.Seed.ToString(CultureInfo.InvariantCulture),
         "--date", "2027-01-04", "--render-scale", "0.75", "--fixed-step", "--shots-only", "--still"];

    public static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "Xvfb"))
            .FirstOrDefault(File.Exists);

    /// <summary>Every run at every size, <paramref name="parallel"/> at a time, pictures into <paramref name="folder"/>.</summary>
    public static IReadOnlyList<Outcome> PlayAll(IReadOnlyList<ReferenceRun> runs, IReadOnlyList<string> sizes, string folder, string xvfb, int parallel)
    {
        Directory.CreateDirectory(folder);
        // The longest runs first, so the last to finish is not one started late.
        var jobs = runs.SelectMany(r => sizes.Select(s => (Run: r, Size: s))).OrderByDescending(j => j.Run.Screens.Length).ToList();
        var outcomes = new Outcome[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel },
            i => outcomes[i] = Play(jobs[i].Run, jobs[i].Size, folder, xvfb));
        return outcomes;
    }

    private static Outcome Play(ReferenceRun run, string size, string folder, string xvfb)
    {
        var clock = Stopwatch.StartNew();
        using var t = new TempDir();
        using var server = XServer.Start(xvfb, out var display, out var serverProblem);
        if (server is null) return new Outcome(run.Name, size, -1, serverProblem, clock.Elapsed);

        // Kept beside the pictures, so a failure's line number can be looked up.
        var text = run.Script(size, folder);
        var script = Path.Combine(folder, $"{run.Name}-{size}.txt");
        File.WriteAllText(script, text);
        OutbreakProcess.Result r;
        try
        {
            r = OutbreakProcess.Run([.. Options(run, size), "--data-dir", t.DataDir, "--script", script], TimeSpan.FromSeconds(150),
                environment: new Dictionary<string, string?> { ["DISPLAY"] = display });
        }
        catch (TimeoutException ex)
        {
            return new Outcome(run.Name, size, -1, ex.Message, clock.Elapsed);
        }
        // The audio library's complaints about a machine without sound say nothing about the failure.
        var said = string.Join('\n', r.Stderr.Split('\n').Select(l => l.TrimEnd()).Where(l => l.Length > 0 && !l.StartsWith("ALSA lib", StringComparison.Ordinal)));
        var problem = r.ExitCode == 0 ? "" : $"{Where(r.Stderr, text, script)}exit code {r.ExitCode}: {said}\n{LogTail(t.DataDir)}";
        return new Outcome(run.Name, size, r.ExitCode, problem, clock.Elapsed);
    }

    /// <summary>Which screen's steps a failure at "script:LINE:" was in, as the script's comments name them.</summary>
    private static string Where(string stderr, string text, string script)
    {
        var m = Regex.Match(stderr, @"script:(\d+):");
        if (!m.Success) return "";
        var line = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var screen = text.Split('\n').Take(line).LastOrDefault(l => l.StartsWith("# ", StringComparison.Ordinal))?[2..];
        return $"It failed bringing up '{screen}' ({script} line {line}), ";
    }

    private static string LogTail(string dataDir)
    {
        var log = Path.Combine(dataDir, "logs", "outbreak.log");
        return File.Exists(log) ? "the log ends:\n" + string.Join('\n', File.ReadLines(log).TakeLast(15)) : "no log";
    }

    /// <summary>An Xvfb of our own, ended (by its own process) when disposed.</summary>
    private sealed class XServer(Process process) : IDisposable
    {
        public static XServer? Start(string xvfb, out string display, out string problem)
        {
            display = problem = "";
            var info = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The window is centred on a screen larger than the largest size, as on a desktop.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not string number || !int.TryParse(number, out _))
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit();
                problem = $"Xvfb gave no display number: {stderr.Result.Trim()}";
                p.Dispose();
                return null;
            }
            display = ":" + number.Trim();
            return new XServer(p);
        }

        public void Dispose()
        {
            try
            {
                if (!process.HasExited) process.Kill();
                process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
        }
    }
}
