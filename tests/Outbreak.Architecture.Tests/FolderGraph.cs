using System.Collections.Concurrent;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Outbreak.Architecture.Tests;

/// <summary>
/// Which folder of a project uses which: every name in a file that binds to something declared in
/// another folder of the same project is one edge, with the first place it was seen as the example.
/// Sources are bound against the built assemblies the project references, so the graph is the
/// compiler's, not a text search's.
/// </summary>
public sealed class FolderGraph
{
    public const string RootFolder = "(root)";

    /// <summary>Each edge with the first place it was seen.</summary>
    public IReadOnlyDictionary<(string From, string To), string> Edges { get; }

    /// <summary>Each edge with every file and name behind it, for finding what to move.</summary>
    public IReadOnlyDictionary<(string From, string To), IReadOnlyList<string>> Uses { get; }

    public IReadOnlySet<string> Folders { get; }

    private FolderGraph(Dictionary<(string, string), string> edges, Dictionary<(string, string), IReadOnlyList<string>> uses, HashSet<string> folders)
    {
        Edges = edges;
        Uses = uses;
        Folders = folders;
    }

    private static readonly ConcurrentDictionary<string, FolderGraph> Cache = new();

    /// <summary>The graph of src/PROJECT, read once per test run.</summary>
    public static FolderGraph Of(string project) => Cache.GetOrAdd(project, Read);

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Outbreak.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Outbreak.sln not found above " + AppContext.BaseDirectory);
    }

    private static FolderGraph Read(string project)
    {
        string projectDir = Path.Combine(RepoRoot(), "src", project);
        var sources = Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories)
            .Where(p => !IsBuildOutput(Path.GetRelativePath(projectDir, p)))
            .Order(StringComparer.Ordinal)
            .ToList();
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = sources.Select(p => CSharpSyntaxTree.ParseText(File.ReadAllText(p), parse, p)).ToList();
        string? globalUsings = GlobalUsingsFile(projectDir, project);
        if (globalUsings is not null)
            trees.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(globalUsings), parse, globalUsings));

        var compilation = CSharpCompilation.Create(
            "FolderGraphProbe",
            trees,
            References(project),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));

        var edges = new Dictionary<(string, string), string>();
        var uses = new Dictionary<(string, string), List<string>>();
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var tree in trees)
        {
            if (tree.FilePath == globalUsings)
                continue;
            string from = FolderOf(projectDir, tree.FilePath);
            folders.Add(from);
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                ISymbol? symbol = node switch
                {
                    SimpleNameSyntax name => Bound(model.GetSymbolInfo(name)),
                    ImplicitObjectCreationExpressionSyntax creation => Bound(model.GetSymbolInfo(creation)),
                    _ => null,
                };
                string? to = symbol is null ? null : DeclaringFolder(projectDir, symbol);
                if (to is null || to == from)
                    continue;
                var line = tree.GetLineSpan(node.Span).StartLinePosition.Line + 1;
                string file = Path.GetRelativePath(projectDir, tree.FilePath);
                string use = $"{file} uses {Owner(symbol!).ToDisplayString()}";
                edges.TryAdd((from, to), $"{file}:{line} uses {symbol!.ToDisplayString()}");
                if (!uses.TryGetValue((from, to), out var list))
                    uses[(from, to)] = list = [];
                if (!list.Contains(use))
                    list.Add(use);
            }
        }
        return new FolderGraph(edges, uses.ToDictionary(u => u.Key, u => (IReadOnlyList<string>)u.Value), folders);
    }

    private static ISymbol? Bound(SymbolInfo info) => info.Symbol ?? info.CandidateSymbols.FirstOrDefault();

    private static bool IsBuildOutput(string relative)
    {
        string first = relative.Split(Path.DirectorySeparatorChar)[0];
        return first is "obj" or "bin";
    }

    private static string FolderOf(string projectDir, string file)
    {
        string? dir = Path.GetDirectoryName(Path.GetRelativePath(projectDir, file));
        return string.IsNullOrEmpty(dir) ? RootFolder : dir.Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>The folder a used type or member is declared in, or null when it lives outside the project.</summary>
    private static string? DeclaringFolder(string projectDir, ISymbol symbol)
    {
        if (symbol is INamespaceSymbol or ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol or IDiscardSymbol)
            return null;
        if (symbol is ITypeParameterSymbol)
            return null;
        var location = Owner(symbol).Locations.FirstOrDefault(l => l.IsInSource);
        if (location?.SourceTree is null)
            return null;
        string path = location.SourceTree.FilePath;
        if (!path.StartsWith(projectDir, StringComparison.Ordinal) || IsBuildOutput(Path.GetRelativePath(projectDir, path)))
            return null;
        return FolderOf(projectDir, path);
    }

    /// <summary>The type that declares a used name: the type itself, or the type holding the member (an extension's static class).</summary>
    private static ISymbol Owner(ISymbol symbol)
    {
        if (symbol is IMethodSymbol { ReducedFrom: { } ext })
            return ext.ContainingType.OriginalDefinition;
        var type = symbol is INamedTypeSymbol named ? named : symbol.ContainingType;
        if (type is null)
            return symbol;
        while (type.IsExtension && type.ContainingType is not null)
            type = type.ContainingType;
        return type.OriginalDefinition;
    }

    private static string? GlobalUsingsFile(string projectDir, string project)
    {
        string obj = Path.Combine(projectDir, "obj");
        if (!Directory.Exists(obj))
            return null;
        return Directory.EnumerateFiles(obj, project + ".GlobalUsings.g.cs", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .FirstOrDefault();
    }

    private static List<MetadataReference> References(string project)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator))
            paths.Add(p);
        foreach (var p in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            if (Path.GetFileNameWithoutExtension(p) != project)
                paths.Add(p);
        }
        // The project's own assembly would declare every type twice.
        paths.RemoveWhere(p => Path.GetFileNameWithoutExtension(p) == project);
        return paths.Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
    }

    /// <summary>Groups of folders that reach each other (strongly connected, more than one folder).</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles() => CyclesOf(Edges.Keys);

    /// <summary>Groups of nodes that reach each other along <paramref name="edges"/> (more than one node each).</summary>
    public static IReadOnlyList<IReadOnlyList<string>> CyclesOf(IEnumerable<(string From, string To)> edges)
    {
        var edgeList = edges.ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<IReadOnlyList<string>>();
        int next = 0;
        var outgoing = edgeList.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).Order(StringComparer.Ordinal).ToList());

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in outgoing.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                    low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v])
                return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            }
            while (x != v);
            if (group.Count > 1)
                result.Add(group.Order(StringComparer.Ordinal).ToList());
        }

        foreach (var f in edgeList.SelectMany(e => new[] { e.From, e.To }).Distinct().Order(StringComparer.Ordinal))
        {
            if (!index.ContainsKey(f))
                Visit(f);
        }
        return result;
    }
}
