/*
 * Checks how a requested screenshot becomes a file, using a fake window so that no real one is
 * needed. A request only records a name and a callback; the picture is written when SaveDue is
 * handed the backend, and the callback then receives the outcome. The tests share one temporary
 * directory per test instance, which Dispose deletes with everything in it. Between them they
 * cover repeated names, a blocked folder, an unreadable window, a throwing callback and a name
 * that climbs out of the folder.
 */
using System.Numerics;
using Outbreak.Engine.Audio;
using Outbreak.Engine.Backend;
using Outbreak.Engine.Core;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.UI;

namespace Outbreak.Engine.Tests.Backend;

/// <summary>The game's screenshots: saved once the frame is drawn, under a name of their own, and a folder that refuses says so.</summary>
public sealed class ScreenCaptureTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "outbreak-capture-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>A window that "draws" a few bytes into the picture, or cannot.</summary>
    private sealed class PictureBackend(bool works) : IBackend
    {
        public bool IsHeadless => false;

        public bool CloseRequested => false;

        public Vector2 WindowSize => new(64, 36);

        public IAudioOutput Audio { get; } = new SilentAudioOutput();

        public ITextMeasurer Text { get; } = new ApproximateTextMeasurer();

        public float BeginFrame(InputState input) => 1f / 60f;

        public void Render(World world)
        {
        }

        /// <summary>
        /// Writes four bytes on success, enough for a test to see that a file holds the whole
        /// picture. On failure it touches no file and returns the reason, which must come through
        /// as the result's Detail.
        /// </summary>
        public bool TrySaveScreenshot(string path, out string error)
        {
            error = works ? "" : "the window's pixels could not be read";
            if (works) File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47]);
            return works;
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Runs one request through to its answer. The callback must have run by the time SaveDue
    /// returns, since the captured result is read straight after it.
    /// </summary>
    private static ScreenCapture.Result Take(ScreenCapture capture, IBackend backend, string name)
    {
        ScreenCapture.Result? result = null;
        capture.Request(name, r => result = r);
        Assert.True(capture.Pending);
        capture.SaveDue(backend);
        Assert.False(capture.Pending);
        return result!;
    }

    [Fact]
    public void Pictures_asked_for_under_one_name_are_all_kept()
    {
        var capture = new ScreenCapture(Path.Combine(dir, "screenshots"));
        var backend = new PictureBackend(works: true);
        // ToList runs the three captures one after another, so each finds the files of those
        // before it and takes the next free number.
        var names = Enumerable.Range(0, 3).Select(_ => Take(capture, backend, "shot")).Select(r => (r.Outcome, Path.GetFileName(r.Path))).ToList();
        Assert.Equal([(ScreenCapture.Outcome.Saved, "shot.png"), (ScreenCapture.Outcome.Saved, "shot-2.png"), (ScreenCapture.Outcome.Saved, "shot-3.png")], names);
        Assert.All(Directory.GetFiles(capture.Folder), f => Assert.Equal(4, new FileInfo(f).Length));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_and_a_window_that_cannot_be_read_are_told_and_leave_nothing()
    {
        Directory.CreateDirectory(dir);
        // A file where the folder should be: refused for any user, root too.
        var blocked = Path.Combine(dir, "screenshots");
        File.WriteAllText(blocked, "");
        Assert.Equal(ScreenCapture.Outcome.FolderRefused, Take(new ScreenCapture(blocked), new PictureBackend(works: true), "shot").Outcome);

        var capture = new ScreenCapture(Path.Combine(dir, "pictures"));
        var failed = Take(capture, new PictureBackend(works: false), "shot");
        Assert.Equal((ScreenCapture.Outcome.NotTaken, "the window's pixels could not be read"), (failed.Outcome, failed.Detail));
        // GetFiles throws for a missing directory, so this also requires the folder to exist even
        // though no picture was taken.
        Assert.Empty(Directory.GetFiles(capture.Folder));
    }

    [Fact]
    public void An_answer_that_throws_is_logged_and_a_name_with_a_folder_in_it_is_refused()
    {
        using var log = Outbreak.Engine.Diagnostics.Log.Capture();
        var capture = new ScreenCapture(Path.Combine(dir, "screenshots"));
        capture.Request("shot", _ => throw new InvalidOperationException("boom"));
        capture.SaveDue(new PictureBackend(works: true));
        // The exception from the callback must not escape SaveDue, or the test would end on the
        // line before.
        Assert.Equal(1, log.Count("boom"));
        Assert.Throws<ArgumentException>(() => capture.Request("../shot", _ => { }));
    }
}
