/*
 * Checks what ParentConsole.Wanted answers for whole command lines, with the environment passed in
 * as a lookup function so that no variable of the machine running the tests can change the result.
 */
namespace Outbreak.Host.Tests;

/// <summary>Which runs of the windowed Windows program write to the terminal they were started from.</summary>
public class ParentConsoleTests
{
    [Theory]
    [InlineData("--version", true)]
    [InlineData("--help", true)]
    [InlineData("-h --data-dir D", true)]
    [InlineData("--write-icon icon.png", true)]
    [InlineData("--bogus", true)]
    [InlineData("--headless --data-dir D", true)]
    [InlineData("--script s.txt --data-dir D", true)]
    [InlineData("--frames 60 --data-dir D", true)]
    [InlineData("--data-dir D", false)]
    [InlineData("--fullscreen --scene 1 --data-dir D", false)]
    public void Only_a_players_windowed_run_leaves_the_terminal_alone(string args, bool attaches)
    {
        Assert.Equal(attaches, ParentConsole.Wanted(args.Split(' '), _ => null));
    }

    [Fact]
    public void A_windowed_run_nobody_watches_writes_to_the_terminal_too()
    {
        // The same arguments give false in the theory above; here only the PlayerMessage.SwitchOff
        // variable, set to "1", turns the answer to true.
        Assert.True(ParentConsole.Wanted(["--data-dir", "D"], n => n == PlayerMessage.SwitchOff ? "1" : null));
    }
}
