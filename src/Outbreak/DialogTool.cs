using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Outbreak.Host;

/// <summary>
/// The Linux desktop's own tool for a message box (zenity, kdialog or xmessage), found on PATH and run
/// without a shell: the text goes in one argument (or on standard input), escaped where the tool reads markup.
/// </summary>
internal sealed record DialogTool(string Name, string Path)
{
    public const string Zenity = "zenity";
    public const string KDialog = "kdialog";
    public const string XMessage = "xmessage";

    /// <summary>
    /// The tool to use, or null when none can show a box here. zenity and kdialog speak X11 and Wayland, xmessage
    /// only X11; on a KDE desktop kdialog comes first. Only full paths on PATH count, so nothing is run from
    /// whatever folder the game was started in.
    /// </summary>
    public static DialogTool? Find(Func<string, string?> environment, Func<string, bool> isExecutable)
    {
        var x11 = !string.IsNullOrEmpty(environment("DISPLAY"));
        var wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        if (!x11 && !wayland) return null;
        var kde = (environment("XDG_CURRENT_DESKTOP") ?? "").Split(':').Any(d => d.Equals("KDE", StringComparison.OrdinalIgnoreCase));
        var names = kde ? new[] { KDialog, Zenity } : [Zenity, KDialog];
        if (x11) names = [.. names, XMessage];
        var folders = (environment("PATH") ?? "").Split(':').Where(System.IO.Path.IsPathFullyQualified).ToList();
        foreach (var name in names)
        {
            foreach (var folder in folders)
            {
                var path = System.IO.Path.Combine(folder, name);
                if (isExecutable(path)) return new DialogTool(name, path);
            }
        }
        return null;
    }

    /// <summary>A regular file the account may run.</summary>
    public static bool IsExecutable(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            return OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The tool's arguments for an error box; xmessage reads the text from <see cref="Input"/> instead.</summary>
    public IReadOnlyList<string> Arguments(string title, string text) => Name switch
    {
        // "=" keeps a text that starts with a dash from reading as an option.
        Zenity => ["--error", "--title=" + title, "--text=" + ZenityText(text), "--width=480"],
        KDialog => ["--title", title, "--error", KDialogText(text)],
        _ => ["-title", title, "-center", "-buttons", "OK:0", "-default", "OK", "-file", "-"],
    };

    /// <summary>What the tool reads on standard input: xmessage's text (so no word of it can pass for an X option), else nothing.</summary>
    public string? Input(string text) => Name == XMessage ? text : null;

    /// <summary>zenity reads its text as Pango markup after undoing backslash escapes.</summary>
    public static string ZenityText(string text) => Markup(text.Replace("\\", "\\\\", StringComparison.Ordinal));

    /// <summary>kdialog shows rich text when the text looks like it: marked as such, so an escaped character never shows as its entity.</summary>
    public static string KDialogText(string text) => "<qt>" + Markup(text).Replace("\n", "<br>", StringComparison.Ordinal) + "</qt>";

    private static string Markup(string text)
    {
        var s = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            s.Append(c switch
            {
                '&' => "&amp;",
                '<' => "&lt;",
                '>' => "&gt;",
                '"' => "&quot;",
                _ => c.ToString(),
            });
        }
        return s.ToString();
    }

    /// <summary>Shows the box and waits until it is closed or <paramref name="timeout"/> passes (then it is closed); false when the tool would not run.</summary>
    public bool Run(string title, string text, TimeSpan timeout)
    {
        var input = Input(text);
        var info = new ProcessStartInfo(Path)
        {
            UseShellExecute = false,
            RedirectStandardInput = input is not null,
            // The toolkit's warnings are not ours to pass on.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in Arguments(title, text)) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            if (p is null) return false;
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (input is not null)
            {
                try
                {
                    p.StandardInput.Write(input);
                    p.StandardInput.Close();
                }
                catch (IOException)
                {
                    // The tool went before reading: it says why on its own output, which nobody reads.
                }
            }
            if (!p.WaitForExit(timeout))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or NotSupportedException)
        {
            return false;
        }
    }
}
