/*
 * Checks the packaging files in the repository and runs the real shell scripts against a throwaway
 * home. StandInPackage lays out a small package, Bash runs a script with HOME pointing into a
 * TempDir, and the tests then look at what is on disk. Desktop entries are decoded in two steps
 * that must keep their order: ReadEntry undoes the string escapes, then ExecArguments undoes the
 * quoting of Exec. The notices test stands apart and compares a text file with the package list
 * that NuGet's restore leaves under obj.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Outbreak.Host.Tests;

/// <summary>
/// The Linux package's desktop entry and its install and uninstall scripts, run on a stand-in package in a
/// temporary home; and the third-party notices against the packages the game is built from.
/// </summary>
public class PackagingTests
{
    /// <summary>
    /// Looked up once for the whole class; if no parent folder holds the solution file, every test
    /// here fails.
    /// </summary>
    private static readonly string Repository = FindRepository();

    [Fact]
    public void The_desktop_entry_names_a_known_version_the_game_and_its_icon()
    {
        var entry = ReadEntry(Path.Combine(Repository, "packaging", "outbreak-formula.desktop"));

        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("1.4", entry["Version"]);
        Assert.Equal("outbreak-formula", entry["Exec"]);
        Assert.Equal("outbreak-formula", entry["Icon"]);
        Assert.Equal("false", entry["Terminal"]);
        Validate(Path.Combine(Repository, "packaging", "outbreak-formula.desktop"));
    }

    [Fact]
    public void Install_puts_the_game_in_the_menu_and_uninstall_takes_away_all_of_it_but_the_saves()
    {
        // The scripts need bash and a Unix home, so on Windows the test returns early and counts
        // as passed.
        if (OperatingSystem.IsWindows()) return;
        using var t = new TempDir();
        // A home whose name needs quoting in Exec: a space, a quote, a dollar, a backslash and a percent sign.
        var home = Path.Combine(t.Path, "my home \"$x\\%");
        var package = StandInPackage(t.Path);
        // What earlier single-file builds unpacked into the home.
        var unpacked = Path.Combine(home, ".net", "outbreak-formula", "x1");
        Directory.CreateDirectory(unpacked);
        File.WriteAllText(Path.Combine(unpacked, "libraylib.so"), "old");

        var install = Bash(Path.Combine(package, "install.sh"), [], home);
        Assert.True(install.ExitCode == 0, install.Output);
        Assert.False(Directory.Exists(Path.Combine(home, ".net")), "the libraries earlier builds unpacked are left");

        // These are the default places under HOME. They hold only because Bash removes the XDG
        // variables, which could point elsewhere on the developer's machine.
        var lib = Path.Combine(home, ".local", "lib", "outbreak-formula");
        var entryFile = Path.Combine(home, ".local", "share", "applications", "outbreak-formula.desktop");
        var icon = Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "outbreak-formula.png");
        var launcher = Path.Combine(home, ".local", "bin", "outbreak-formula");
        var entry = ReadEntry(entryFile);
        // Comparing with a one-element list proves that the space in the home's name does not
        // split the path, and that each special character survives both layers of escaping.
        Assert.Equal([Path.Combine(lib, "outbreak-formula")], ExecArguments(entry["Exec"]));
        Assert.Equal("1.4", entry["Version"]);
        Validate(entryFile);
        Assert.True(File.Exists(icon));
        // The launcher has to be a link to the installed program, not a copy of it.
        Assert.Equal(Path.Combine(lib, "outbreak-formula"), new FileInfo(launcher).LinkTarget);
        Assert.True(File.Exists(Path.Combine(lib, "README.txt")));

        // The player's saves and logs, which a plain uninstall leaves.
        var saves = Path.Combine(home, ".local", "share", "outbreak-formula");
        var logs = Path.Combine(home, ".local", "state", "outbreak-formula", "logs");
        Directory.CreateDirectory(saves);
        Directory.CreateDirectory(logs);
        File.WriteAllText(Path.Combine(saves, "prefs.db"), "saved");

        // Runs the installed copy of the script, which has to remove the very folder it is in.
        var uninstall = Bash(Path.Combine(lib, "uninstall.sh"), [], home);
        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        // File.Exists follows links, so it is false for a launcher whose target went with lib. The
        // LinkTarget check catches such a dangling link.
        foreach (var gone in new[] { entryFile, icon, launcher, lib })
            Assert.False(File.Exists(gone) || Directory.Exists(gone) || new FileInfo(gone).LinkTarget is not null, $"{gone} is left");
        Assert.Equal("saved", File.ReadAllText(Path.Combine(saves, "prefs.db")));
        Assert.True(Directory.Exists(logs));
        Assert.True(Directory.Exists(package), "the unpacked package is the player's, not the uninstaller's");

        // The installed copy is gone by now, so the package's own script runs. This also shows
        // that --purge works after a plain uninstall.
        var purge = Bash(Path.Combine(package, "uninstall.sh"), ["--purge"], home);
        Assert.True(purge.ExitCode == 0, purge.Output);
        Assert.False(Directory.Exists(saves));
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "state", "outbreak-formula")));

        var bad = Bash(Path.Combine(package, "uninstall.sh"), ["--all"], home);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("unknown option '--all'", bad.Output);
    }

    [Fact]
    public void Uninstall_leaves_a_command_of_the_same_name_that_is_not_the_installed_game()
    {
        if (OperatingSystem.IsWindows()) return;
        using var t = new TempDir();
        var home = Path.Combine(t.Path, "home");
        var package = StandInPackage(t.Path);
        var launcher = Path.Combine(home, ".local", "bin", "outbreak-formula");
        Directory.CreateDirectory(Path.GetDirectoryName(launcher)!);
        // A plain file where the installer would put its link stands for somebody else's command.
        File.WriteAllText(launcher, "#!/bin/sh\n");

        var r = Bash(Path.Combine(package, "uninstall.sh"), [], home);

        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("not installed", r.Output);
        Assert.True(File.Exists(launcher));
    }

    [Fact]
    public void The_notices_name_every_package_the_game_ships_at_its_version()
    {
        var notices = File.ReadAllLines(Path.Combine(Repository, "packaging", "THIRD-PARTY-NOTICES.txt"));
        // NuGet writes this file on restore, so the game's project must have been restored before
        // this test runs.
        using var assets = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository, "src", "Outbreak", "obj", "project.assets.json")));
        var missing = new List<string>();
        foreach (var library in assets.RootElement.GetProperty("libraries").EnumerateObject())
        {
            // The list also holds project references, which have the type "project" and need no
            // notice.
            if (library.Value.GetProperty("type").GetString() != "package") continue;
            // The keys have the form name/version, so "Some.Package/1.2.3" gives "Some.Package"
            // and "1.2.3".
            var (name, version) = (library.Name.Split('/')[0], library.Name.Split('/')[1]);
            // The trimmer's build task is a tool of the build, not part of the package.
            if (name == "Microsoft.NET.ILLink.Tasks") continue;
            // Name and version must stand on the same line, so a notice left at an older version
            // after an upgrade is reported as missing.
            if (!notices.Any(l => l.Contains(name, StringComparison.OrdinalIgnoreCase) && l.Contains(version, StringComparison.Ordinal))) missing.Add(library.Name);
        }
        Assert.True(missing.Count == 0, "THIRD-PARTY-NOTICES.txt has no heading for " + string.Join(", ", missing));
    }

    /// <summary>A folder with the packaging files and a program that only says who it is, as an unpacked package has them.</summary>
    private static string StandInPackage(string parent)
    {
        var package = Path.Combine(parent, "outbreak-formula-0-linux-x64");
        Directory.CreateDirectory(package);
        foreach (var name in new[] { "install.sh", "uninstall.sh", "outbreak-formula.desktop" })
            File.Copy(Path.Combine(Repository, "packaging", name), Path.Combine(package, name));
        File.WriteAllText(Path.Combine(package, "outbreak-formula"), "#!/bin/sh\necho stand-in\n");
        // Four bytes are enough, as the tests only ask whether the icon arrived, not whether it
        // can be drawn.
        File.WriteAllBytes(Path.Combine(package, "outbreak-formula.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        File.WriteAllText(Path.Combine(package, "README.txt"), "players\n");
        // Copying text into a file does not make it executable, so the program gets its mode here.
        // The scripts need none because bash is given them as an argument.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(package, "outbreak-formula"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return package;
    }

    /// <summary>
    /// Runs a script to its end with the given home and returns its exit code with standard output
    /// followed by standard error. A script still running after 30 seconds is killed with its
    /// children and reported as a timeout.
    /// </summary>
    private static (int ExitCode, string Output) Bash(string script, string[] args, string home)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(script);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["HOME"] = home;
        info.Environment.Remove("XDG_DATA_HOME");
        info.Environment.Remove("XDG_STATE_HOME");
        using var p = Process.Start(info)!;
        // Both streams are read while the script runs; a pipe left unread could fill up and block
        // it until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{script} did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>desktop-file-validate's verdict, where the machine has it (CI installs it).</summary>
    private static void Validate(string file)
    {
        // Only these two paths are tried; PATH is not searched.
        var tool = new[] { "/usr/bin/desktop-file-validate", "/usr/local/bin/desktop-file-validate" }.FirstOrDefault(File.Exists);
        if (tool is null)
        {
            // The entry's own checks above still ran; only the tool's verdict is missing, which CI must not miss.
            if (NeedsWindow.Required) Assert.Fail($"desktop-file-validate is not installed ({NeedsWindow.RequiredVariable}=1 says this machine has it)");
            return;
        }
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(file);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // The tool must exit with 0 and also stay silent, so a mere warning fails the test too.
        Assert.True(p.ExitCode == 0 && output.Trim().Length == 0, $"desktop-file-validate {file}: {output}");
    }

    /// <summary>The keys of the [Desktop Entry] group with their string escapes undone.</summary>
    private static Dictionary<string, string> ReadEntry(string file)
    {
        var lines = File.ReadAllLines(file);
        // The group header must be the very first line, with no comment or blank line before it.
        Assert.Equal("[Desktop Entry]", lines[0]);
        var entry = new Dictionary<string, string>();
        // Each line left must be key=value with a key of its own, as Add throws on a duplicate.
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0 && l[0] != '#'))
        {
            // Splits at the first equals sign, so later ones stay in the value.
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            entry.Add(line[..eq], Unescape(line[(eq + 1)..]));
        }
        return entry;
    }

    /// <summary>
    /// Undoes the first layer of escaping: two backslashes become one, and \s becomes a space. An
    /// unknown escape such as \$ throws, so an installer that escaped Exec only once is caught
    /// here. A lone backslash at the end is kept.
    /// </summary>
    private static string Unescape(string value)
    {
        var s = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length)
            {
                s.Append(value[i]);
                continue;
            }
            s.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', var c => throw new FormatException($"\\{c} in {value}") });
        }
        return s.ToString();
    }

    /// <summary>Exec's arguments as a launcher reads them: quoted ones unquoted, %% a percent sign.</summary>
    private static List<string> ExecArguments(string exec)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < exec.Length; i++)
        {
            var c = exec[i];
            // Inside quotes a backslash gives way to the character after it if that is a quote,
            // backtick, dollar or backslash. For example, "a \"\$x\\%%" comes out as the single
            // argument a "$x\%. This must be tested before the plain quote, or \" would close the
            // string.
            if (quoted && c == '\\' && i + 1 < exec.Length && exec[i + 1] is '"' or '`' or '$' or '\\') current.Append(exec[++i]);
            else if (c == '"') quoted = !quoted;
            else if (c == '%' && i + 1 < exec.Length && exec[i + 1] == '%') current.Append(exec[++i]);
            else if (c == ' ' && !quoted)
            {
                // Several spaces in a row end only one argument, since an empty one is not added.
                if (current.Length > 0) args.Add(current.ToString());
                current.Clear();
            }
            else current.Append(c);
        }
        Assert.False(quoted, $"an unclosed quote in Exec={exec}");
        // The last argument has no space after it to end it.
        if (current.Length > 0) args.Add(current.ToString());
        return args;
    }

    /// <summary>
    /// Walks up from the test output to the folder that holds Outbreak.sln, so the tests do not
    /// depend on the working directory.
    /// </summary>
    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outbreak.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Outbreak.sln above {AppContext.BaseDirectory}");
    }
}
