using System.Security.Cryptography;
using System.Text;
using Outbreak.Engine.Automation;

namespace Outbreak.Host;

/// <summary>
/// One running game per data folder: two games writing one log and one save would garble both.
/// The lock is the operating system's, so a crashed game never leaves a stale one behind. Only that
/// lock being held means another game runs. A lock file that cannot be written is locked read-only;
/// one that cannot be opened at all (a folder or a dangling link in its place, no permission, a
/// read-only disk without the file) gives way to a lock in the temporary folder named after the data
/// folder's path, so the game still starts and two games still never share a save.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "outbreak.lock";

    private readonly FileStream stream;

    private InstanceLock(FileStream stream, string? note)
    {
        this.stream = stream;
        Note = note;
    }

    /// <summary>The file locked (the data folder's, or its stand-in in the temporary folder).</summary>
    public string LockedFile => stream.Name;

    /// <summary>Why the data folder's own lock file could not be used, when it could not; null when it was.</summary>
    public string? Note { get; }

    /// <summary>
    /// The lock, or null with <paramref name="error"/> set: another game holds it, or no lock could be taken
    /// anywhere (then the game must not start, as it could not tell another one apart).
    /// </summary>
    /// <param name="tempDir">Where the stand-in goes; the system's temporary folder unless given.</param>
    public static InstanceLock? TryAcquire(string dataDir, out string error, string? tempDir = null)
    {
        error = "";
        var folder = Path.GetFullPath(dataDir);
        var path = Path.Combine(folder, FileName);
        var running = $"Outbreak Formula is already running with the data folder {Shown(folder)} (close it first, or start this one with another --data-dir)";

        if (TryLock(path, out var stream, out var held, out var why))
        {
            WriteProcessId(stream);
            return new InstanceLock(stream, null);
        }
        var spare = SparePath(folder, tempDir ?? Path.GetTempPath());
        var spareWhy = "";
        if (!held)
        {
            // Nothing is written into the stand-in: a file in a shared folder may not be ours to change,
            // nor a link there ours to follow.
            if (LinkTarget(spare) is not null) spareWhy = "it is a link";
            else if (TryLock(spare, out stream, out held, out var e))
                return new InstanceLock(stream, $"the lock file {Shown(path)} cannot be used ({Describe(path, why)}); the game is locked through {Shown(spare)} instead");
            else spareWhy = Describe(spare, e);
        }

        error = held ? running
            : $"Outbreak Formula cannot make sure it is the only game using the data folder {Shown(folder)}, so it does not start: " +
              $"the lock file {Shown(path)} cannot be used ({Describe(path, why)}), nor {Shown(spare)} ({spareWhy})";
        return null;
    }

    /// <summary>The stand-in for a data folder's lock: one name per folder, however its path was written.</summary>
    public static string SparePath(string dataDir, string tempDir)
    {
        var key = Canonical(Path.GetFullPath(dataDir));
        if (!OperatingSystem.IsLinux()) key = key.ToUpperInvariant();
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..16];
        return Path.Combine(tempDir, $"outbreak-formula-{hash}.lock");
    }

    public void Dispose() => stream.Dispose();

    // Read and write where we may; a file we may only read (a read-only disk, another owner) locks as well.
    private static bool TryLock(string path, out FileStream stream, out bool held, out Exception? error)
    {
        if (TryOpen(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, out stream, out held, out error) || held) return !held;
        return File.Exists(path) && TryOpen(path, FileMode.Open, FileAccess.Read, out stream, out held, out _);
    }

    private static bool TryOpen(string path, FileMode mode, FileAccess access, out FileStream stream, out bool held, out Exception? error)
    {
        stream = null!;
        held = false;
        error = null;
        try
        {
            stream = new FileStream(path, mode, access, FileShare.None);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            held = HeldElsewhere(e);
            error = e;
            return false;
        }
    }

    // The runtime reports a lock another process holds as a sharing violation: on Unix with the errno of
    // a lock that would block (EWOULDBLOCK), on Windows with the sharing or lock violation error.
    private static bool HeldElsewhere(Exception e) =>
        e.GetType() == typeof(IOException) && (e.HResult & 0xFFFF) switch
        {
            11 => OperatingSystem.IsLinux(),
            35 => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD(),
            0x20 or 0x21 => OperatingSystem.IsWindows(),
            _ => false,
        };

    // The process id is for people looking at the file; a full disk that refuses it costs nothing.
    private static void WriteProcessId(FileStream stream)
    {
        if (!stream.CanWrite) return;
        try
        {
            stream.SetLength(0);
            using (var w = new StreamWriter(stream, leaveOpen: true)) w.Write(Environment.ProcessId);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }
    }

    private static string Describe(string path, Exception? e)
    {
        if (Directory.Exists(path)) return "a folder is in its place";
        if (LinkTarget(path) is string target && !LeadsSomewhere(path)) return $"it is a link to {Shown(target)}, which is not there";
        return e switch
        {
            UnauthorizedAccessException => "no permission to open it",
            FileNotFoundException or DirectoryNotFoundException => "it cannot be made there",
            null => "it cannot be opened",
            _ => ScriptText.Escape(e.Message, ScriptText.LongPrefix),
        };
    }

    // Paths come from the player's environment: shown quoted, escaped and of bounded length.
    private static string Shown(string path) => ScriptText.Quote(path, ScriptText.LongPrefix);

    // File.Exists says yes to a link that leads nowhere.
    private static bool LeadsSomewhere(string link)
    {
        try
        {
            return File.ResolveLinkTarget(link, returnFinalTarget: true)?.Exists ?? false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Each folder of the path with its links followed, so two ways to one folder give one name.
    private static string Canonical(string full)
    {
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            try
            {
                if (Directory.ResolveLinkTarget(next, returnFinalTarget: true) is { } target) next = target.FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            current = next;
        }
        return current.Length > root.Length ? current.TrimEnd(Path.DirectorySeparatorChar) : root;
    }
}
