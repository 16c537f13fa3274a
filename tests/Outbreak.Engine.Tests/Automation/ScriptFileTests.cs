/*
 * Checks which paths ScriptFile.Read refuses, matching the whole message, and that
 * ScriptParser.ParseFile takes in a file filled almost to ScriptFile.MaxBytes. Paths created here
 * get a fresh GUID in the temp folder and are removed in a finally block, so runs do not meet each
 * other's files.
 */
using System.Diagnostics;
using Outbreak.Engine.Automation;

namespace Outbreak.Engine.Tests.Automation;

public class ScriptFileTests
{
    public enum Source
    {
        NamedPipe,
        EndlessDevice,
        Folder,
        OverTheCap,
    }

    [Theory]
    [InlineData(Source.NamedPipe, "it is a named pipe, not a regular file")]
    [InlineData(Source.EndlessDevice, "it is a character device, not a regular file")]
    [InlineData(Source.Folder, "it is a folder, not a regular file")]
    [InlineData(Source.OverTheCap, "it is larger than 1 MB")]
    public void Only_a_regular_file_up_to_the_cap_is_read_and_nothing_blocks(Source source, string reason)
    {
        // Off Linux the pipe and device cases return early and count as passed.
        if (!OperatingSystem.IsLinux() && source is Source.NamedPipe or Source.EndlessDevice) return;
        var dir = Path.Combine(Path.GetTempPath(), "outbreak-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "script.txt");
            switch (source)
            {
                case Source.NamedPipe:
                    // Opening a pipe to read normally waits for a writer, and none comes here, so
                    // a blocking Read would hang the test.
                    using (var mk = Process.Start("mkfifo", [path])) mk.WaitForExit();
                    break;
                case Source.EndlessDevice:
                    path = "/dev/zero";
                    break;
                case Source.Folder:
                    Directory.CreateDirectory(path);
                    break;
                case Source.OverTheCap:
                    // A line is 7 bytes and the division rounds down, so one more line passes the
                    // cap: a cap of 20 would give 3 lines, 21 bytes.
                    File.WriteAllText(path, string.Concat(Enumerable.Repeat("wait 1\n", ScriptFile.MaxBytes / 7 + 1)));
                    break;
            }

            var ex = Assert.Throws<ScriptFileException>(() => ScriptFile.Read(path));
            Assert.Equal(reason, ex.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_script_just_under_the_cap_reads_whole()
    {
        var path = Path.Combine(Path.GetTempPath(), "outbreak-script-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // The mark takes 3 bytes in UTF-8: with a cap of 20, 17 / 7 gives 2 lines and 17 bytes
            // in all.
            var text = "\uFEFF" + string.Concat(Enumerable.Repeat("wait 1\n", (ScriptFile.MaxBytes - 3) / 7));
            File.WriteAllText(path, text);
            Assert.True(new FileInfo(path).Length <= ScriptFile.MaxBytes);
            Assert.Equal((ScriptFile.MaxBytes - 3) / 7, ScriptParser.ParseFile(path).Count);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
