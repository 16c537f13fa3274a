/*
 * Checks the two bounded ways to remember log lines: a watch on texts named beforehand, and a
 * capture that drops its oldest lines.
 */
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Tests.Diagnostics;

public class LogHistoryTests
{
    [Fact]
    public void A_watch_remembers_only_whether_its_texts_were_logged_however_many_lines_pass()
    {
        using var watch = LogWatch.Start(["Player died", "never said", "Player died"]);
        Log.Info("early: Player died at the boss");
        for (var i = 0; i < 10_000; i++) Log.Info($"line {i}");

        Assert.True(watch.Contains("Player died"));
        Assert.False(watch.Contains("never said"));
        Assert.Throws<InvalidOperationException>(() => watch.Contains("line 5"));
    }

    [Fact]
    public void A_capture_with_a_capacity_keeps_the_newest_lines()
    {
        using var capture = Log.Capture(capacity: 3);
        for (var i = 0; i < 10; i++) Log.Info($"line {i}");
        Assert.Equal(["line 7", "line 8", "line 9"], capture.Lines.Select(l => l.Text));
        Assert.False(capture.Contains("line 6"));
    }
}
