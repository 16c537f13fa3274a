using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Outbreak.Host.Tests;

/// <summary>Just enough of a Windows program's resources to check what Explorer shows of it: read without Windows.</summary>
internal sealed class PeResources
{
    public const int Icon = 3;
    public const int GroupIcon = 14;
    public const int Version = 16;
    public const int Manifest = 24;

    private PeResources(Subsystem subsystem, Dictionary<(int Type, int Id), byte[]> entries)
    {
        Subsystem = subsystem;
        Entries = entries;
    }

    public Subsystem Subsystem { get; }

    /// <summary>Each resource with a numbered type and name, in its first language.</summary>
    public Dictionary<(int Type, int Id), byte[]> Entries { get; }

    public static PeResources Read(string path)
    {
        using var file = File.OpenRead(path);
        using var pe = new PEReader(file);
        var header = pe.PEHeaders.PEHeader!;
        var root = header.ResourceTableDirectory.RelativeVirtualAddress;
        var section = pe.GetSectionData(root).GetContent().AsSpan().ToArray();
        var entries = new Dictionary<(int, int), byte[]>();
        foreach (var (type, names) in Directory(section, 0))
        {
            foreach (var (id, languages) in Directory(section, names))
            {
                var leaf = Directory(section, languages).First().Offset;
                var rva = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf));
                var size = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf + 4));
                entries[(type, id)] = pe.GetSectionData(rva).GetContent(0, size).AsSpan().ToArray();
            }
        }
        return new PeResources(header.Subsystem, entries);
    }

    /// <summary>The StringFileInfo values of the version resource: CompanyName, ProductName, FileVersion, ...</summary>
    public Dictionary<string, string> VersionStrings()
    {
        var strings = new Dictionary<string, string>();
        Block(Entries[(Version, 1)], 0, strings, 0);
        return strings;
    }

    // Directory entries with numbered ids (named ones are skipped), with the offset each points at.
    private static IEnumerable<(int Id, int Offset)> Directory(byte[] section, int at)
    {
        var named = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(at + 12));
        var numbered = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(at + 14));
        for (var i = named; i < named + numbered; i++)
        {
            var entry = at + 16 + (8 * i);
            var id = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(entry));
            var target = BinaryPrimitives.ReadUInt32LittleEndian(section.AsSpan(entry + 4));
            yield return (id, (int)(target & 0x7FFFFFFF));
        }
    }

    // A version block: length, value length, type, key, then its value (a String's text at depth 3) and child blocks.
    private static int Block(byte[] data, int at, Dictionary<string, string> strings, int depth)
    {
        var length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
        var valueLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 2));
        var isText = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 4)) == 1;
        var keyEnd = at + 6;
        while (BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(keyEnd)) != 0) keyEnd += 2;
        var key = Encoding.Unicode.GetString(data, at + 6, keyEnd - at - 6);
        var value = Align(keyEnd + 2);
        var children = Align(value + (isText ? valueLength * 2 : valueLength));
        if (depth == 3 && isText)
            strings[key] = Encoding.Unicode.GetString(data, value, Math.Min(valueLength * 2, at + length - value)).TrimEnd('\0');
        if (depth < 3 && (depth != 1 || key == "StringFileInfo"))
            for (var child = children; child < at + length;) child = Align(Block(data, child, strings, depth + 1));
        return at + length;
    }

    private static int Align(int at) => (at + 3) & ~3;
}
