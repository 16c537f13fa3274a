/*
 * Checks how AnalyticsService stores events as JSON lines, what it does with events logged before
 * it starts, and how it reports failures. The test framework builds a new instance for each test,
 * so each test gets its own temporary folder and rig. The service is static, so tests steer it
 * through DataDir and Initialize, then read back the file or the rig's session log.
 */
using System.Text.Json;
using Outbreak.Engine.Diagnostics;
using Outbreak.Sdk.Analytics;
using Outbreak.Sdk.Tests.Ads;

namespace Outbreak.Sdk.Tests.Analytics;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "outbreak-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly SdkRig rig = new();

    public AnalyticsServiceTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Each line must parse on its own and hold an "event" string, so a broken line fails the test
    /// here.
    /// </summary>
    private string[] Events() => File.ReadAllLines(Path.Combine(dir, AnalyticsService.FileName))
        .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!).ToArray();

    [Fact]
    public void Events_become_json_lines_in_the_data_folder_also_those_logged_before_the_start()
    {
        AnalyticsService.DataDir = dir;
        AnalyticsService.LogEvent("Play Button");
        // The early event is held back: no file exists until Initialize has run.
        Assert.False(File.Exists(Path.Combine(dir, AnalyticsService.FileName)));

        AnalyticsService.Initialize();
        // The quotes and the line break must be escaped. A raw line break would split this event
        // over two lines and break the parsing in Events.
        AnalyticsService.LogEvent("Rate \"Us\" Button\n");

        Assert.Equal(["Play Button", "Rate \"Us\" Button\n"], Events());
        var first = JsonDocument.Parse(File.ReadLines(Path.Combine(dir, AnalyticsService.FileName)).First()).RootElement;
        Assert.True(DateTime.TryParse(first.GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void An_event_without_a_name_is_refused_and_a_folder_that_cannot_be_written_is_reported_once()
    {
        // Nobody creates this nested folder, so writing to it fails.
        AnalyticsService.DataDir = Path.Combine(dir, "missing", "deeper");
        AnalyticsService.Initialize();

        AnalyticsService.LogEvent("");
        AnalyticsService.LogEvent("Exit Button");
        AnalyticsService.LogEvent("Exit Button");

        // Three calls give two errors: one for the empty name, and one for both failed writes
        // together.
        var errors = rig.Session.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("needs a name", errors[0], StringComparison.Ordinal);
        Assert.Contains("cannot write", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_data_folder_events_are_dropped_not_kept_for_later_and_nothing_fails()
    {
        AnalyticsService.LogEvent("Before Start");
        AnalyticsService.Initialize();
        AnalyticsService.LogEvent("Play Button");
        Assert.Null(AnalyticsService.FilePath);
        Assert.True(AnalyticsService.IsInitialized);
        Assert.Contains(rig.Session.Log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("events are not stored", StringComparison.Ordinal));

        // Given a folder later, the service writes what comes next and none of what came before.
        AnalyticsService.DataDir = dir;
        // The folder was set after Initialize, so it must take effect without a second start.
        AnalyticsService.LogEvent("Exit Button");
        Assert.Equal(["Exit Button"], Events());
        Assert.DoesNotContain(rig.Session.Log.Lines, l => l.Level == LogLevel.Error);
    }

    public void Dispose()
    {
        rig.Dispose();
        // The folder may hold the events file, and a non-recursive delete would throw on it.
        Directory.Delete(dir, recursive: true);
    }
}
