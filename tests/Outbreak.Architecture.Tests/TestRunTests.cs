using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Outbreak.Architecture.Tests;

public class TestRunTests
{
    /// <summary>Where a test project turns running side by side off, as "FILE: ATTRIBUTE".</summary>
    private static IEnumerable<string> SerialSwitches()
    {
        var tests = Path.Combine(FolderGraph.RepoRoot(), "tests");
        foreach (var file in Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(tests, file);
            if (relative.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            var root = CSharpSyntaxTree.ParseText(File.ReadAllText(file)).GetRoot();
            foreach (var attribute in root.DescendantNodes().OfType<AttributeSyntax>())
            {
                var name = attribute.Name.ToString();
                if (name is not ("CollectionBehavior" or "CollectionBehaviorAttribute" or "Xunit.CollectionBehavior")) continue;
                var off = attribute.ArgumentList?.Arguments.Any(a =>
                    a.NameEquals?.Name.Identifier.Text == "DisableTestParallelization" && !a.Expression.IsKind(SyntaxKind.FalseLiteralExpression)) == true;
                if (off) yield return $"{relative}: {attribute}";
            }
        }
    }

    [Fact]
    public void No_test_project_turns_running_side_by_side_off()
    {
        // Tests that share a real resource of the process go in a named collection of their own instead.
        Assert.Empty(SerialSwitches());
    }
}
