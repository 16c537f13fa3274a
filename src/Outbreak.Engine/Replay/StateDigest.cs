using System.Globalization;
using System.Numerics;
using System.Text;
using Outbreak.Engine.Core;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.SceneManagement;

namespace Outbreak.Engine.Replay;

/// <summary>What a recording keeps of the game's state, so its playback can tell whether it went the same way.</summary>
public interface IStateDigest
{
    /// <summary>A small checksum of the state after a frame: the same state gives the same number in any process. Must not allocate.</summary>
    uint Checksum(World world);

    /// <summary>The state as a stable text, one fact a line: what playback prints and compares at the end.</summary>
    string Describe(World world);
}

/// <summary>
/// The engine's share of a digest: the active scene, game time, time scale and every stored value. A game's
/// digest adds its own facts to these (<see cref="Add(uint, uint)"/> and the rest mix one 32-bit word at a time,
/// as MurmurHash3 does: a recorded frame hashes every zombie).
/// </summary>
public class EngineStateDigest : IStateDigest
{
    public const uint Seed = 2166136261u;

    public static uint Add(uint hash, uint value)
    {
        value *= 0xCC9E2D51u;
        value = BitOperations.RotateLeft(value, 15) * 0x1B873593u;
        hash = BitOperations.RotateLeft(hash ^ value, 13);
        return hash * 5 + 0xE6546B64u;
    }

    public static uint Add(uint hash, int value) => Add(hash, (uint)value);

    public static uint Add(uint hash, bool value) => Add(hash, value ? 1u : 0u);

    public static uint Add(uint hash, float value) => Add(hash, BitConverter.SingleToUInt32Bits(value));

    public static uint Add(uint hash, double value)
    {
        var bits = BitConverter.DoubleToUInt64Bits(value);
        return Add(Add(hash, (uint)bits), (uint)(bits >> 32));
    }

    public static uint Add(uint hash, Vector3 v) => Add(Add(Add(hash, v.X), v.Y), v.Z);

    public static uint Add(uint hash, Quaternion q) => Add(Add(Add(Add(hash, q.X), q.Y), q.Z), q.W);

    public virtual uint Checksum(World world)
    {
        var h = Seed;
        h = Add(h, world.Scenes.Active.BuildIndex);
        h = Add(h, world.Clock.TimeAsDouble);
        h = Add(h, world.Clock.UnscaledTimeAsDouble);
        h = Add(h, world.Clock.TimeScale);
        h = Add(h, world.Prefs.ContentHash());
        return h;
    }

    public virtual string Describe(World world)
    {
        var text = new StringBuilder();
        DescribeScene(world, text);
        DescribeGame(world, text);
        DescribePrefs(world, text);
        return text.ToString();
    }

    /// <summary>Where a game adds its own lines, between the scene's and the stored values.</summary>
    protected virtual void DescribeGame(World world, StringBuilder text)
    {
    }

    protected static void DescribeScene(World world, StringBuilder text)
    {
        var scene = world.Scenes.Active;
        text.Append(CultureInfo.InvariantCulture, $"scene {scene.BuildIndex} {scene.Name}\n");
        text.Append(CultureInfo.InvariantCulture, $"time {Format(world.Clock.TimeAsDouble)} scale {Format(world.Clock.TimeScale)}\n");
    }

    protected static void DescribePrefs(World world, StringBuilder text)
    {
        var prefs = world.Prefs;
        foreach (var key in prefs.Keys.Order(StringComparer.Ordinal))
        {
            if (!prefs.TryGetValue(key, out var v)) continue;
            var value = v.Kind switch
            {
                PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
                PrefKind.Float => v.Float.ToString("R", CultureInfo.InvariantCulture),
                _ => Escape(v.Text ?? ""),
            };
            text.Append(CultureInfo.InvariantCulture, $"pref {Escape(key)} {v.Kind.ToString().ToLowerInvariant()} {value}\n");
        }
    }

    /// <summary>Three decimals, invariant, with no "-0": the text is for reading, the checksums are exact.</summary>
    public static string Format(double v) => (Math.Round(v, 3) + 0.0).ToString("0.000", CultureInfo.InvariantCulture);

    public static string Format(Vector3 v) => $"{Format(v.X)} {Format(v.Y)} {Format(v.Z)}";

    // A value is one line: line breaks and other controls are written as escapes.
    private static string Escape(string s)
    {
        var plain = true;
        foreach (var c in s)
            if (char.IsControl(c) || c == '\\') plain = false;
        if (plain) return s;
        var b = new StringBuilder(s.Length + 8);
        foreach (var c in s)
        {
            if (c == '\\') b.Append("\\\\");
            else if (char.IsControl(c)) b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else b.Append(c);
        }
        return b.ToString();
    }
}
