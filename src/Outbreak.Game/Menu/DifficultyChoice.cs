using Outbreak.Engine.Core;
using Outbreak.Game.Core;
using Outbreak.Game.Level;
using Outbreak.Game.Options;
using Outbreak.Game.Options.Screens;

namespace Outbreak.Game.Menu;

/// <summary>
/// The difficulty beside the main screen's play button: shows the stored one, stores the player's pick at once
/// (the next level start plays at it, a new game or a continued one) and follows a change made in the options.
/// </summary>
public sealed class DifficultyChoice : Component
{
    public OptionChoice? choice;

    protected override void OnCreate()
    {
        choice?.OnChanged.AddListener(static i => GameOptions.SetDifficulty((Difficulty)i));
        GameOptions.Changed += OnOptionsChanged;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => GameOptions.Changed -= OnOptionsChanged;

    private void OnOptionsChanged(string key)
    {
        if (key == GameOptions.DifficultyKey) Refresh();
    }

    private void Refresh() => choice?.SetItems([.. DifficultyTuning.Difficulties.Select(d => d.Name)], (int)GameOptions.Difficulty);
}
