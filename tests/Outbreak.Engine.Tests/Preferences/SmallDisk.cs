using System.Diagnostics;

namespace Outbreak.Engine.Tests.Preferences;

/// <summary>
/// A real, tiny file system (tmpfs) mounted for one test, so a full or read-only disk is the kernel's
/// own answer rather than a stand-in. Mounting needs root; without it the tests that use this skip.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why no disk can be mounted here, or null when it can.</summary>
    public static string? WhyNot => Unavailable.Value;

    public static SmallDisk Mount(int kilobytes)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "outbreak-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var error = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", path);
        if (error != null)
        {
            Directory.Delete(path);
            throw new InvalidOperationException($"cannot mount a tmpfs: {error}");
        }
        return new SmallDisk(path);
    }

    /// <summary>Fills every free byte, the way a disk fills up under a game.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // No space left: that is the point.
        }
    }

    public void FreeSpace() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void ReadOnly(bool on)
    {
        var error = Run("mount", "-o", on ? "remount,ro" : "remount,rw", Path);
        if (error != null) throw new InvalidOperationException($"cannot remount {Path}: {error}");
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover empty folder in the temp directory is harmless.
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "not Linux";
        try
        {
            using var disk = Mount(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return e.Message;
        }
    }

    /// <summary>Runs a command; null when it worked, else what it said.</summary>
    private static string? Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"{file} exited {p.ExitCode}: {err.Trim()}";
    }
}

/// <summary>A theory that needs <see cref="SmallDisk"/>; it skips, saying why, where nothing can be mounted.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.WhyNot is string why) Skip = $"needs a mountable tmpfs (root): {why}";
    }
}
