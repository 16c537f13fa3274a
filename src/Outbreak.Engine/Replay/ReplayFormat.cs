using System.Buffers.Binary;
using System.Text;

namespace Outbreak.Engine.Replay;

/// <summary>
/// The recording file, as docs/automation.md describes it: the magic "OBREPLAY", a little-endian 16-bit version,
/// then records, each a one-byte tag and its fields. Numbers are unsigned LEB128 varints (signed ones zigzagged),
/// floats 4 bytes little-endian, strings a varint byte count and UTF-8. A file cut short ends at its last whole record.
/// </summary>
public static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "OBREPLAY"u8;

    public const ushort Version = 1;

    /// <summary>The header's fact playback itself reads: the window's size as the session started ("1280x720").</summary>
    public const string WindowKey = "window";

    /// <summary>The file name's ending.</summary>
    public const string Extension = ".replay";

    public const byte Header = (byte)'H';
    public const byte Prefs = (byte)'P';
    public const byte Frame = (byte)'F';
    public const byte Command = (byte)'C';
    public const byte LoadTakenUp = (byte)'L';
    public const byte Display = (byte)'D';
    public const byte SaveState = (byte)'S';
    public const byte End = (byte)'E';
    public const byte Crash = (byte)'X';
    public const byte Cut = (byte)'T';

    // A frame's fields, in the order they follow its flags; each is there only when its bit is set.
    internal const int HasFrameTime = 1 << 0;
    internal const int HasKeys = 1 << 1;
    internal const int HasMouse = 1 << 2;
    internal const int HasPointer = 1 << 3;
    internal const int HasDelta = 1 << 4;
    internal const int HasWheel = 1 << 5;
    internal const int HasText = 1 << 6;
    internal const int HasPad = 1 << 7;
    internal const int HasAxes = 1 << 8;
    internal const int HasTouches = 1 << 9;
    internal const int HasWindowState = 1 << 10;
    internal const int HasWindowSize = 1 << 11;
    internal const int HasPadConnected = 1 << 12;

    /// <summary>The frame time a recording's first frame is told against.</summary>
    public const float FirstFrameTime = 1f / 60f;
}

/// <summary>Writes records' fields into a byte array the caller owns; never allocates.</summary>
internal ref struct ByteWriter(Span<byte> buffer)
{
    private readonly Span<byte> buffer = buffer;

    public int Length { get; private set; }

    public readonly bool Overflowed => Length > buffer.Length;

    public readonly ReadOnlySpan<byte> Written => buffer[..Math.Min(Length, buffer.Length)];

    /// <summary>Room for <paramref name="n"/> more bytes, or an empty span (and <see cref="Overflowed"/>) when there is none.</summary>
    private Span<byte> Take(int n)
    {
        var at = Length;
        Length += n;
        return Length <= buffer.Length ? buffer.Slice(at, n) : [];
    }

    public void Byte(byte b)
    {
        var s = Take(1);
        if (!s.IsEmpty) s[0] = b;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        var s = Take(bytes.Length);
        if (!s.IsEmpty) bytes.CopyTo(s);
    }

    public void UInt16(ushort v)
    {
        var s = Take(2);
        if (!s.IsEmpty) BinaryPrimitives.WriteUInt16LittleEndian(s, v);
    }

    public void UInt32(uint v)
    {
        var s = Take(4);
        if (!s.IsEmpty) BinaryPrimitives.WriteUInt32LittleEndian(s, v);
    }

    public void Float(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));

    public void VarUInt(ulong v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void String(ReadOnlySpan<char> text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        VarUInt((ulong)count);
        var s = Take(count);
        if (!s.IsEmpty) Encoding.UTF8.GetBytes(text, s);
    }
}

/// <summary>Reads records' fields; a read past the end throws <see cref="EndOfStreamException"/>, which a cut file gives.</summary>
internal ref struct ByteReader(ReadOnlySpan<byte> data, int position = 0)
{
    private readonly ReadOnlySpan<byte> data = data;

    public int Position { get; private set; } = position;

    public readonly bool AtEnd => Position >= data.Length;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || Position + n > data.Length) throw new EndOfStreamException("the recording ends inside a record");
        var s = data.Slice(Position, n);
        Position += n;
        return s;
    }

    public byte Byte() => Take(1)[0];

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);

    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    public ulong VarUInt()
    {
        ulong v = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("a number in the recording runs past 64 bits");
    }

    public long VarInt()
    {
        var u = VarUInt();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A count or an index that must fit an int.</summary>
    public int Count(int max = int.MaxValue)
    {
        var v = VarUInt();
        if (v > (ulong)max) throw new InvalidDataException($"a count in the recording is {v}, more than {max}");
        return (int)v;
    }

    public string String() => Encoding.UTF8.GetString(Take(Count(data.Length)));
}
