using Outbreak.Engine.Diagnostics;

namespace Outbreak.Engine.Backend;

/// <summary>
/// The game's way to save a picture of the window into one folder: asked for during a frame, saved by the frame
/// loop once that frame is drawn, under a name of its own (the name asked for, else with "-2", "-3"... added, so
/// no picture is ever written over), and then the asker is told how it went. The host puts one in the world's
/// services with the folder; a run without one keeps no pictures.
/// </summary>
public sealed class ScreenCapture(string folder)
{
    public enum Outcome
    {
        Saved,

        /// <summary>The folder could not be made or written to.</summary>
        FolderRefused,

        /// <summary>The window's picture could not be taken.</summary>
        NotTaken,
    }

    /// <param name="Path">The file saved (or that would have been).</param>
    /// <param name="Detail">What went wrong, for the log; empty when saved.</param>
    public sealed record Result(Outcome Outcome, string Path, string Detail);

    private const int MostTries = 1000;

    private string? wanted;
    private string? wantedFolder;
    private Action<Result>? done;

    /// <summary>Where the pictures go.</summary>
    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>A picture is asked for and not yet saved.</summary>
    public bool Pending => wanted is not null;

    /// <summary>Asks for a picture named <paramref name="name"/> (without ".png"); a second ask in the same frame replaces the first.</summary>
    /// <param name="into">Another folder than <see cref="Folder"/> for this one picture (a bug report's).</param>
    public void Request(string name, Action<Result> onDone, string? into = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(onDone);
        if (name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\'))
            throw new ArgumentException($"'{name}' is not a file name", nameof(name));
        wanted = name;
        wantedFolder = into is null ? null : Path.GetFullPath(into);
        done = onDone;
    }

    /// <summary>Saves the picture asked for, if any (the frame loop calls it once the frame is drawn).</summary>
    public void SaveDue(IBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (wanted is not { } name || done is not { } tell) return;
        var folder = wantedFolder ?? Folder;
        wanted = null;
        wantedFolder = null;
        done = null;
        var result = Save(backend, folder, name);
        try
        {
            tell(result);
        }
        catch (Exception ex)
        {
            Log.Error($"screenshot: the game's answer to {result.Path} failed: {ex.Message}");
        }
    }

    private Result Save(IBackend backend, string folder, string name)
    {
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Reserve(folder, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new Result(Outcome.FolderRefused, System.IO.Path.Combine(folder, name + ".png"), ex.Message);
        }
        string error;
        try
        {
            if (backend.TrySaveScreenshot(path, out error)) return new Result(Outcome.Saved, path, "");
        }
        catch (Exception ex)
        {
            error = ex.Message;
        }
        // The name was held with an empty file; give it back.
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return new Result(Outcome.NotTaken, path, error);
    }

    // Made empty and at once, so two pictures never share a name, even asked for within one second.
    private static string Reserve(string folder, string name)
    {
        for (var n = 1; ; n++)
        {
            var path = System.IO.Path.Combine(folder, n == 1 ? name + ".png" : $"{name}-{n}.png");
            try
            {
                using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) return path;
            }
            catch (IOException) when (File.Exists(path) && n < MostTries)
            {
            }
        }
    }
}
