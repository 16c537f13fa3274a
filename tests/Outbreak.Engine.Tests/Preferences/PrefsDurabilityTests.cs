/*
 * Checks that a preference is on disk by the time its Set call returns. A child process writes
 * keys in a loop and prints each number once it is set; the test reads at least 400 numbers, kills
 * the child, then opens the same folder and looks up every printed value. The key, type and value
 * all follow from the number, so the printed list is enough to know what must be stored. The raw
 * integrity check comes before SqlitePrefs opens the file.
 */
using System.Diagnostics;
using System.Globalization;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Preferences;

namespace Outbreak.Engine.Tests.Preferences;

public class PrefsDurabilityTests
{
    // The child is a project reference, so its dll, deps and runtimeconfig sit beside the tests.
    private static readonly string ChildDll = Path.Combine(AppContext.BaseDirectory, "PrefsCrashChild.dll");

    private static string DotnetHost()
    {
        // Tried in order: the host named by the SDK, then this process if it is dotnet itself,
        // then whatever dotnet the PATH gives.
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    [Fact]
    public async Task Every_set_that_returned_survives_the_process_being_killed()
    {
        Assert.True(File.Exists(ChildDll), $"missing {ChildDll}");
        using var dir = new PrefsTempDir();

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", ChildDll, dir.Path }) start.ArgumentList.Add(arg);

        var printed = new List<int>();
        using (var child = Process.Start(start)!)
        {
            // Read from the start, so the child cannot block on a full error pipe; the text also
            // explains an early stop.
            var stderr = child.StandardError.ReadToEndAsync();
            try
            {
                // One limit for the whole loop, not for each line.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
                while (printed.Count < 400)
                {
                    var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                    if (line == null) Assert.Fail($"child stopped early after {printed.Count} sets: {await stderr}");
                    printed.Add(int.Parse(line, CultureInfo.InvariantCulture));
                }
            }
            finally
            {
                // SIGKILL on Unix: no finalizers, no connection close, no checkpoint.
                child.Kill();
                // The exit code can be read, and the files are no longer in use, only once the
                // process is really gone.
                await child.WaitForExitAsync();
            }
            // Whatever it printed before dying counts too.
            var rest = await child.StandardOutput.ReadToEndAsync();
            printed.AddRange(rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(s => int.Parse(s, CultureInfo.InvariantCulture)));
            // 128 + 9, the code for death by SIGKILL: the child was still running and did not end
            // by itself.
            Assert.Equal(137, child.ExitCode);
        }

        using (var raw = dir.Raw())
            Assert.Equal("ok", PrefsTempDir.Scalar(raw, "PRAGMA integrity_check"));

        using var log = Log.Capture();
        using var prefs = SqlitePrefs.Open(dir.Path);
        Assert.True(prefs.IsPersistent);
        Assert.Empty(dir.Damaged());
        var lastInSlot = new Dictionary<int, int>();
        foreach (var i in printed)
        {
            var key = $"k{i}";
            // The remainder picks the type: 6 is stored as an int, 7 as the float 7.25 and 11 as
            // the hex text "b". A quarter is exact in binary, so the floats can be compared
            // without tolerance.
            switch (i % 3)
            {
                case 0: Assert.Equal(i, prefs.GetInt(key, -1)); break;
                case 1: Assert.Equal(i + 0.25f, prefs.GetFloat(key, -1f)); break;
                default: Assert.Equal(i.ToString("x", CultureInfo.InvariantCulture), prefs.GetString(key)); break;
            }
            // Numbers 7, 57 and 107 share slot 7, and the last one printed wins.
            lastInSlot[i % 50] = i;
        }
        // Overwritten keys hold the last printed value or a later one the child committed before dying.
        foreach (var (slot, last) in lastInSlot)
        {
            var stored = prefs.GetInt($"slot{slot}", -1);
            // The remainder test catches a value that belongs to another slot; a missing slot
            // reads as -1 and fails the first half.
            Assert.True(stored >= last && stored % 50 == slot, $"slot{slot} = {stored}, printed {last}");
        }
    }
}
