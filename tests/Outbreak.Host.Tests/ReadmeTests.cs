/*
 * Takes the headless command line out of README.md, turns it into arguments as a shell would and
 * runs the game with them, so the example cannot drift from the options and scripts that exist.
 */
namespace Outbreak.Host.Tests;

/// <summary>The README's examples run as written.</summary>
public class ReadmeTests
{
    private static string Readme()
    {
        // Climbs from the test binaries' folder; requiring tests/scripts beside the file keeps
        // another README.md on the way from being taken.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(file) && Directory.Exists(Path.Combine(dir.FullName, "tests", "scripts"))) return file;
        }
        throw new FileNotFoundException($"README.md not found above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void The_headless_example_plays_its_script_through_from_the_repository()
    {
        var readme = Readme();
        const string run = "dotnet run -c Release --project src/Outbreak -- ";
        var line = Assert.Single(File.ReadLines(readme), l => l.StartsWith(run, StringComparison.Ordinal) && l.Contains("--headless", StringComparison.Ordinal));
        // The shell's words, with the fresh folder it makes for the data; the script's path is the repository's.
        using var t = new TempDir();
        var args = line[run.Length..].Replace("\"$(mktemp -d)\"", t.DataDir, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        // A quote or dollar sign left over would need real shell handling, which splitting on
        // spaces does not give.
        Assert.DoesNotContain(args, a => a.Contains('"') || a.Contains('$'));
        // IndexOf gives -1 when the option is missing, so 0 here means there is no script.
        var script = args.IndexOf("--script") + 1;
        Assert.True(script > 0, line);
        args[script] = Path.Combine(Path.GetDirectoryName(readme)!, args[script]);
        Assert.True(File.Exists(args[script]), $"{args[script]} is not there");

        var r = OutbreakProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"{line}\nexited {r.ExitCode}: {r.Stderr}");
    }
}
