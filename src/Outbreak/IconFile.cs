using System.Buffers.Binary;
using Outbreak.Engine.Rendering;

namespace Outbreak.Host;

/// <summary>
/// The game's icon as a Windows .ico: the painter's picture at each size the shell shows, painted at that
/// size rather than scaled. The small ones are 32-bit bitmaps, which every part of Windows reads; the largest
/// is PNG, as the shell expects it.
/// </summary>
internal static class IconFile
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static bool IsIcoPath(string path) => string.Equals(Path.GetExtension(path), ".ico", StringComparison.OrdinalIgnoreCase);

    /// <param name="png">Encodes a picture as PNG; null when it cannot (the picture goes in as a bitmap then).</param>
    public static byte[] Encode(Func<int, Texture2D> paint, Func<Texture2D, byte[]?> png)
    {
        var images = Sizes.Select(size =>
        {
            var picture = paint(size);
            return (size, data: (size >= 256 ? png(picture) : null) ?? Bitmap(picture));
        }).ToList();

        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Count);
        file.Write(header);
        var offset = 6 + (16 * images.Count);
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, data) in images)
        {
            entry.Clear();
            // 0 stands for 256.
            entry[0] = (byte)(size & 0xFF);
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += data.Length;
        }
        foreach (var (_, data) in images) file.Write(data);
        return file.ToArray();
    }

    /// <summary>Writes the .ico; false when the file cannot be written.</summary>
    public static bool TryWrite(string path, Func<int, Texture2D> paint, Func<Texture2D, byte[]?> png)
    {
        try
        {
            File.WriteAllBytes(path, Encode(paint, png));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    // A bitmap as icons hold it: the header says twice the height (picture and mask), rows bottom first, BGRA,
    // then a 1-bit mask that marks the clear pixels for whatever ignores the alpha.
    private static byte[] Bitmap(Texture2D t)
    {
        int w = t.Width, h = t.Height;
        var maskStride = ((w + 31) / 32) * 4;
        var data = new byte[40 + (w * h * 4) + (maskStride * h)];
        var s = data.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(s, 40);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], h * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[14..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(s[20..], (uint)(data.Length - 40));
        var mask = 40 + (w * h * 4);
        for (var y = 0; y < h; y++)
        {
            var row = h - 1 - y;
            for (var x = 0; x < w; x++)
            {
                var from = ((y * w) + x) * 4;
                var to = 40 + (((row * w) + x) * 4);
                data[to] = t.Pixels[from + 2];
                data[to + 1] = t.Pixels[from + 1];
                data[to + 2] = t.Pixels[from];
                data[to + 3] = t.Pixels[from + 3];
                if (t.Pixels[from + 3] == 0) data[mask + (row * maskStride) + (x / 8)] |= (byte)(0x80 >> (x % 8));
            }
        }
        return data;
    }
}
