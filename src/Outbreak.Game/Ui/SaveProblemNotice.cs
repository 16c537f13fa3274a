using Outbreak.Engine.Core;
using Outbreak.Engine.Preferences;
using Outbreak.Engine.Timing;
using Outbreak.Game.Core;

namespace Outbreak.Game.Ui;

/// <summary>
/// Tells the player once, in the menu's one-button popup, when progress is not being saved (the disk is
/// full, another program holds the save file...). It waits for the menu to settle and for any other popup
/// to close, and shows each problem once per run.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    /// <summary>Seconds after the menu starts before the notice may show, so it lands on a settled screen.</summary>
    public float delay = 0.6f;

    private float waited;

    // Once per run: the world's, so a new run (or test) tells again.
    private sealed class Shared
    {
        public string? Shown;
    }

    private static string? ShownProblem
    {
        get => World.Service<Shared>().Shown;
        set => World.Service<Shared>().Shown = value;
    }

    protected override void OnUpdate()
    {
        waited += Time.UnscaledDeltaTime;
        if (waited < delay) return;
        var prefs = World.Prefs;
        var problem = prefs.SaveProblem ?? (ShownProblem is null ? prefs.StartNotice : null);
        if (problem is null || problem == ShownProblem) return;
        if (UIManager.Instance is not { Popup: { } popup } manager || popup.targetScale > 0f || popup.currentScale > 0.01f) return;

        ShownProblem = problem;
        manager.ShowPopup(UIPopupType.OneButtonPopup, "Message", Sentence(problem), PopupButton.List(("OK", OnOk)));
    }

    private static void OnOk()
    {
        GameConfiguration.PlayButtonSound();
        UIManager.Instance?.DismissPopup();
    }

    private static string Sentence(string problem) => char.ToUpperInvariant(problem[0]) + problem[1..] + ".";
}
