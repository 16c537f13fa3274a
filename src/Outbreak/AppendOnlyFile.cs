using System.Runtime.InteropServices;

namespace Outbreak.Host;

/// <summary>
/// A file opened for appending the way the system means it (O_APPEND): every write lands at the end as one
/// piece, whoever else writes the file. A plain FileStream in append mode writes at its own remembered offset,
/// so two games sharing a log overwrite each other's lines.
/// </summary>
internal sealed class AppendOnlyFile : Stream
{
    private const int OWrOnly = 0x1;
    private const int Mode = 0x1A4; // rw-r--r--

    private int fd;

    private AppendOnlyFile(int fd) => this.fd = fd;

    /// <summary>Opens (creating) <paramref name="path"/> for appending; where the system has no such mode, a shared FileStream.</summary>
    public static Stream Open(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        var flags = OWrOnly | (OperatingSystem.IsLinux() ? 0x40 | 0x400 | 0x80000 : 0x200 | 0x8 | 0x1000000); // CREAT | APPEND | CLOEXEC
        var fd = SysOpen(path, flags, Mode);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        return new AppendOnlyFile(fd);
    }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => fd >= 0;

    /// <summary>The file's size now, with every writer's lines in it.</summary>
    public override long Length
    {
        get
        {
            ObjectDisposedException.ThrowIf(fd < 0, this);
            var end = LSeek(fd, 0, 2);
            if (end < 0) throw new IOException($"cannot read the log's size (error {Marshal.GetLastPInvokeError()})");
            return end;
        }
    }

    public override long Position
    {
        get => Length;
        set => throw new NotSupportedException();
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        ObjectDisposedException.ThrowIf(fd < 0, this);
        var done = 0;
        while (done < buffer.Length)
        {
            var rest = buffer[done..].ToArray();
            var n = SysWrite(fd, rest, rest.Length);
            if (n < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == 4) continue; // EINTR
                throw new IOException(errno == 28 ? "no space left on the disk" : $"write failed (error {errno})");
            }
            done += (int)n;
        }
    }

    // The log hands whole arrays: write them as they are, copying only a part or an unfinished rest.
    public override void Write(byte[] buffer, int offset, int count)
    {
        if (offset != 0 || count != buffer.Length)
        {
            Write(buffer.AsSpan(offset, count));
            return;
        }
        ObjectDisposedException.ThrowIf(fd < 0, this);
        var n = SysWrite(fd, buffer, buffer.Length);
        if (n == buffer.Length) return;
        if (n < 0) n = 0; // EINTR and errors: the span path retries or reports
        Write(buffer.AsSpan((int)n));
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        var f = fd;
        fd = -1;
        if (f >= 0) _ = SysClose(f);
        base.Dispose(disposing);
    }

    private static Exception ErrorFor(string path, int errno) => errno switch
    {
        13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        21 => new UnauthorizedAccessException($"'{path}' is a directory."),
        28 => new IOException("no space left on the disk"),
        _ => new IOException($"cannot open '{path}' (error {errno})"),
    };

#pragma warning disable SYSLIB1054 // plain imports: the host builds without unsafe code
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int SysOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint SysWrite(int fd, byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "lseek", SetLastError = true)]
    private static extern long LSeek(int fd, long offset, int whence);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int SysClose(int fd);
#pragma warning restore SYSLIB1054
}
