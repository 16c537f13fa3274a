/*
 * Builds one seeded city scene and times ray casts, walker movement, the world step, the
 * navigation bake and path searches against it, returning the figures as lines of text. Run calls
 * Measure twice and keeps only the second result. One Random feeds every drawn position, size and
 * direction through the local function R, so adding, removing or reordering a draw changes the
 * values after it and makes figures incomparable with earlier runs. The sections share one world
 * and run in order: the grid is baked after the walkers have roamed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Pathfinding;
using Outbreak.Engine.Runtime;

namespace Outbreak.Bench;

/// <summary>
/// Cost of the physics and navigation pieces on a city-sized scene: ray casts against about 2,000
/// colliders, walkers moving, the trigger pass, and A* paths across a 200 x 200 cell grid.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Only the ground slab, the navigation bounds and the printed text follow this value. The
    /// block loops and the ranges near 90 to 100 are written out, so changing it alone does not
    /// scale the city.
    /// </summary>
    private const float Size = 200f;
    private const int Rays = 200_000;
    /// <summary>
    /// Must stay at 20 or more, because the path warm-up indexes the first 20 pairs.
    /// </summary>
    private const int Paths = 400;
    private const int Walkers = 100;

    /// <summary>Runs everything once to let the JIT settle, then again for the figures.</summary>
    public static string Run()
    {
        Measure();
        return "(after one untimed pass to warm up the JIT)" + Environment.NewLine + Measure();
    }

    private static string Measure()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.AddSystem(new PhysicsSystem());
        var rnd = new Random(1);
        // Maps a draw in [0, 1) onto the range from a to b: R(-90, 90) with a draw of 0.25 gives
        // -45.
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        var colliders = BuildCity(R);
        var movers = new List<CharacterMover>();
        for (var i = 0; i < Walkers; i++)
        {
            // The navigation bake masks out this same layer number; the two must change together.
            var o = new SceneObject("Zombie" + i) { Layer = 13 };
            o.Transform.Position = new Vector3(StreetCoordinate(R), 0.05f, StreetCoordinate(R));
            movers.Add(o.AddComponent<CharacterMover>());
            colliders++;
        }
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject("Zone" + i);
            o.Transform.Position = new Vector3(R(-90, 90), 1, R(-90, 90));
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(3);
            box.IsTrigger = true;
            colliders++;
        }
        // Runs the first frame after the objects were added outside the timed sections.
        world.Step(1f / 60f);

        var lines = new List<string> { Line($"scene: {colliders} colliders (buildings, props, {Walkers} walkers, 40 trigger volumes) over {Size} x {Size} m") };

        // Ray casts: eye-level look rays of 500 m in any direction, and ground probes straight down.
        var rays = new Ray[4096];
        // Every fourth ray is a ground probe, so 1,024 of the 4,096 point straight down. The timed
        // loop goes round this array about 49 times.
        for (var i = 0; i < rays.Length; i++)
        {
            rays[i] = i % 4 == 3
                ? new Ray(new Vector3(R(-100, 100), 30, R(-100, 100)), -Vector3.UnitY)
                : new Ray(new Vector3(R(-100, 100), 1.6f, R(-100, 100)), new Vector3(R(-1, 1), R(-0.15f, 0.25f), R(-1, 1)));
        }
        var hits = 0;
        for (var i = 0; i < 20_000; i++) hits += Physics.Raycast(rays[i % rays.Length], out _, 500f) ? 1 : 0; // warm-up
        // Warm-up hits must not count: 20,000 extra casts could add up to 10 points to a
        // percentage taken over 200,000 rays.
        hits = 0;
        var sw = new Stopwatch();
        // Read before the watch starts and again after it stops, so reading the counter is not
        // timed. It covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (var i = 0; i < Rays; i++) hits += Physics.Raycast(rays[i % rays.Length], out _, 500f) ? 1 : 0;
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        lines.Add(Line($"raycast: {sw.Elapsed.TotalNanoseconds / Rays:F0} ns/ray mean over {Rays} rays of up to 500 m ({100.0 * hits / Rays:F0}% hit), allocated {allocated} bytes in all"));

        // Walkers: every walker moving with gravity, then the frame (trigger pass included).
        var moves = new double[300];
        var frames = new double[300];
        var speed = new Vector3[Walkers];
        // Normalising first gives the walkers one speed whatever was drawn: (0.3, 0, 0.4) has
        // length 0.5 and becomes (1.8, 0, 2.4), length 3.
        for (var i = 0; i < Walkers; i++) speed[i] = Vector3.Normalize(new Vector3(R(-1, 1), 0, R(-1, 1))) * 3f;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames.Length; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < Walkers; i++) movers[i].SimpleMove(speed[i]);
            moves[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            frames[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting puts percentiles at fixed indexes: of 300 values, p50 is index 150 and p99 index
        // 297. The arrays are sorted separately, so equal indexes no longer mean the same frame.
        Array.Sort(moves);
        Array.Sort(frames);
        // New cells entered for the first time get their lists then; that settles as the walkers roam.
        lines.Add(Line($"{Walkers} walkers moving: p50 {moves[moves.Length / 2]:F3} ms, p99 {moves[moves.Length * 99 / 100]:F3} ms; the frame after (trigger pass): p50 {frames[frames.Length / 2]:F3} ms, p99 {frames[frames.Length * 99 / 100]:F3} ms; allocated {allocated / frames.Length} bytes/frame"));

        // Navigation: bake, then paths between random street points.
        sw.Restart();
        // The inverted mask leaves out the walkers' layer, so the places where they happen to
        // stand after 300 frames do not become obstacles in the grid.
        var grid = NavGrid.Bake(new Bounds(new Vector3(0, 1, 0), new Vector3(Size / 2, 1.5f, Size / 2)), 1f, 0.4f, 1.8f, ~LayerMask.GetMask(13));
        sw.Stop();
        lines.Add(Line($"navigation bake: {grid.Width} x {grid.Depth} cells ({grid.WalkableCount} walkable) in {sw.Elapsed.TotalMilliseconds:F0} ms"));

        // One list serves all the searches, so the allocation figure is not charged with a new
        // result list per path.
        var path = new List<Vector3>(256);
        var ends = new (Vector3 From, Vector3 To)[Paths];
        for (var i = 0; i < Paths; i++)
            ends[i] = (new Vector3(StreetCoordinate(R), 0, StreetCoordinate(R)), new Vector3(StreetCoordinate(R), 0, StreetCoordinate(R)));
        // Replaces a random pair with a fixed trip between the outermost street crossings, 8 * 12
        // = 96 m from the centre on both axes. Its time lands in times[0].
        ends[0] = (new Vector3(-96, 0, -96), new Vector3(96, 0, 96));
        for (var i = 0; i < 20; i++) grid.FindPath(ends[i].From, ends[i].To, path); // warm-up
        var times = new double[Paths];
        var found = 0;
        var corners = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Paths; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            if (grid.FindPath(ends[i].From, ends[i].To, path))
            {
                found++;
                corners += path.Count;
            }
            // Failed searches are timed as well, so the percentiles cover all pairs, while the
            // corner average counts only the paths found.
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Has to be taken before the sort, which moves the first search's time elsewhere.
        var cornerToCorner = times[0];
        Array.Sort(times);
        lines.Add(Line($"A* path: corner to corner of the grid {cornerToCorner:F0} us; {Paths} random street-to-street paths p50 {times[Paths / 2]:F0} us, p99 {times[Paths * 99 / 100]:F0} us, {found} found, {(found > 0 ? corners / (double)found : 0):F1} corners each, allocated {allocated} bytes in all"));
        return string.Join(Environment.NewLine, lines);
    }

    // Blocks 12 m apart with 8 m buildings leave 4 m streets on every multiple of 12 (offset by 6).
    private static float StreetCoordinate(Func<float, float, float> r) => MathF.Round(r(-8, 8)) * 12f + r(-1.2f, 1.2f);

    /// <summary>
    /// Returns the number of colliders made: 1 ground slab, 256 buildings and 1,750 props, 2,007 in
    /// all. Measure adds 100 walkers and 40 trigger volumes to reach 2,147.
    /// </summary>
    private static int BuildCity(Func<float, float, float> r)
    {
        var count = 0;
        var ground = new SceneObject("Street");
        // Half the slab's height of 1 below zero, which puts its top face at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(Size + 20, 1, Size + 20);
        count++;
        for (var bx = -8; bx < 8; bx++)
            for (var bz = -8; bz < 8; bz++)
            {
                var h = r(6, 40);
                var o = new SceneObject("Building");
                // Half the height up, so the base rests on y = 0. For bx = -8 the centre is -90
                // and the walls are at -94 and -86; the next building starts at -82, leaving a
                // street centred on -84.
                o.Transform.Position = new Vector3(bx * 12 + 6, h / 2, bz * 12 + 6);
                o.AddComponent<BoxCollider>().Size = new Vector3(8, h, 8);
                count++;
            }
        for (var i = 0; i < 1750; i++)
        {
            var o = new SceneObject("Prop");
            // Props stand along the kerbs of the streets.
            var alongX = i % 2 == 0;
            // Picks a street centre line, then a side 1.6 m from it, inside the 2 m half width:
            // street 3 with a draw of 0.2 gives 36 - 1.6 = 34.4.
            var street = MathF.Round(r(-8, 8)) * 12f + (r(0, 1) < 0.5f ? -1.6f : 1.6f);
            var along = r(-98, 98);
            o.Transform.Position = alongX ? new Vector3(along, 0.5f, street) : new Vector3(street, 0.5f, along);
            o.Transform.Rotation = Mathf.Euler(0, r(0, 360), 0);
            // Shape cycles by three and direction by two, so any six props in a row put each shape
            // along both street directions.
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 0.8f); break;
                case 1:
                    var post = o.AddComponent<CapsuleCollider>();
                    post.Radius = 0.15f;
                    post.Height = 5f;
                    break;
                default: o.AddComponent<SphereCollider>().Radius = 0.4f; break;
            }
            count++;
        }
        return count;
    }

    /// <summary>
    /// Taking a FormattableString keeps the values unformatted until here, where the invariant
    /// culture applies. With a string parameter they would arrive already formatted in the
    /// machine's culture, perhaps with decimal commas.
    /// </summary>
    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
