using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Inputs;
using Outbreak.Engine.SceneManagement;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;

namespace Outbreak.Game.Level.Hud;

/// <summary>
/// The result screen that follows the ending: the run's time, kills, head shots, cash earned, XP earned and the
/// difficulty it was played at; its button (or Enter, Space, Escape, the gamepad's A) leads to the menu.
/// </summary>
public sealed class MissionResult : Component
{
    public SceneObject? panel;
    public Label? timeText;
    public Label? killsText;
    public Label? headShotsText;
    public Label? cashText;
    public Label? xpText;
    public Label? difficultyText;
    public Button? continueButton;
    public MissionStats? stats;

    private bool leaving;

    public bool IsShown => panel is { IsDestroyed: false, ActiveInHierarchy: true };

    protected override void OnCreate()
    {
        panel?.SetActive(false);
        continueButton?.OnClick.AddListener(OnContinue);
    }

    /// <summary>Fills in the run's figures and shows the screen.</summary>
    public void Show()
    {
        var s = stats;
        Set(timeText, Clock(s?.PlaySeconds ?? 0f));
        Set(killsText, Whole(s?.Kills ?? 0));
        Set(headShotsText, Whole(s?.HeadShots ?? 0));
        Set(cashText, "+$" + Whole(s?.CashEarned ?? 0));
        Set(xpText, "+" + Whole(s?.XpEarned ?? 0));
        Set(difficultyText, LevelDifficulty.Current.Name);
        panel?.SetActive(true);
        Log.Info("mission result shown");
    }

    public void OnContinue()
    {
        if (leaving || !IsShown) return;
        leaving = true;
        GameConfiguration.PlayButtonSound();
        Scenes.Load(SceneIndex.Menu);
    }

    protected override void OnUpdate()
    {
        if (!IsShown) return;
        var input = World.Input;
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.Escape)
            || input.WasGamepadPressed(GamepadButton.South))
            OnContinue();
    }

    /// <summary>"m:ss", or "h:mm:ss" past an hour.</summary>
    public static string Clock(float seconds)
    {
        var total = (long)MathF.Max(0f, MathF.Floor(float.IsFinite(seconds) ? seconds : 0f));
        var h = total / 3600;
        var m = total / 60 % 60;
        var s = total % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
