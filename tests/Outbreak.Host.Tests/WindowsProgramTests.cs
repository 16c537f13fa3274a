/*
 * Checks the icon file in the repository against the painter that draws it, and reads the
 * resources of a published Windows program for its names, version, icon and manifest. The icon
 * test needs only the repository, whose root FindRepository looks for above the test binaries. The
 * two program tests go on only when the environment variable names an .exe. IcoImages brings both
 * ways of storing a picture to one layout, RGBA from the top row down, so that it can be compared
 * with the painter's pixels byte by byte.
 */
using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using Outbreak.Game.Art;

namespace Outbreak.Host.Tests;

/// <summary>
/// What Windows shows of the game's program: its icon, name, maker and version, and how it asks to be drawn.
/// The program cannot run here; its resources are read from the file.
/// </summary>
public class WindowsProgramTests
{
    /// <summary>Set by CI to the published Outbreak.exe; the package's own checks are skipped without it.</summary>
    public const string ProgramVariable = "OUTBREAK_WINDOWS_PROGRAM";

    /// <summary>
    /// Searched for once for the class; if the search fails, its exception reaches the test wrapped
    /// in a TypeInitializationException.
    /// </summary>
    private static readonly string Repository = FindRepository();

    [Fact]
    public void The_windows_icon_is_the_painted_icon_at_every_size_the_shell_shows()
    {
        var ico = File.ReadAllBytes(Path.Combine(Repository, "src", "Outbreak", "outbreak-formula.ico"));
        var images = IcoImages(ico);

        // The order counts too: the file must list its pictures from the smallest to the largest.
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], images.Select(i => i.Size));
        foreach (var (size, rgba) in images)
        {
            var painted = AppIcon.Paint(size).Pixels;
            // The largest difference in a single byte over the whole picture, alpha included; 2 of
            // 255 still passes and 3 fails.
            var worst = painted.Select((v, i) => Math.Abs(v - rgba[i])).Max();
            Assert.True(worst <= 2, $"the {size} px icon differs from the painter's by {worst} (run scripts/windows-icon.sh)");
        }
    }

    [Fact]
    public void The_published_windows_program_names_the_game_its_makers_and_its_version()
    {
        // Without the variable, or with an empty one, the test ends here and nothing below is
        // checked.
        if (Environment.GetEnvironmentVariable(ProgramVariable) is not { Length: > 0 } exe) return;
        var resources = PeResources.Read(exe);
        var version = resources.VersionStrings();

        // Windows opens no console window for a program of this subsystem.
        Assert.Equal(Subsystem.WindowsGui, resources.Subsystem);
        Assert.Equal("Outbreak Formula", version["ProductName"]);
        Assert.Equal("Outbreak Formula", version["FileDescription"]);
        Assert.Equal("The Outbreak Formula developers", version["CompanyName"]);
        Assert.Equal(GameVersion.Text, version["ProductVersion"]);
        Assert.StartsWith(GameVersion.Text + ".", version["FileVersion"]);
        Assert.False(File.Exists(Path.ChangeExtension(exe, ".pdb")), "the symbols ship inside the program");
    }

    [Fact]
    public void The_published_windows_program_carries_the_icon_and_asks_for_sharp_drawing_on_every_monitor()
    {
        if (Environment.GetEnvironmentVariable(ProgramVariable) is not { Length: > 0 } exe) return;
        var resources = PeResources.Read(exe);

        // The icon group lists each picture with its size (0 for 256) and the id of its icon resource.
        var group = Assert.Single(resources.Entries, e => e.Key.Type == PeResources.GroupIcon).Value;
        // The group starts with a 6-byte header that holds the count at offset 4, followed by 14
        // bytes for each picture. The third entry therefore starts at 6 + 14 * 2 = 34, and its
        // icon id lies 12 bytes further on, at 46.
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var sizes = Enumerable.Range(0, count).Select(i => group[6 + (14 * i)] is 0 ? 256 : group[6 + (14 * i)]).ToList();
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
        // An id in the list without an icon resource behind it would leave Windows without a
        // picture at that size.
        foreach (var i in Enumerable.Range(0, count))
            Assert.True(resources.Entries.ContainsKey((PeResources.Icon, BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(6 + (14 * i) + 12)))));

        // Resource id 1 is where Windows looks for a program's own manifest. GetString keeps a
        // byte order mark as a character, and XDocument.Parse refuses text that starts with one,
        // so it is trimmed off.
        var manifest = XDocument.Parse(System.Text.Encoding.UTF8.GetString(resources.Entries[(PeResources.Manifest, 1)]).TrimStart('\uFEFF'));
        // Compares names without their XML namespace, since manifest settings come from several. A
        // setting that is absent gives null, which fails the comparisons below.
        string? Setting(string name) => manifest.Descendants().FirstOrDefault(e => e.Name.LocalName == name)?.Value;
        Assert.Equal("PerMonitorV2", Setting("dpiAwareness"));
        Assert.Equal("true", Setting("longPathAware"));
    }

    /// <summary>Each picture of an .ico as RGBA rows top first, whether stored as a bitmap or as PNG.</summary>
    private static List<(int Size, byte[] Rgba)> IcoImages(byte[] ico)
    {
        var images = new List<(int, byte[])>();
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            // Entries in an .ico file take 16 bytes, not the 14 of a program's icon group, because
            // they end in a 4-byte file offset instead of a 2-byte id. The data's length is at 8
            // and its offset at 12.
            var entry = ico.AsSpan(6 + (16 * i));
            var size = entry[0] is 0 ? 256 : entry[0];
            var data = ico.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]), (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]));
            images.Add((size, data[..4].SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) ? FromPng(data.ToArray()) : FromBitmap(data, size)));
        }
        return images;
    }

    /// <summary>
    /// Turns a bitmap's BGRA rows, stored bottom first after a 40-byte header, into RGBA rows top
    /// first. The size comes from the directory entry, as the height in an icon's bitmap header
    /// also counts the mask. The mask after the pixels is not read.
    /// </summary>
    private static byte[] FromBitmap(ReadOnlySpan<byte> dib, int size)
    {
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(dib[14..]));
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // At size 16 the top left pixel is read from 40 + 15 * 16 * 4 = 1000 and written
                // to 0.
                var from = 40 + ((((size - 1 - y) * size) + x) * 4);
                var to = ((y * size) + x) * 4;
                (rgba[to], rgba[to + 1], rgba[to + 2], rgba[to + 3]) = (dib[from + 2], dib[from + 1], dib[from], dib[from + 3]);
            }
        }
        return rgba;
    }

    /// <summary>
    /// PngImage reads from a path, so the bytes go through a temporary file. Its random name keeps
    /// test runs at the same time apart, and it is deleted even when reading or the check fails.
    /// </summary>
    private static byte[] FromPng(byte[] png)
    {
        var file = Path.Combine(Path.GetTempPath(), $"outbreak-icon-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(file, png);
            var image = PngImage.Read(file);
            // The comparison goes byte by byte against RGBA, so a picture without alpha would be
            // out of step from its second pixel.
            Assert.Equal(4, image.Channels);
            return image.Pixels;
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string FindRepository()
    {
        // Climbs from the folder of the test binaries until a folder holds the solution file; the
        // root's Parent is null, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outbreak.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Outbreak.sln above {AppContext.BaseDirectory}");
    }
}
