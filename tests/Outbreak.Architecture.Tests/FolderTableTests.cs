namespace Outbreak.Architecture.Tests;

/// <summary>
/// What holds for every project's table of allowed folder edges: the code keeps to it, it has no cycle and keeps
/// its own rules, and it says no more than the code does. <paramref name="exceptions"/> are uses the code still
/// has and the table will not, each to be gone soon.
/// </summary>
public abstract class FolderTableTests(string project, AllowedEdges allowed, params (string From, string To)[] exceptions)
{
    [Fact]
    public void The_folders_use_only_the_folders_the_table_allows()
    {
        var uses = FolderGraph.Of(project).Uses.Where(e => !exceptions.Contains(e.Key)).ToDictionary();
        var forbidden = allowed.Forbidden(uses);
        Assert.True(forbidden.Count == 0, "Move the type, or turn the call around (an interface or an event the lower folder declares), rather than widen the table:\n" + string.Join("\n", forbidden));
    }

    [Fact]
    public void The_table_has_no_cycle_and_keeps_its_own_rules()
    {
        Assert.Empty(FolderGraph.CyclesOf(allowed.Edges));
        Assert.Empty(allowed.Malformed());
    }

    [Fact]
    public void Every_edge_in_the_table_and_every_exception_is_still_in_use()
    {
        // The table is the picture in ARCHITECTURE.md; an edge the code no longer has comes out of both.
        var uses = FolderGraph.Of(project).Uses;
        Assert.Empty(allowed.Unused(uses));
        Assert.Empty(exceptions.Where(e => !uses.ContainsKey(e)).Select(e => $"{e.From} -> {e.To} is gone: take it off the exceptions"));
    }
}
