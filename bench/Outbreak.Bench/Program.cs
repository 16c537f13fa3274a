/*
 * Reads the command line, runs the chosen benchmarks one after another in a temporary folder of
 * their own and prints their figures. The speed mode leaves before the shared argument checks; the
 * other modes have their arguments checked before the folder is created. Bad arguments print the
 * usage to standard error and exit with 2. FrameBench, at the end, times world steps over many
 * small rotating components.
 */
using System.Diagnostics;
using System.Globalization;
using Outbreak.Bench;
using Outbreak.Engine.Core;
using Outbreak.Engine.Runtime;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.Timing;

// Prints the engine's cost figures; see README "Benchmarks". `level [zombies...]` runs the level frame alone,
// `prefs` the preference figures alone, `soak [minutes [warm-up minutes]]` the long memory soak (not in "all"),
// `soak survival [minutes [warm-up minutes]]` the same for a survival run in game time,
// `speed [path] [survival] [startup] [prefs] [play] [render-scale]` the speed goals' figures.
const string Usage = "usage: Outbreak.Bench [prefs | level [zombies...] | soak [survival] [minutes [warm-up minutes]] | speed [path] [survival] [startup] [prefs] [play] [render-scale]]";
if (args.Length > 0 && args[0] == "speed") return SpeedBench.Start(args[1..]);
var mode = args.Length > 0 ? args[0] : "all";
var survivalSoak = mode == "soak" && args.Length > 1 && args[1] == "survival";
// Drops the extra word, so `soak survival 60 5` becomes `soak 60 5` and the length check and
// number parsing below serve both soaks.
if (survivalSoak) args = [args[0], .. args[2..]];
if (mode is not ("all" or "prefs" or "level" or "soak") || (mode is "prefs" && args.Length > 1) || (mode is "soak" && args.Length > 3))
{
    Console.Error.WriteLine(Usage);
    return 2;
}
var levelOnly = mode == "level";
var counts = new List<int>();
var soakMinutes = new List<double>();
foreach (var a in args.Skip(1))
{
    // A value that fails here, zero and negatives included, falls through to the next test, which
    // rejects it because levelOnly is false.
    if (mode == "soak" && double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0)
    {
        soakMinutes.Add(m);
        continue;
    }
    // Extra arguments in any mode but level end here. A count of 0 is accepted, so `level 0` times
    // a level with no zombies asked for.
    if (!levelOnly || !int.TryParse(a, out var n) || n < 0)
    {
        Console.Error.WriteLine($"{Usage}; '{a}' is not a {(mode == "soak" ? "number of minutes" : "zombie count")}");
        return 2;
    }
    counts.Add(n);
}
// Also supplies the counts for "all", which takes none from the command line.
if (counts.Count == 0) counts.AddRange([25, 100]);
// The process id keeps runs going on at the same time out of each other's folder.
var temp = Path.Combine(Path.GetTempPath(), "outbreak-bench-" + Environment.ProcessId);
Directory.CreateDirectory(temp);
try
{
    if (mode == "soak")
    {
        var minutes = soakMinutes.Count > 0 ? soakMinutes[0] : 30;
        // A quarter of the run, at most 3 minutes: 8 minutes warm up for 2, and 30 for 3.
        var warmup = soakMinutes.Count > 1 ? soakMinutes[1] : Math.Min(3, minutes / 4);
        if (survivalSoak)
        {
            Console.WriteLine($"# survival soak: {Environment.ProcessorCount} logical CPUs, load {SpeedBench.Load()}");
            var (text, met) = SurvivalSoakBench.Run(TimeSpan.FromMinutes(minutes), TimeSpan.FromMinutes(warmup), temp);
            Console.WriteLine(text);
            Console.WriteLine($"# goals: {(met ? 1 : 0)} met, {(met ? 0 : 1)} missed");
            // Missed goals do not change the exit code; a script has to read the goals line.
            return 0;
        }
        Console.WriteLine("# level soak");
        Console.WriteLine(SoakBench.Run(TimeSpan.FromMinutes(minutes), TimeSpan.FromMinutes(warmup), temp));
        return 0;
    }
    if (mode != "level")
    {
        Console.WriteLine("# prefs");
        Console.WriteLine(PrefsBench.Run(temp));
    }
    if (mode == "all")
    {
        Console.WriteLine("# physics and navigation");
        Console.WriteLine(PhysicsBench.Run());
        Console.WriteLine("# engine frame");
        Console.WriteLine(FrameBench.Run(components: 1000, frames: 3000));
    }
    if (mode != "prefs")
    {
        Console.WriteLine("# level frame");
        // Drawing needs a display (run the bench under xvfb-run for the software renderer).
        var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        foreach (var zombies in counts)
        {
            Console.WriteLine(LevelBench.Run(zombies, frames: 600, draw: false));
            if (display) Console.WriteLine(LevelBench.Run(zombies, frames: 600, draw: true));
        }
    }
}
finally
{
    // Runs after the soak returns and after exceptions too, so the folder goes however the run
    // ends.
    Directory.Delete(temp, recursive: true);
}
return 0;

internal static class FrameBench
{
    private sealed class Spinner : Component
    {
        public float Speed = 30f;

        protected override void OnUpdate() => Transform.Rotate(new System.Numerics.Vector3(0, Speed * Time.DeltaTime, 0));
    }

    /// <summary>
    /// Needs at least one frame, since the percentiles index the array and the allocation is
    /// divided by the count.
    /// </summary>
    public static string Run(int components, int frames)
    {
        using var world = new World();
        world.Scenes.Register(0, "bench", () =>
        {
            for (var i = 0; i < components; i++)
            {
                var o = new SceneObject("spinner" + i);
                o.AddComponent<Spinner>().Speed = i % 90;
            }
        });
        world.Scenes.SwitchNow(0);
        // Two seconds of game time go by untimed, keeping start-up work out of the figures.
        for (var i = 0; i < 120; i++) world.Step(1f / 60f);

        var times = new double[frames];
        // Read after the times array exists; its 24,000 bytes would otherwise add 8 to each of
        // 3,000 frames.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        return $"{components} components, {frames} frames: p50 {times[frames / 2]:F4} ms, p99 {times[frames * 99 / 100]:F4} ms, allocated {allocated / frames} bytes/frame";
    }
}
