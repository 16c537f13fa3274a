namespace Outbreak.Host;

/// <summary>
/// One running game per data folder: two games writing one log and one save would garble both.
/// The lock is the operating system's, so a crashed game never leaves a stale one behind.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "outbreak.lock";

    private readonly FileStream stream;

    private InstanceLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Null with <paramref name="error"/> set when another game holds the folder; null without an error when
    /// the folder cannot take a lock file at all (read-only), where the game still runs, saving nothing.
    /// </summary>
    public static InstanceLock? TryAcquire(string dataDir, out string error)
    {
        error = "";
        var path = Path.Combine(dataDir, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            using (var w = new StreamWriter(stream, leaveOpen: true)) w.Write(Environment.ProcessId);
            stream.Flush();
            return new InstanceLock(stream);
        }
        catch (IOException)
        {
            error = $"Outbreak Formula is already running with the data folder '{Path.GetFullPath(dataDir)}' (close it first, or start this one with another --data-dir)";
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
