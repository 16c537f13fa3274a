using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.Replay;
using static Outbreak.Game.Style.Theme;

namespace Outbreak.Game.Desktop;

/// <summary>
/// F8 (over the menu or the level) and the pause panel's entry save a bug report (see <see cref="BugReports"/>)
/// and say where in the screenshot's notice. It sits on the kept configuration object beside
/// <see cref="ScreenshotKey"/>, so it lasts the run.
/// </summary>
public sealed class BugReportKey : Component
{
    public const Key ReportKey = Key.F8;

    private bool waiting;

    /// <summary>Saves a report of this frame, as F8 does; a run that keeps none says so in the log.</summary>
    public static void Send(World world)
    {
        if (world.Services.Find<BugReports>() is not { } reports)
        {
            Log.Info("bug report: this run keeps no reports");
            return;
        }
        if (!reports.Request(world))
        {
            Log.Info("bug report: the last one is still being saved");
            return;
        }
        if (SceneObject.FindObjectOfType<BugReportKey>() is { } key) key.waiting = true;
    }

    protected override void OnUpdate()
    {
        if (World.Input.WasKeyPressed(ReportKey)) Send(World);
        if (!waiting || World.Services.Find<BugReports>()?.TakeResult() is not { } result) return;
        waiting = false;
        var notice = GetComponent<ScreenshotKey>();
        if (result.Saved) notice?.Say($"Bug report saved: {BugReports.FolderName}/{Path.GetFileName(result.Path)}", Palette.Toxic);
        else notice?.Say($"Bug report not saved: the {BugReports.FolderName} folder cannot be written", Palette.AlertLight);
    }
}
