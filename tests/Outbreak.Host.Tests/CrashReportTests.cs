namespace Outbreak.Host.Tests;

/// <summary>A crash always leaves its report somewhere a player can find, and says where.</summary>
public class CrashReportTests
{
    private static readonly DateTime Now = new(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);

    [Fact]
    public void A_data_folder_that_will_not_take_the_report_sends_it_to_the_temporary_folder()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var t = new TempDir();
        // Nothing can be made under a device file, even by root.
        var report = CrashReport.Write("/dev/null/data", new InvalidOperationException("boom"), "", ["last line"], Now, t.Path);

        Assert.Equal(t.File("outbreak-formula-crash-20260504-030201.txt"), report);
        var text = File.ReadAllText(report!);
        Assert.Contains("boom", text);
        Assert.Contains("last line", text);
        Assert.Null(CrashReport.Write("/dev/null/data", new InvalidOperationException("boom"), "", [], Now, "/dev/null/temp"));
    }
}
