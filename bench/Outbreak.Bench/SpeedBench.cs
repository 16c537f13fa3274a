using System.Diagnostics;
using System.Globalization;
using static Outbreak.Bench.PathBench;
using static Outbreak.Bench.PrefsBench;
using static Outbreak.Bench.SteadyPlayBench;

namespace Outbreak.Bench;

/// <summary>
/// The speed figures on one run, each beside its goal: frame times on the camera path (two window sizes, two
/// crowd sizes, the engine and the bare loop), the same path in a survival run at wave 20, start-up seen from
/// outside the process, a preference set, and the bytes steady play allocates. Needs a display for the drawn
/// parts (run under xvfb-run for the software renderer).
/// </summary>
internal static class SpeedBench
{
    private static readonly List<(int W, int H)> sizes = [];
    private static readonly List<int> crowds = [];
    private static int met, missed;

    /// <summary>
    /// `[path] [survival] [startup] [prefs] [play] [render-scale] [WxH]... [zombies]...`: the parts to run (all when none
    /// is named), the 3D scale to force, and the window sizes and crowds the path is walked with (both of each when none
    /// is named; a survival run brings its own crowd).
    /// </summary>
    public static int Start(string[] args)
    {
        float? scale = null;
        var parts = new HashSet<string>();
        sizes.Clear();
        crowds.Clear();
        foreach (var a in args)
        {
            var size = a.Split('x');
            if (a is "path" or "survival" or "startup" or "prefs" or "play") parts.Add(a);
            else if (size.Length == 2 && int.TryParse(size[0], out var w) && int.TryParse(size[1], out var h) && w >= 320 && h >= 240) sizes.Add((w, h));
            else if (int.TryParse(a, out var n) && n >= 2) crowds.Add(n);
            else if (float.TryParse(a, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0f && s <= 1f) scale = s;
            else
            {
                Console.Error.WriteLine($"usage: Outbreak.Bench speed [path] [survival] [startup] [prefs] [play] [render-scale 0..1] [WxH] [zombies]; '{a}' is none of them");
                return 2;
            }
        }
        if (sizes.Count == 0) sizes.AddRange([(1280, 720), (1920, 1080)]);
        if (crowds.Count == 0) crowds.AddRange([25, 100]);
        if (parts.Count == 0) parts.UnionWith(["path", "survival", "startup", "prefs", "play"]);
        var temp = Path.Combine(Path.GetTempPath(), "outbreak-speed-" + Environment.ProcessId);
        try
        {
            return Run(temp, scale, parts);
        }
        finally
        {
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
    }

    private static int Run(string temp, float? scale, HashSet<string> parts)
    {
        var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // An X server resets when its last client leaves, and a window opened during the reset fails; the bench
        // opens and closes many windows, so it holds a connection of its own for the whole run.
        if (display) KeepDisplay();
        Console.WriteLine($"# speed: {Environment.ProcessorCount} logical CPUs, load {Load()}, {(display ? "display " + Environment.GetEnvironmentVariable("DISPLAY") : "no display")}");

        // A case opens a window; a run of more than one gives each a process of its own.
        var cases = parts.Contains("path") ? sizes.SelectMany(s => crowds.Select(n => (s.W, s.H, Zombies: n, Wave: 0))).ToList() : [];
        if (parts.Contains("survival")) cases.AddRange(sizes.Select(s => (s.W, s.H, Zombies: 0, Wave: SurvivalWave)));
        if (cases.Count > 0 && display)
        {
            foreach (var (w, h, zombies, wave) in cases)
                if (cases.Count == 1) PathCase(w, h, zombies, scale, wave);
                else PathChild(w, h, zombies, scale, wave);
        }
        else if (cases.Count > 0) Console.WriteLine("(no display: the drawn path is skipped; run under xvfb-run)");

        if (parts.Contains("startup") && display && StartupBench.FindRepository() is { } repository)
        {
            var game = StartupBench.Publish(repository, Path.Combine(temp, "game"), out var error);
            if (game is null) Console.WriteLine($"(start-up skipped: the game could not be published: {error})");
            else
            {
                var (first, later) = StartupBench.Run(game, Path.Combine(temp, "startup"), later: 5);
                Console.WriteLine($"## start-up (the game published with precompiled code, 1280x720; first launch on a fresh data folder, then the median of {later.Count} later ones)");
                Console.WriteLine($"  first launch: first frame {first.FirstFrame:F0} ms, menu {first.Menu:F0} ms, level {first.Level:F0} ms");
                Goal("process start to first frame", Median(later, l => l.FirstFrame), 500, "ms");
                Goal("menu ready after it is asked for", Median(later, l => l.Menu), 200, "ms");
                Goal("Play to the level's first frame", Median(later, l => l.Level), 500, "ms", "(after the loading panel's wait)");
            }
        }
        else if (parts.Contains("startup")) Console.WriteLine("(start-up skipped: it needs a display and the repository to publish the game from)");

        if (parts.Contains("prefs"))
        {
            var prefs = PrefsBench.Run(temp);
            Console.WriteLine("## preferences (a set is one committed statement; a get reads the cache)");
            foreach (var line in prefs.Text.Split('\n')) Console.WriteLine("  " + line.TrimEnd('\r'));
            Goal("preference set, mean", prefs.SetMeanMicros, PrefsBench.SetGoalMicros, "us");
        }

        foreach (var zombies in parts.Contains("play") ? [25, 100] : Array.Empty<int>())
        {
            var s = SteadyPlayBench.Run(zombies);
            Console.WriteLine($"## steady play, headless, {zombies} zombies: {s.Frames} frames, {s.Shots} shots, {s.Kills} kills, {s.Respawns} respawns, {s.Bytes} bytes in all");
            // Where the bytes went: the frames a zombie died or came back on, and all the others.
            Console.WriteLine($"  {s.EventBytes} bytes on the {s.EventFrames} frames with a death or a return; {s.QuietBytes} bytes on the other {s.Frames - s.EventFrames} ({(double)s.QuietBytes / Math.Max(1, s.Frames - s.EventFrames):F1} bytes/frame)");
            if (s.QuietBytes > 0) Console.WriteLine($"  the others that allocated: {Allocating(s.QuietAt, _ => "")}");
            // On a busy machine the runtime's compiling of hot code on its own threads falls into the count.
            if (s.OtherThreads > 0) Console.WriteLine($"  {s.OtherThreads} of the {s.Bytes} bytes were allocated on threads other than the game's");
            Goal($"steady play, {zombies} zombies: allocated", s.BytesPerFrame, 0, "bytes/frame");
            Recorded(temp, zombies, s);
        }
        Console.WriteLine($"# goals: {met} met, {missed} missed");
        return 0;
    }

    // The same steady play recorded, as every session is: what the recorder allocates and what share of a frame it takes.
    private static void Recorded(string temp, int zombies, SteadyPlayBench.Result plain)
    {
        Directory.CreateDirectory(temp);
        var r = SteadyPlayBench.Run(zombies, record: Path.Combine(temp, $"steady-{zombies}.replay"));
        Console.WriteLine($"## steady play recorded, {zombies} zombies: {r.RecordedBytes} bytes recorded ({(double)r.RecordedBytes / r.Frames:F1} a frame); " +
                          $"frame {r.FrameMicros:F0} us recorded, {plain.FrameMicros:F0} us not; the recorder {r.RecorderMicros:F1} us a frame");
        Goal($"recording, {zombies} zombies: allocated", Math.Max(0, (double)(r.Bytes - plain.Bytes) / r.Frames), 0, "bytes/frame", $"(beyond the unrecorded play: {r.Bytes} bytes in all recorded, {plain.Bytes} not)");
        // Against the 60 Hz frame the game is made for; headless frames are far shorter than a drawn one.
        Goal($"recording, {zombies} zombies: share of a 16.7 ms frame", 100 * r.RecorderMicros / 16667, 2, "%", $"({100 * r.RecorderMicros / r.FrameMicros:F1} % of this headless frame)");
    }

    /// <summary>The survival case's wave: about 150 zombies of every kind and the boss.</summary>
    private const int SurvivalWave = 20;

    private static void PathCase(int w, int h, int zombies, float? scale, int wave)
    {
        if (wave > 0)
        {
            SurvivalCase(w, h, scale, wave);
            return;
        }
        var r = PathBench.Run(w, h, zombies, scale);
        Console.WriteLine($"## path {w}x{h}, {zombies} zombies: {r.Renderer}, 3D at {r.Scale:0.##} scale{(r.Msaa ? ", 4x MSAA" : "")}, {r.MeshesPerFrame} meshes a frame, {PathBench.SegmentFrames * 4} frames");
        Console.WriteLine($"  crowd: {r.Crowd}");
        Console.WriteLine($"  engine: {Line(r.Engine)}");
        Console.WriteLine($"  bare:   {Line(r.Bare)}");
        // CPU time of all the process's threads (the software renderer's included) follows the work done, not the machine's load.
        Console.WriteLine($"  CPU time a frame, all threads: engine {r.EngineCpu:F2} ms, bare {r.BareCpu:F2} ms ({r.EngineCpu / r.BareCpu:F2} x)");
        Console.WriteLine($"  engine p99 by stretch: {string.Join(", ", PathBench.Segments.Select((s, i) => $"{s} {r.SegmentP99[i]:F1}"))} ms");
        if (w == 1280 && zombies == 25) Goal("1280x720, 25 zombies: engine p99", r.Engine.P99, 16.7, "ms", "(aim 8.3)");
        if (w == 1920) Goal($"1920x1080, {zombies} zombies: engine p99", r.Engine.P99, 33, "ms");
        Goal($"{w}x{h}, {zombies} zombies: engine / bare p99", r.Engine.P99 / r.Bare.P99, 1.15, "x", $"(p50 {r.Engine.P50 / r.Bare.P50:F2}x)");
        Goal($"{w}x{h}, {zombies} zombies: allocated while drawn", r.AllocatedPerFrame, 0, "bytes/frame");
        if (r.AllocatedAt.Any(b => b > 0)) Console.WriteLine($"  frames that allocated: {Allocating(r.AllocatedAt, i => " " + PathBench.Segments[i / PathBench.SegmentFrames])}");
    }

    /// <summary>The first frames that allocated, with their bytes: where to start looking when a goal of none is missed.</summary>
    private static string Allocating(long[] bytes, Func<int, string> where)
    {
        var found = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] > 0).ToList();
        var shown = string.Join(", ", found.Take(8).Select(i => $"{i}{where(i)} {bytes[i]} B"));
        return found.Count > 8 ? $"{shown} and {found.Count - 8} more" : shown;
    }

    private static void SurvivalCase(int w, int h, float? scale, int wave)
    {
        var r = PathBench.Run(w, h, 0, scale, wave);
        Console.WriteLine($"## survival path {w}x{h}, wave {wave}: {r.Renderer}, 3D at {r.Scale:0.##} scale{(r.Msaa ? ", 4x MSAA" : "")}, {r.MeshesPerFrame} meshes a frame, {PathBench.SegmentFrames * 4} frames");
        Console.WriteLine($"  crowd: {r.Crowd}");
        // The path teleports the player; the wave is brought along to each stretch, spread over the view ahead, and hunts it from there.
        Console.WriteLine($"  crowd by stretch (means a frame; in view: in the frustum, short of full fog, a clear line from the eye): {string.Join("; ", r.SegmentCrowd)}");
        Console.WriteLine($"  engine: {Line(r.Engine)}");
        Console.WriteLine($"  bare:   {Line(r.Bare)}");
        Console.WriteLine($"  CPU time a frame, all threads: engine {r.EngineCpu:F2} ms, bare {r.BareCpu:F2} ms ({r.EngineCpu / r.BareCpu:F2} x)");
        Console.WriteLine($"  engine p99 by stretch: {string.Join(", ", PathBench.Segments.Select((s, i) => $"{s} {r.SegmentP99[i]:F1}"))} ms");
        Goal($"survival {w}x{h}, wave {wave}: engine / bare p99", r.Engine.P99 / r.Bare.P99, 1.15, "x", $"(p50 {r.Engine.P50 / r.Bare.P50:F2}x)");
        Goal($"survival {w}x{h}, wave {wave}: allocated while drawn", r.AllocatedPerFrame, 0, "bytes/frame");
        if (r.AllocatedAt.Any(b => b > 0)) Console.WriteLine($"  frames that allocated: {Allocating(r.AllocatedAt, i => " " + PathBench.Segments[i / PathBench.SegmentFrames])}");
    }

    /// <summary>
    /// One path case in a process of its own (this bench again, asked for just that case): under Xvfb a process
    /// that opens its second window crashes inside the GL dispatch library. Its lines are passed through and its
    /// goals counted here; a run that fails or hangs counts as a missed goal.
    /// </summary>
    private static void PathChild(int w, int h, int zombies, float? scale, int wave)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the bench is its assembly; published, it is its own executable.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(SpeedBench).Assembly.Location);
        string[] what = wave > 0 ? ["speed", "survival", $"{w}x{h}"] : ["speed", "path", $"{w}x{h}", zombies.ToString(CultureInfo.InvariantCulture)];
        foreach (var a in what) start.ArgumentList.Add(a);
        if (scale is { } s) start.ArgumentList.Add(s.ToString(CultureInfo.InvariantCulture));
        var goals = 0;
        var exit = -1;
        using (var child = Process.Start(start))
        {
            if (child is null) throw new InvalidOperationException($"could not start {self}");
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null) Console.Error.WriteLine(e.Data);
            };
            child.BeginErrorReadLine();
            using var watchdog = new Timer(_ => Stop(child), null, ChildTimeout, Timeout.InfiniteTimeSpan);
            while (child.StandardOutput.ReadLine() is { } line)
            {
                // The child's own header and tally; the run's are printed here.
                if (line.StartsWith("# ", StringComparison.Ordinal)) continue;
                Console.WriteLine(line);
                var mark = line.TrimStart();
                if (mark.StartsWith(MetMark, StringComparison.Ordinal)) (met, goals) = (met + 1, goals + 1);
                else if (mark.StartsWith(MissedMark, StringComparison.Ordinal)) (missed, goals) = (missed + 1, goals + 1);
            }
            child.WaitForExit();
            exit = child.ExitCode;
        }
        if (exit == 0 && goals > 0) return;
        missed++;
        Console.WriteLine($"  {MissedMark} {(wave > 0 ? $"survival {w}x{h}, wave {wave}" : $"path {w}x{h}, {zombies} zombies")}: the run failed (exit code {exit}, {goals} goals reported)");
    }

    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(5);

    private static void Stop(Process child)
    {
        try
        {
            child.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It has already exited.
        }
    }

    private const string MetMark = "[met]", MissedMark = "[MISSED]";

    private static nint heldDisplay;

    private static unsafe void KeepDisplay()
    {
        if (heldDisplay != 0 || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)) return;
        heldDisplay = ((delegate* unmanaged<byte*, nint>)open)(null);
    }

    private static string Line(PathBench.Split s) =>
        $"p50 {s.P50:F2} ms, p99 {s.P99:F2} ms; mean split: simulation {s.Sim:F2}, 3D {s.Scene:F2}, HUD {s.Hud:F2}, present {s.Present:F2} ms";

    private static void Goal(string what, double value, double goal, string unit, string note = "")
    {
        var ok = value <= goal;
        if (ok) met++;
        else missed++;
        var shown = unit is "x" or "%" ? value.ToString("F2") : unit is "ms" or "us" ? value.ToString("F1") : value.ToString("F0");
        Console.WriteLine($"  {(ok ? MetMark : MissedMark)} {what}: {shown} {unit} (goal <= {goal} {unit}) {note}".TrimEnd());
    }

    private static double Median<T>(List<T> items, Func<T, double> value)
    {
        var v = items.Select(value).Order().ToArray();
        return v.Length == 0 ? double.NaN : v[v.Length / 2];
    }

    internal static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
