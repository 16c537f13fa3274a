using System.Diagnostics;

namespace Outbreak.Host.Tests;

/// <summary>Runs the built executable as a child process.</summary>
internal static class OutbreakProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// The search runs on first use and later runs share its result; Lazy also keeps a failed
    /// search and throws the same exception again.
    /// </summary>
    private static readonly Lazy<string> Dll = new(FindDll);

    public static string DllPath => Dll.Value;

    /// <summary>The copy beside the tests when it is runnable there, else the project's own output.</summary>
    private static string FindDll()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "Outbreak.dll");
        // dotnet needs the runtimeconfig.json to start the DLL, so a copy without it is passed
        // over.
        if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Outbreak.runtimeconfig.json"))) return here;

        // bin/<Configuration>/<tfm>/ of the tests → the same of src/Outbreak.
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The parent folder names the configuration, so tests built as Debug look for a Debug
        // game.
        var config = tfmDir.Parent!.Name;
        for (var dir = tfmDir; dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Outbreak", "bin", config, tfmDir.Name, "Outbreak.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"Outbreak.dll not found beside {AppContext.BaseDirectory} or under src/Outbreak/bin/{config}");
    }

    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> args, TimeSpan? timeout = null, string? wrapper = null, IEnumerable<string>? wrapperArgs = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        foreach (var a in wrapperArgs ?? []) info.ArgumentList.Add(a);
        // With a wrapper, the command becomes the wrapper, its own arguments, dotnet, the DLL and
        // the game's arguments, so the order of these adds matters.
        if (wrapper is not null) info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(DllPath);
        foreach (var a in args) info.ArgumentList.Add(a);

        using var p = Process.Start(info)!;
        // Both pipes are drained from the start, because a child that fills an unread pipe blocks
        // and never exits.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            // Under a wrapper the game is a descendant, and if it lived on, its open end of the
            // pipe would keep stderr.Result below from completing.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Outbreak {string.Join(' ', args)} did not exit; stderr so far: {stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A fresh data folder and script file per test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "outbreak-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only a path: the folder is not created here, which lets a test check whether the game made
    /// it.
    /// </summary>
    public string DataDir => System.IO.Path.Combine(Path, "data");

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Script(string text)
    {
        // The name is fixed, so a second call in one test overwrites the first script.
        var file = File("script.txt");
        System.IO.File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // Cleanup is best effort: an IOException leaves the folder behind instead of failing the
        // test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The QA scripts live in the repository under tests/scripts, found upwards from the test output.</summary>
internal static class QaScripts
{
    public static string Folder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "scripts", name);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"tests/scripts/{name} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// The scripts of <paramref name="folder"/> in name order, every <paramref name="of"/>-th from <paramref name="share"/>:
    /// xunit plays the rows of one class one after another, so a long folder is dealt round classes that play side by side.
    /// </summary>
    public static IEnumerable<string> Dealt(string folder, int share, int of) =>
        Directory.GetFiles(Folder(folder), "*.txt").Order(StringComparer.Ordinal).Where((_, i) => i % of == share).Select(Path.GetFileName)!;
}
