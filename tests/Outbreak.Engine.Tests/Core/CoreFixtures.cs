using System.Collections;
using Outbreak.Engine.Core;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.Timing;

namespace Outbreak.Engine.Tests.Core;

/// <summary>Worlds with one registered scene, and the shared call journal.</summary>
internal static class Worlds
{
    public const float Dt = 1f / 60f;

    /// <summary>A new world whose scene 1 is built by <paramref name="build"/> and already loaded.</summary>
    public static World WithScene(Action build)
    {
        var world = new World();
        Probe.Journal.Clear();
        world.Scenes.Register(1, "T", build);
        world.Scenes.SwitchNow(1);
        return world;
    }

    /// <summary>The journal without per-frame calls, for tests about the rest of the lifecycle.</summary>
    public static string[] Events(string? onlyFor = null) =>
        Probe.Journal.Where(e => !e.EndsWith(":Update", StringComparison.Ordinal) && !e.EndsWith(":LateUpdate", StringComparison.Ordinal))
            .Where(e => onlyFor is null || e.StartsWith(onlyFor + ":", StringComparison.Ordinal))
            .ToArray();
}

/// <summary>Writes "object:Callback" to the journal for every callback it gets.</summary>
public class Probe : Component
{
    // Per thread: the test classes that share it run side by side, each test on one thread.
    [ThreadStatic] private static List<string>? journal;

    public static List<string> Journal => journal ??= [];

    public Action<Probe>? DuringUpdate;

    public bool ThrowInUpdate;

    protected override void OnCreate() => Journal.Add($"{Name}:Create");

    protected override void OnEnable() => Journal.Add($"{Name}:Enable");

    protected override void OnDisable() => Journal.Add($"{Name}:Disable");

    protected override void OnStart() => Journal.Add($"{Name}:Start");

    protected override void OnUpdate()
    {
        Journal.Add($"{Name}:Update");
        DuringUpdate?.Invoke(this);
        if (ThrowInUpdate) throw new InvalidOperationException("boom");
    }

    protected override void OnLateUpdate() => Journal.Add($"{Name}:LateUpdate");

    protected override void OnApplicationQuit() => Journal.Add($"{Name}:Quit");

    protected override void OnDestroy() => Journal.Add($"{Name}:Destroy");
}

/// <summary>Runs routines given by the test and records what they saw.</summary>
public sealed class Runner : Component
{
    public readonly List<string> Seen = [];

    public IEnumerator Record(string label, params object?[] waits)
    {
        Seen.Add($"{label}@{Time.FrameCount}");
        foreach (var w in waits)
        {
            yield return w;
            Seen.Add($"{label}@{Time.FrameCount}");
        }
    }
}
