/*
 * Checks the rolling log file sink against real folders under the temp path. One test breaks the
 * path, the device or the opener, logs through the global Log, and expects a single notice, a
 * recorded Failure and no exception. The other writes straight to a sink with a tiny size limit
 * and inspects which files remain. Both pass in the function that opens the file and a
 * StringWriter for notices, and delete their folder at the end.
 */
using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Tests.Diagnostics;

public class RollingFileLogSinkTests
{
    public enum Trouble
    {
        LogPathIsAFolder,
        LogsFolderIsAFile,
        DiskFull,
        NoPermission,
    }

    private static LogLine Line(string text) => new(DateTime.Now, LogLevel.Info, text);

    [Theory]
    [InlineData(Trouble.LogPathIsAFolder)]
    [InlineData(Trouble.LogsFolderIsAFile)]
    [InlineData(Trouble.DiskFull)]
    [InlineData(Trouble.NoPermission)]
    public void A_log_file_that_cannot_be_written_is_reported_once_and_never_throws(Trouble trouble)
    {
        var dir = Path.Combine(Path.GetTempPath(), "outbreak-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var logs = Path.Combine(dir, "logs");
            var file = Path.Combine(logs, "outbreak.log");
            // Stays null except for NoPermission; null means the real FileStream opener below is
            // used.
            Func<string, Stream>? open = null;
            switch (trouble)
            {
                case Trouble.LogPathIsAFolder:
                    // A folder sits at the log file's own path, so opening it as a file fails.
                    Directory.CreateDirectory(file);
                    break;
                case Trouble.LogsFolderIsAFile:
                    File.WriteAllText(logs, "not a folder");
                    break;
                case Trouble.DiskFull:
                    // The kernel's always-full device: every write fails with "no space left".
                    Directory.CreateDirectory(logs);
                    File.CreateSymbolicLink(file, "/dev/full");
                    break;
                case Trouble.NoPermission:
                    // Root may open anything, so a file owned by someone else is played by the opener.
                    open = path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
                    break;
            }

            var notices = new StringWriter();
            // The limit of 1 << 20 is 1,048,576 bytes, so five short lines never roll the file.
            // With bufferSize 0 each write goes straight to the device, and the full disk shows at
            // the write instead of at a later flush.
            var sink = new RollingFileLogSink(logs, 1 << 20, 3,
                open ?? (path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)), notices);
            Log.AddSink(sink);
            try
            {
                // Five lines, so a sink that complained on every failed write would leave five
                // notices and fail Assert.Single.
                for (var i = 0; i < 5; i++) Log.Info($"line {i}");
            }
            finally
            {
                // Taken off the global log before it is disposed, so no later line is sent to a
                // closed sink.
                Log.RemoveSink(sink);
                sink.Dispose();
            }

            Assert.NotNull(sink.Failure);
            var said = notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.StartsWith($"log: cannot write {file} (", Assert.Single(said));
            if (trouble == Trouble.LogsFolderIsAFile) Assert.Equal("not a folder", File.ReadAllText(logs));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_log_rolls_past_its_size_and_keeps_the_newest_files()
    {
        var dir = Path.Combine(Path.GetTempPath(), "outbreak-log-" + Guid.NewGuid().ToString("N"));
        // The folder is not created here: the sink has to make it, and the cleanup allows for it
        // being missing.
        try
        {
            var notices = new StringWriter();
            using (var sink = new RollingFileLogSink(dir, maxBytes: 200, keep: 3,
                       path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), notices))
            {
                // Each text is 48 characters, so twenty lines make at least 960 bytes, more than
                // three files of about 200 can hold; the oldest must go.
                for (var i = 0; i < 20; i++) sink.Write(Line($"line {i:00} {new string('x', 40)}"));
            }

            Assert.Equal("", notices.ToString());
            // Ordinal order puts digits before letters, so the live outbreak.log comes last.
            Assert.Equal(["outbreak.1.log", "outbreak.2.log", "outbreak.log"],
                Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Contains("line 19", File.ReadAllText(Path.Combine(dir, "outbreak.log")));
            Assert.DoesNotContain("line 00", string.Concat(Directory.GetFiles(dir).Select(File.ReadAllText)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
