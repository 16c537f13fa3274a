using System.Diagnostics;
using Outbreak.Bench;

// Prints the engine's cost figures; see README "Benchmarks". `level [zombies...]` runs the level frame alone;
// `speed [path] [startup] [play] [render-scale]` prints the speed goals' figures.
if (args.Length > 0 && args[0] == "speed") return SpeedBench.Start(args[1..]);
var levelOnly = args.Length > 0 && args[0] == "level";
var counts = new List<int>();
foreach (var a in args.Skip(levelOnly ? 1 : 0))
{
    if (!int.TryParse(a, out var n) || n < 0)
    {
        Console.Error.WriteLine($"usage: Outbreak.Bench [level [zombies...]]; '{a}' is not a zombie count");
        return 2;
    }
    counts.Add(n);
}
if (counts.Count > 0 && !levelOnly)
{
    Console.Error.WriteLine("usage: Outbreak.Bench [level [zombies...]]");
    return 2;
}
if (counts.Count == 0) counts.AddRange([25, 100]);
var temp = Path.Combine(Path.GetTempPath(), "outbreak-bench-" + Environment.ProcessId);
Directory.CreateDirectory(temp);
try
{
    if (!levelOnly)
    {
        Console.WriteLine("# prefs");
        Console.WriteLine(PrefsBench.Run(temp));
        Console.WriteLine("# physics and navigation");
        Console.WriteLine(PhysicsBench.Run());
        Console.WriteLine("# engine frame");
        Console.WriteLine(FrameBench.Run(components: 1000, frames: 3000));
    }
    Console.WriteLine("# level frame");
    // Drawing needs a display (run the bench under xvfb-run for the software renderer).
    var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    foreach (var zombies in counts)
    {
        Console.WriteLine(LevelBench.Run(zombies, frames: 600, draw: false));
        if (display) Console.WriteLine(LevelBench.Run(zombies, frames: 600, draw: true));
    }
}
finally
{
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
        for (var i = 0; i < 120; i++) world.Step(1f / 60f);

        var times = new double[frames];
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
