namespace Outbreak.Architecture.Tests;

/// <summary>The engine's folders form a directed acyclic graph with Core at the bottom.</summary>
public class EngineFolderTests
{
    private const string Engine = "Outbreak.Engine";

    /// <summary>
    /// Bottom up: Core on the leaves; the front doors and the systems on Core; UI on drawing and input;
    /// Backend wires the systems to a device, Runtime sequences and drives the frame, Automation plays
    /// scripts through it. Every folder may also use the leaves.
    /// </summary>
    public static readonly AllowedEdges Allowed = new(
        leaves: ["Mathematics", "Diagnostics"],
        table:
        [
            ("Core", []),
            ("Timing", ["Core"]),
            ("Inputs", ["Core"]),
            ("Platform", ["Core"]),
            ("Preferences", ["Core"]),
            ("SceneManagement", ["Core"]),
            ("Collision", ["Core"]),
            ("Animation", ["Core"]),
            ("Audio", ["Core"]),
            ("Pathfinding", ["Core", "Collision", "SceneManagement"]),
            ("Rendering", ["Core", "Collision", "Inputs", "SceneManagement"]),
            ("UI", ["Core", "Inputs", "Rendering", "SceneManagement"]),
            ("Video", ["Core", "UI"]),
            ("Backend", ["Core", "Animation", "Audio", "Collision", "Inputs", "UI"]),
            ("Runtime", ["Core", "Backend", "Inputs", "Preferences", "SceneManagement"]),
            ("Automation", ["Core", "Backend", "Inputs", "Platform", "Preferences", "Runtime", "SceneManagement", "UI"]),
        ]);

    [Fact]
    public void Engine_folders_use_only_the_folders_the_table_allows()
    {
        var forbidden = Allowed.Forbidden(FolderGraph.Of(Engine).Uses);
        Assert.True(forbidden.Count == 0, "Move the type, or turn the call around (an interface the lower folder declares), rather than widen the table:\n" + string.Join("\n", forbidden));
    }

    [Fact]
    public void The_table_of_engine_folders_has_no_cycle_and_keeps_its_own_rules()
    {
        Assert.Empty(FolderGraph.CyclesOf(Allowed.Edges));
        Assert.Empty(Allowed.Malformed());
    }

    [Fact]
    public void Every_edge_in_the_table_is_still_in_use()
    {
        // The table is the picture in ARCHITECTURE.md; an edge the code no longer has comes out of both.
        Assert.Empty(Allowed.Unused(FolderGraph.Of(Engine).Uses));
    }

    public static TheoryData<string, string, bool> Edges => new()
    {
        { "Core", "Mathematics", true },
        { "Runtime", "Backend", true },
        { "Core", "Collision", false },
        { "Backend", "Runtime", false },
        { "Mathematics", "Diagnostics", false },
        { "Somewhere", "Core", false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_use_outside_the_table_is_reported_with_its_file_and_type(string from, string to, bool allowed)
    {
        var uses = new Dictionary<(string From, string To), IReadOnlyList<string>>
        {
            [(from, to)] = [$"{from}/Probe.cs uses Outbreak.Engine.{to}.Probe"],
        };
        var forbidden = Allowed.Forbidden(uses);
        if (allowed)
            Assert.Empty(forbidden);
        else
            Assert.Equal($"{from} -> {to} is not allowed:\n    {from}/Probe.cs uses Outbreak.Engine.{to}.Probe", Assert.Single(forbidden));
    }
}
