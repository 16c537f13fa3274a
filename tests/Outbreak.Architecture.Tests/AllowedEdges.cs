namespace Outbreak.Architecture.Tests;

/// <summary>
/// Which folder of a project may use which: the leaves (which use nothing) are open to every folder, and
/// each other folder names the folders it may use. Anything else the compiler finds is a forbidden edge.
/// </summary>
public sealed class AllowedEdges(IReadOnlyList<string> leaves, IReadOnlyList<(string Folder, string[] Uses)> table)
{
    public IReadOnlyList<string> Leaves { get; } = leaves;

    /// <summary>Every allowed edge: each row's uses, and every folder's way to each leaf.</summary>
    public IEnumerable<(string From, string To)> Edges =>
        table.SelectMany(row => row.Uses.Select(to => (row.Folder, to)))
            .Concat(table.Select(row => row.Folder).Except(Leaves).SelectMany(f => Leaves.Select(leaf => (f, leaf))));

    public bool Allows(string from, string to) =>
        (Leaves.Contains(to) && !Leaves.Contains(from)) || table.Any(row => row.Folder == from && row.Uses.Contains(to));

    /// <summary>One paragraph per forbidden edge: the edge, then every file and type behind it.</summary>
    public IReadOnlyList<string> Forbidden(IReadOnlyDictionary<(string From, string To), IReadOnlyList<string>> uses) =>
        uses.Where(e => !Allows(e.Key.From, e.Key.To))
            .OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal)
            .Select(e => $"{e.Key.From} -> {e.Key.To} is not allowed:\n" + string.Join("\n", e.Value.Select(u => "    " + u)))
            .ToList();

    /// <summary>Rows naming a folder that no file of the row's folder uses: the table says more than the code.</summary>
    public IReadOnlyList<string> Unused(IReadOnlyDictionary<(string From, string To), IReadOnlyList<string>> uses) =>
        table.SelectMany(row => row.Uses.Where(to => !uses.ContainsKey((row.Folder, to))).Select(to => $"{row.Folder} -> {to}"))
            .ToList();

    /// <summary>Rows that break the table's own rules: a leaf that uses something, a folder that uses itself, a folder named twice.</summary>
    public IReadOnlyList<string> Malformed() =>
        table.Where(row => Leaves.Contains(row.Folder) && row.Uses.Length > 0).Select(row => $"{row.Folder} is a leaf but uses {string.Join(", ", row.Uses)}")
            .Concat(table.Where(row => row.Uses.Contains(row.Folder)).Select(row => $"{row.Folder} uses itself"))
            .Concat(table.GroupBy(row => row.Folder).Where(g => g.Count() > 1).Select(g => $"{g.Key} has {g.Count()} rows"))
            .ToList();
}
