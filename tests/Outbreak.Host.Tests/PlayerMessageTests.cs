/*
 * Covers the path of a failure message to a player: which dialog tool is picked, how the text is
 * escaped for it, what the messages say and which runs show one. The early tests pass environment
 * and file lookups in as functions, so they need no desktop. The last two run only on Linux and
 * start a real process, with a small shell script written by FakeTool in place of the desktop's
 * zenity.
 */
using System.Diagnostics;

namespace Outbreak.Host.Tests;

/// <summary>The failures a player without a terminal is shown in a box, and the runs that never show one.</summary>
public class PlayerMessageTests
{
    /// <summary>
    /// With DISPLAY set and no KDE desktop named, zenity wins over the others; KDE turns that to
    /// kdialog. With only WAYLAND_DISPLAY set, kdialog is still accepted but xmessage is not, since
    /// it is an X program and would find no display.
    /// </summary>
    [Theory]
    [InlineData(":0", null, null, "zenity kdialog xmessage", "/usr/bin/zenity")]
    [InlineData(":0", null, "KDE", "zenity kdialog xmessage", "/usr/bin/kdialog")]
    [InlineData(":0", null, "ubuntu:GNOME", "zenity kdialog xmessage", "/usr/bin/zenity")]
    [InlineData(":0", null, null, "xmessage", "/usr/bin/xmessage")]
    [InlineData(null, "wayland-0", null, "kdialog", "/usr/bin/kdialog")]
    [InlineData(null, "wayland-0", null, "xmessage", null)]
    [InlineData(null, null, null, "zenity kdialog xmessage", null)]
    [InlineData(":0", null, null, "", null)]
    public void The_dialog_tool_is_the_desktops_own_that_can_reach_its_display(string? display, string? wayland, string? desktop, string installed, string? expected)
    {
        // Dropping empty entries matters for the last case: without it, "" would become the tool
        // "/usr/bin/" instead of an empty set.
        var tools = installed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => "/usr/bin/" + n).ToHashSet();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_CURRENT_DESKTOP"] = desktop, ["PATH"] = "/usr/local/bin:/usr/bin" };

        Assert.Equal(expected, DialogTool.Find(n => env.GetValueOrDefault(n), tools.Contains)?.Path);
    }

    [Fact]
    public void The_dialog_tool_is_found_in_path_order_and_never_through_a_relative_folder()
    {
        // The relative "bin/zenity" is bait: joining the PATH entry "bin" with the tool name would
        // match it. The expected result shows that entry skipped, and /opt/tools chosen because it
        // stands before /usr/bin.
        var tools = new HashSet<string> { "bin/zenity", "/opt/tools/xmessage", "/usr/bin/xmessage" };

        var found = DialogTool.Find(n => n switch { "DISPLAY" => ":0", "PATH" => "bin:/opt/tools:/usr/bin", _ => null }, tools.Contains);

        Assert.Equal("/opt/tools/xmessage", found?.Path);
    }

    [Fact]
    public void The_text_reaches_each_tool_as_written_escaped_where_it_reads_markup()
    {
        // The text holds a single backslash before "new". Zenity must get it doubled, or it would
        // read the two characters \n as a line break, while the real line break stays as it is.
        const string text = "stopped: <b>&</b> in C:\\new \"x\"\nsecond line";

        Assert.Equal(["--error", "--title=Outbreak Formula", "--text=stopped: &lt;b&gt;&amp;&lt;/b&gt; in C:\\\\new &quot;x&quot;\nsecond line", "--width=480"],
            new DialogTool(DialogTool.Zenity, "/usr/bin/zenity").Arguments("Outbreak Formula", text));
        // Inside <qt> the text is rich text, so the line break has to become <br>, and the
        // backslash needs no doubling.
        Assert.Equal(["--title", "Outbreak Formula", "--error", "<qt>stopped: &lt;b&gt;&amp;&lt;/b&gt; in C:\\new &quot;x&quot;<br>second line</qt>"],
            new DialogTool(DialogTool.KDialog, "/usr/bin/kdialog").Arguments("Outbreak Formula", text));
        var xmessage = new DialogTool(DialogTool.XMessage, "/usr/bin/xmessage");
        // For xmessage the message is not among the arguments; Input returns it unchanged.
        Assert.DoesNotContain(xmessage.Arguments("Outbreak Formula", text), a => a.Contains("stopped", StringComparison.Ordinal));
        Assert.Equal(text, xmessage.Input(text));
    }

    [Fact]
    public void The_messages_say_what_happened_and_where_the_crash_report_is()
    {
        var crash = PlayerMessage.Crash("Object reference not set\u001b[31m", "/home/p/.local/share/outbreak-formula/crash-20260504-030201.txt");
        Assert.Contains("stopped on an error", crash.Title);
        Assert.Contains("Object reference not set\\u001B[31m", crash.Text);
        Assert.Contains("\n/home/p/.local/share/outbreak-formula/crash-20260504-030201.txt\n", crash.Text);
        Assert.Contains("progress up to the last save is kept", crash.Text);
        Assert.Contains("No crash report could be written", PlayerMessage.Crash("boom", null).Text);

        Assert.Contains("OpenGL 3.3", PlayerMessage.WindowFailed("the window could not be opened").Text);
        Assert.Contains("the window could not be opened", PlayerMessage.WindowFailed("the window could not be opened").Text);
        Assert.Contains("no OpenGL 3.3", PlayerMessage.NoDisplay("no OpenGL 3.3: the graphics driver gives none").Text);
        // The reason is passed in without a full stop, and the text shown ends with one.
        Assert.Equal("Outbreak Formula is already running with the data folder '/d'.", PlayerMessage.StartRefused("Outbreak Formula is already running with the data folder '/d'").Text);
    }

    [Theory]
    [InlineData("", null, true)]
    [InlineData("--fullscreen", null, true)]
    [InlineData("--headless", null, false)]
    [InlineData("--script s.txt", null, false)]
    [InlineData("--frames 5", null, false)]
    [InlineData("", "1", false)]
    [InlineData("", "", true)]
    public void Only_a_players_run_shows_a_box(string args, string? switchOff, bool shown)
    {
        // The data folder is added to each case, and parsing gets an empty environment, so the
        // switch reaches only the Allowed call below. An empty switch value counts as not set, as
        // the last case shows.
        var options = HostOptions.Parse([.. args.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--data-dir", "/tmp/d"], _ => null, out var error);
        Assert.True(options is not null, error);

        Assert.Equal(shown, PlayerMessage.Allowed(options, n => n == PlayerMessage.SwitchOff ? switchOff : null));
    }

    [Theory]
    [InlineData(new string[0], null, true)]
    [InlineData(new[] { "--frames", "5" }, null, false)]
    [InlineData(new string[0], "1", false)]
    public void A_game_that_finds_no_display_tells_the_player_through_the_desktops_tool(string[] extra, string? switchOff, bool shown)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TempDir();
        // The script writes each argument on a line of its own to a file named after its own path
        // plus ".args", which is the path FakeTool returns. That file exists only if the game ran
        // the tool.
        var args = FakeTool(t, "zenity", "printf '%s\\n' \"$@\" > \"$0.args\"");
        // The fake tool's folder goes first in PATH so that it is found before a zenity installed
        // on the machine; the old PATH follows so that other programs are still found.
        var r = OutbreakProcess.Run(["--data-dir", t.DataDir, .. extra], environment: new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = "wayland-93",
            ["XDG_CURRENT_DESKTOP"] = null,
            ["PATH"] = t.File("bin") + ":" + Environment.GetEnvironmentVariable("PATH"),
            [PlayerMessage.SwitchOff] = switchOff,
        });

        Assert.Equal(1, r.ExitCode);
        // The reason goes to standard error in all three cases, whether or not a box is shown.
        Assert.Contains("WAYLAND_DISPLAY is set but DISPLAY is not", r.Stderr);
        Assert.Equal(shown, File.Exists(args));
        if (!shown) return;
        var given = File.ReadAllLines(args);
        Assert.Equal(["--error", "--title=Outbreak Formula"], given[..2]);
        Assert.StartsWith("--text=Outbreak Formula cannot open its window here.", given[2]);
        // The message has several lines and so spreads over several lines of the file; the reason
        // is looked for in all of them, not just in the one that starts with --text.
        Assert.Contains(given, l => l.Contains("WAYLAND_DISPLAY is set but DISPLAY is not", StringComparison.Ordinal));
    }

    [Fact]
    public void A_box_nobody_closes_is_closed_when_its_time_is_up()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TempDir();
        // With exec, sleep takes over the shell's process, so ending the started process ends the
        // sleep too and leaves no child behind.
        FakeTool(t, "zenity", "exec sleep 60");

        var clock = Stopwatch.StartNew();
        // Run returns true even though the box was ended by the 300 ms limit and not by a player.
        Assert.True(new DialogTool(DialogTool.Zenity, t.File("bin/zenity")).Run("Outbreak Formula", "text", TimeSpan.FromMilliseconds(300)));

        // The bound is loose enough for a slow machine, yet far below the 60 seconds the tool
        // would take by itself.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the box stayed {clock.Elapsed}");
    }

    /// <summary>A stand-in for a desktop tool in t/bin; returns the file it writes its arguments to.</summary>
    private static string FakeTool(TempDir t, string name, string body)
    {
        Directory.CreateDirectory(t.File("bin"));
        var path = t.File("bin/" + name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // The execute bit is needed to start the script as a program; the call is guarded because
        // Unix file modes are not supported on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path + ".args";
    }
}
