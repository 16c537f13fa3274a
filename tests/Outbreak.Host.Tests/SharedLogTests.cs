using Outbreak.Engine.Diagnostics;

namespace Outbreak.Host.Tests;

/// <summary>Two games writing one log folder (say, two data folders under one XDG_STATE_HOME) keep every line whole.</summary>
public class SharedLogTests
{
    [Theory]
    [InlineData(1 << 30)] // no roll: every line in one file
    [InlineData(64 * 1024)] // rolls while both write
    public void Two_writers_on_one_log_lose_and_garble_no_line(long maxBytes)
    {
        using var t = new TempDir();
        var dir = t.File("logs");
        const int lines = 4000;
        using var a = new RollingFileLogSink(dir, AppendOnlyFile.Open, maxBytes, keep: 100);
        using var b = new RollingFileLogSink(dir, AppendOnlyFile.Open, maxBytes, keep: 100);

        Parallel.Invoke(
            () => Write(a, "A", lines),
            () => Write(b, "B", lines));

        var all = Directory.GetFiles(dir, "outbreak*.log").SelectMany(File.ReadAllLines).ToList();
        Assert.All(all, l => Assert.Matches(@"INFO  [AB] line \d{4} \.{40}$", l));
        foreach (var tag in new[] { "A", "B" })
            Assert.Equal(lines, all.Count(l => l.Contains($" {tag} line ", StringComparison.Ordinal)));
    }

    private static void Write(RollingFileLogSink sink, string tag, int lines)
    {
        for (var i = 0; i < lines; i++) sink.Write(new LogLine(DateTime.UtcNow, LogLevel.Info, $"{tag} line {i:D4} {new string('.', 40)}"));
    }
}
