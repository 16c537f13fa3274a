/*
 * Checks how a command line turns into a HostOptions or an error, without starting the game.
 * HostOptions.Parse takes the arguments with a function that looks up environment variables, and a
 * longer overload also takes the platform and a function giving the account's home folder. The
 * tests can therefore replace the surroundings and check the folder rules of Linux, Windows and
 * macOS on one computer. A refused line returns null and leaves the reason in error; an accepted
 * one leaves error null. AccountHome, which finds a home folder in a passwd file, is tested here
 * too.
 */
using Outbreak.Game.Core;
using Outbreak.Host;

namespace Outbreak.Host.Tests;

public class HostOptionsTests
{
    /// <summary>
    /// A null value stands for an unset variable: GetValueOrDefault gives null for it just as for a
    /// key that is missing.
    /// </summary>
    private static readonly Dictionary<string, string?> Env = new() { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = null };

    /// <summary>
    /// Removing empty entries turns an empty line into no arguments at all, not one empty argument.
    /// Values that contain a space cannot pass through this helper and have to go to
    /// HostOptions.Parse as an array.
    /// </summary>
    private static HostOptions? Parse(string line, out string? error, Dictionary<string, string?>? env = null) =>
        HostOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), k => (env ?? Env).GetValueOrDefault(k), out error);

    [Fact]
    public void Defaults()
    {
        var o = Parse("", out var error)!;
        Assert.Null(error);
        Assert.Equal("/home/ann/.local/share/outbreak-formula", o.DataDir);
        Assert.Equal((false, 0, 1280, 720, false, false), (o.Headless, o.Scene, o.Width, o.Height, o.Fullscreen, o.Offline));
        // Seed is nullable, so "none given" stays distinct from a seed of 0.
        Assert.Null(o.Seed);
        Assert.Null(o.ScriptPath);
    }

    /// <summary>
    /// A relative or empty XDG_DATA_HOME is passed over without an error, and HOME decides as if
    /// the variable were unset.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/outbreak-formula")]
    [InlineData("relative/xdg", "/home/ann/.local/share/outbreak-formula")]
    [InlineData("", "/home/ann/.local/share/outbreak-formula")]
    public void Default_data_dir_follows_xdg_data_home_when_it_is_absolute(string xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, Parse("", out _, env)!.DataDir);
    }

    [Theory]
    [InlineData(HostPlatform.Linux, "/home/ann/.local/share/outbreak-formula", "/home/ann/.local/state/outbreak-formula/logs")]
    [InlineData(HostPlatform.Windows, "/users/ann/roaming/Outbreak Formula", "/users/ann/roaming/Outbreak Formula/logs")]
    [InlineData(HostPlatform.MacOS, "/home/ann/Library/Application Support/Outbreak Formula", "/home/ann/Library/Application Support/Outbreak Formula/logs")]
    public void Each_platform_keeps_data_and_logs_in_its_own_place(HostPlatform platform, string data, string logs)
    {
        // HOME and APPDATA are both set for all three platforms, so each row shows which one is
        // read: Windows follows APPDATA, the other two follow HOME. Only Linux puts the logs
        // outside the data folder.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["APPDATA"] = "/users/ann/roaming" };
        var o = HostOptions.Parse([], k => env.GetValueOrDefault(k), platform, out _)!;
        Assert.Equal((data, logs), (o.DataDir, o.LogDir));
    }

    [Fact]
    public void Logs_follow_xdg_state_home_and_an_explicit_data_dir()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_STATE_HOME"] = "/state" };
        Assert.Equal("/state/outbreak-formula/logs", HostOptions.Parse([], k => env.GetValueOrDefault(k), HostPlatform.Linux, out _)!.LogDir);
        // XDG_STATE_HOME is still set here, yet the logs go below the given folder: an explicit
        // --data-dir outranks it.
        Assert.Equal(Path.Combine("/tmp/d", "logs"), HostOptions.Parse(["--data-dir", "/tmp/d"], k => env.GetValueOrDefault(k), HostPlatform.Linux, out _)!.LogDir);
    }

    // Without a usable HOME the account's home folder from the system is used, else the game says which variable to set.
    [Theory]
    [InlineData(null, "/home/bob", null, "/home/bob/.local/share/outbreak-formula", "/home/bob/.local/state/outbreak-formula/logs")]
    [InlineData("relative/home", "/home/bob", null, "/home/bob/.local/share/outbreak-formula", "/home/bob/.local/state/outbreak-formula/logs")]
    [InlineData(null, null, "/data/xdg", "/data/xdg/outbreak-formula", "/data/xdg/outbreak-formula/logs")]
    [InlineData(null, null, null, "no data folder: HOME is not set", null)]
    [InlineData("relative/home", "not/rooted", null, "no data folder: HOME is 'relative/home', not a full path", null)]
    public void Without_a_usable_home_the_accounts_home_is_used_or_the_variable_named(string? home, string? account, string? xdg, string expected, string? logs)
    {
        // HOME is used when it is a full path, then the account's home under the same condition.
        // In the third row neither exists but XDG_DATA_HOME does, so the logs fall back to a
        // folder inside the data folder.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg };
        var o = HostOptions.Parse([], k => env.GetValueOrDefault(k), HostPlatform.Linux, out var error, () => account);
        // A null logs marks the rows that must fail; for those, expected holds the start of the
        // error message and not a folder.
        if (logs is null)
        {
            Assert.Null(o);
            Assert.StartsWith(expected, error);
            Assert.Contains("set HOME or XDG_DATA_HOME, or start with --data-dir DIR", error);
        }
        else Assert.Equal((expected, logs), (o!.DataDir, o.LogDir));
        // An explicit folder needs no home at all.
        Assert.Equal("/tmp/d", HostOptions.Parse(["--data-dir", "/tmp/d"], k => env.GetValueOrDefault(k), HostPlatform.Linux, out _, () => null)!.DataDir);
    }

    [Fact]
    public void The_accounts_home_is_read_from_its_line_in_the_account_database()
    {
        using var t = new TempDir();
        var passwd = t.File("passwd");
        // A passwd line has seven fields split by colons, with the user id third and the home
        // folder sixth. The sample includes a comment line, a relative home and commas inside a
        // field, none of which may upset the search.
        File.WriteAllLines(passwd, ["root:x:0:0:root:/root:/bin/sh", "# a comment", "odd:x:7:7:odd:relative:/bin/sh", "bob:x:1000:1000:Bob,,,:/home/bob:/bin/bash"]);
        // User 7 has a line, but its home is relative, so the result is null just as for user 42,
        // who has no line.
        Assert.Equal(("/home/bob", "/root", null, null), (AccountHome.FromPasswd(1000, passwd), AccountHome.FromPasswd(0, passwd), AccountHome.FromPasswd(7, passwd), AccountHome.FromPasswd(42, passwd)));
        // An account database that cannot be found gives null as well, so the caller can go on to
        // its own error message.
        Assert.Null(AccountHome.FromPasswd(0, t.File("missing")));
    }

    // What was typed comes back short, with control characters escaped, as script messages do.
    [Theory]
    [InlineData("--scene", "\u001B[2J", "--scene: '\\u001B[2J' is not a build index")]
    [InlineData("--window", "1\n2", "--window: '1\\n2' is not WIDTHxHEIGHT")]
    [InlineData("--bogus\u0007", null, "--bogus\\u0007: unknown option")]
    [InlineData("stray\u009B", null, "stray\\u009B: unexpected argument")]
    public void Bad_option_messages_escape_control_characters(string option, string? value, string message)
    {
        // A null value means the option is passed alone. Printed raw, the first row's value would
        // clear many terminals, and the newline in the second would split a message meant to be
        // one line.
        Assert.Null(HostOptions.Parse(value is null ? [option] : [option, value], k => Env.GetValueOrDefault(k), out var error));
        Assert.StartsWith(message, error);
        // char.IsControl also covers U+0080 to U+009F, so the last row's U+009B has to be escaped
        // like the ASCII control characters.
        Assert.DoesNotContain(error!, char.IsControl);
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--render-scale")]
    [InlineData(null)]
    public void Bad_option_messages_quote_a_short_prefix_of_a_long_value(string? option)
    {
        // The value has 10,001 characters and ends in a letter, so it is not a valid number. In
        // the null row it becomes part of an unknown option's name, which must be shortened in the
        // same way as a value.
        var huge = new string('9', 10_000) + "x";
        Assert.Null(HostOptions.Parse(option is null ? ["--" + huge] : [option, huge], k => Env.GetValueOrDefault(k), out var error));
        // The limit applies to the whole message, including the option's name and the explanation
        // around the quoted text.
        Assert.True(error!.Length < 120, error);
        Assert.Contains("...", error);
    }

    [Fact]
    public void Every_option_with_its_value()
    {
        // The -7 starts with a dash but is still taken as the value of --seed, not as another
        // option.
        var o = Parse("--data-dir /tmp/d --headless --scene 2 --script s.txt --offline --window 800x600 --fullscreen --seed -7 --frames 10 --render-scale 0.5 --fixed-step --shots-only --still", out var error)!;
        Assert.Null(error);
        Assert.Equal(("/tmp/d", true, 2, "s.txt", true, true, true, true), (o.DataDir, o.Headless, o.Scene, o.ScriptPath, o.Offline, o.FixedStep, o.ShotsOnly, o.Still));
        Assert.Equal((800, 600, true, -7, 10L, 0.5f), (o.Width, o.Height, o.Fullscreen, o.Seed, o.Frames, o.RenderScale));
        // This line uses the NAME=VALUE form. If parsing failed, the pattern would not match and
        // the tuple would be all zeros, so the comparison fails cleanly instead of throwing on
        // null.
        Assert.Equal((3, 1024, 768), Parse("--scene=3 --window=1024x768", out _) is { } p ? (p.Scene, p.Width, p.Height) : default);
        // Mode is nullable, and the cast gives both sides of the comparison the same type.
        Assert.Equal((GameMode?)GameMode.Daily, Parse("--mode daily --date 2026-03-14", out _)!.Mode);
        Assert.Equal((GameMode?)GameMode.Survival, Parse("--mode=survival", out _)!.Mode);
        // Mode stays null when the command line chooses none, so that a missing choice can be told
        // from any real mode.
        Assert.Null(Parse("", out _)!.Mode);
        Assert.True(Parse("--headless --help", out _)!.Help);
        Assert.True(Parse("--version", out _)!.Version);
    }

    /// <summary>
    /// Values are checked for form first and for range second: "800x" is not a size at all, while
    /// 100x100 is a size below the minimum. The seed 99999999999 is made of digits only but exceeds
    /// the int maximum of 2147483647, so it gets the same message as 1.5. A value of -1 after
    /// --scene is refused as a bad index, not as an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus: unknown option")]
    [InlineData("-x", "-x: unknown option")]
    [InlineData("stray", "stray: unexpected argument")]
    [InlineData("--headless=yes", "--headless: takes no value")]
    [InlineData("--data-dir", "--data-dir: missing value")]
    [InlineData("--script", "--script: missing value")]
    [InlineData("--scene", "--scene: missing value")]
    [InlineData("--scene two", "--scene: 'two' is not a build index")]
    [InlineData("--scene -1", "--scene: '-1' is not a build index")]
    [InlineData("--seed", "--seed: missing value")]
    [InlineData("--seed 1.5", "--seed: '1.5' is not a whole number")]
    [InlineData("--seed 99999999999", "--seed: '99999999999' is not a whole number")]
    [InlineData("--frames 0", "--frames: '0' is not a positive whole number")]
    [InlineData("--window", "--window: missing value")]
    [InlineData("--window 800", "--window: '800' is not WIDTHxHEIGHT")]
    [InlineData("--window 800x", "--window: '800x' is not WIDTHxHEIGHT")]
    [InlineData("--window axb", "--window: 'axb' is not WIDTHxHEIGHT")]
    [InlineData("--window -800x600", "--window: '-800x600' is not WIDTHxHEIGHT")]
    [InlineData("--window 100x100", "--window: 100x100 is outside 320x240")]
    [InlineData("--window 20000x600", "--window: 20000x600 is outside")]
    [InlineData("--scene 1 --window 1x1x1", "--window: '1x1x1' is not WIDTHxHEIGHT")]
    [InlineData("--mode", "--mode: missing value")]
    [InlineData("--mode endless", "--mode: 'endless' is not mission, survival or daily")]
    [InlineData("--render-scale 0.1", "--render-scale: '0.1' is not a number from 0.25 to 1")]
    [InlineData("--render-scale half", "--render-scale: 'half' is not a number from 0.25 to 1")]
    [InlineData("--replay", "--replay: missing value")]
    [InlineData("--replay-speed 2", "--replay-speed: only with --replay")]
    [InlineData("--replay r.replay --replay-speed 0", "--replay-speed: '0' is not a number from 0.1 to 100")]
    [InlineData("--replay r.replay --replay-speed 2 --headless", "--replay-speed: a headless replay runs as fast as it can")]
    [InlineData("--replay r.replay --seed 3", "--seed: a replay takes it from the recording")]
    [InlineData("--scene=2 --replay r.replay", "--scene: a replay takes it from the recording")]
    [InlineData("--replay r.replay --data-dir /tmp/d", "--data-dir: a replay plays in a temporary folder of its own")]
    public void Bad_options_give_one_line_naming_them(string line, string message)
    {
        // Options that clash with --replay are refused on either side of it: --seed comes after it
        // in its row and --scene=2 comes before. When a replay is both headless and given a speed,
        // the message blames --replay-speed.
        Assert.Null(Parse(line, out var error));
        Assert.NotNull(error);
        Assert.StartsWith(message, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_replay_needs_no_data_folder_of_the_players()
    {
        // With no variables and no account home, an ordinary start would end in the "no data
        // folder" error. A replay must get past that check, so it succeeds here and leaves DataDir
        // empty.
        var o = HostOptions.Parse(["--replay", "crash.txt", "--replay-speed", "4"], _ => null, HostPlatform.Linux, out var error, () => null);
        Assert.Null(error);
        Assert.Equal(("crash.txt", 4f, ""), (o!.ReplayPath, o.ReplaySpeed, o.DataDir));
    }
}
