namespace Outbreak.Architecture.Tests;

/// <summary>
/// For whoever re-cuts a project's folders: FOLDER_GRAPH_DUMP=DIR writes DIR/PROJECT.txt, every edge with
/// the files and types behind it, then the cycles. Without the variable it does nothing.
/// </summary>
public class GraphDump
{
    [Theory]
    [InlineData("Outbreak.Engine")]
    [InlineData("Outbreak.Game")]
    public void Dump(string project)
    {
        var dump = Environment.GetEnvironmentVariable("FOLDER_GRAPH_DUMP");
        if (dump is null)
            return;
        var g = FolderGraph.Of(project);
        var lines = new List<string>();
        foreach (var e in g.Uses.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal))
        {
            lines.Add($"{e.Key.From} -> {e.Key.To}");
            lines.AddRange(e.Value.Select(u => "    " + u));
        }
        lines.Add("");
        foreach (var c in g.Cycles())
            lines.Add("CYCLE: " + string.Join(", ", c));
        Directory.CreateDirectory(dump);
        File.WriteAllLines(Path.Combine(dump, project + ".txt"), lines);
    }
}
