using System.Runtime.InteropServices;
using System.Text;

namespace Outbreak.Engine.Automation;

/// <summary>A script file that cannot be used: not a regular file, or too large to be a script.</summary>
public sealed class ScriptFileException(string message) : IOException(message);

/// <summary>
/// Reads a script from disk with bounds: only a regular file (a pipe would block the start for ever, a
/// device such as /dev/zero never ends) and at most <see cref="MaxBytes"/>.
/// </summary>
public static class ScriptFile
{
    public const int MaxBytes = 1 << 20;

    /// <exception cref="ScriptFileException">Not a regular file, or larger than the cap.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static string Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Kind(path) is string kind) throw new ScriptFileException($"it is {kind}, not a regular file");

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        var bytes = new byte[Math.Min(MaxBytes + 1L, Math.Max(stream.CanSeek ? stream.Length + 1 : 0, 4096))];
        var used = 0;
        while (true)
        {
            if (used == bytes.Length)
            {
                if (used > MaxBytes) throw new ScriptFileException($"it is larger than {MaxBytes / (1 << 20)} MB");
                Array.Resize(ref bytes, (int)Math.Min(MaxBytes + 1L, bytes.Length * 2L));
            }
            var n = stream.Read(bytes, used, bytes.Length - used);
            if (n == 0) break;
            used += n;
        }
        if (used > MaxBytes) throw new ScriptFileException($"it is larger than {MaxBytes / (1 << 20)} MB");
        using var reader = new StreamReader(new MemoryStream(bytes, 0, used), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>What the path is when it is not a regular file ("a named pipe", ...), else null (also when unknown).</summary>
    public static string? Kind(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        // statx's layout is the same on every Linux architecture; it follows symbolic links.
        if (StatX(AtCurrentDirectory, path, 0, StatXType, buffer) != 0) return null;
        var mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };
    }

    private const int AtCurrentDirectory = -100;
    private const uint StatXType = 1;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
