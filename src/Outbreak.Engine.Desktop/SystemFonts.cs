/*
 * Finds the font files installed on this computer and ranks them. Directories picks the folders to
 * search by operating system, and Files walks them, keeps one path per file name and sorts the
 * result, so the caller can try fonts from the front. Files are judged by name and extension
 * alone, and none is opened here. Nothing is remembered between calls, so each call to Files reads
 * the disk again.
 */
namespace Outbreak.Engine.Desktop;

/// <summary>The computer's own font files, which lend glyphs the shipped font lacks (Chinese, Japanese, Korean and more).</summary>
internal static class SystemFonts
{
    // Tried first, in this order: broad sans-serif fonts that sit well beside the shipped one, then the
    // usual Chinese/Japanese/Korean fonts of each system. Every other font file follows.
    private static readonly string[] Preferred =
    [
        "NotoSans-Regular.ttf", "FreeSans.ttf", "segoeui.ttf", "Arial Unicode.ttf",
        "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf", "NotoSansCJKjp-Regular.otf", "NotoSansCJKkr-Regular.otf",
        "NotoSansCJKtc-Regular.otf", "SourceHanSans-Regular.ttc", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf",
        "wqy-microhei.ttc", "wqy-zenhei.ttc",
        "msyh.ttc", "YuGothM.ttc", "meiryo.ttc", "msgothic.ttc", "malgun.ttf", "simsun.ttc",
        "PingFang.ttc", "Hiragino Sans GB.ttc", "ヒラギノ角ゴシック W3.ttc", "AppleSDGothicNeo.ttc", "STHeiti Light.ttc",
        "seguisym.ttf", "NotoSansSymbols-Regular.ttf", "NotoSansSymbols2-Regular.ttf",
    ];

    /// <summary>
    /// Matched anywhere in the file name, ignoring case. A match only moves a file towards the end
    /// of the list; it is not dropped.
    /// </summary>
    private static readonly string[] Styled = ["bold", "italic", "oblique", "light", "thin", "black", "heavy", "condensed", "mono"];

    /// <summary>Where this system keeps fonts, existing folders only.</summary>
    public static IEnumerable<string> Directories()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var list = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            list.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            list.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            list.AddRange(["/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library", "Fonts")]);
        }
        else
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // An empty variable counts as unset, so both cases fall back to .local/share under the
            // home folder.
            list.Add(Path.Combine(string.IsNullOrEmpty(dataHome) ? Path.Combine(home, ".local", "share") : dataHome, "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
            var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
            foreach (var d in (string.IsNullOrEmpty(dataDirs) ? "/usr/local/share:/usr/share" : dataDirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
                list.Add(Path.Combine(d, "fonts"));
        }
        // The order of the list matters, because Files keeps the first file it meets under a given
        // name. The query is lazy, so folders are tested for existence when the result is
        // enumerated.
        return list.Where(d => d.Length > 0 && Directory.Exists(d)).Distinct(StringComparer.Ordinal);
    }

    /// <summary>Font files under <paramref name="directories"/>, the preferred ones first, then plain styles before bold, italic and the like.</summary>
    public static List<string> Files(IEnumerable<string> directories)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 8 };
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var dir in directories)
        {
            IEnumerable<string> files;
            try
            {
                // ToList runs the whole walk inside the try; a lazy sequence could throw in the
                // loop further down, outside the catch. A folder that fails is skipped and the
                // others still count.
                files = Directory.EnumerateFiles(dir, "*", options).ToList();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var f in files)
                if (Path.GetExtension(f).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc") byName.TryAdd(Path.GetFileName(f), f);
        }
        var result = new List<string>();
        // Remove takes the entry out as it is found, so the sorted remainder below cannot list a
        // preferred font twice.
        foreach (var name in Preferred)
            if (byName.Remove(name, out var path)) result.Add(path);
        // False sorts before true, so "Zed.ttf" comes before "Abc-Bold.ttf"; within each group
        // names run alphabetically.
        result.AddRange(byName.OrderBy(p => Styled.Any(s => p.Key.Contains(s, StringComparison.OrdinalIgnoreCase)))
            .ThenBy(p => p.Key, StringComparer.OrdinalIgnoreCase).Select(p => p.Value));
        return result;
    }
}
