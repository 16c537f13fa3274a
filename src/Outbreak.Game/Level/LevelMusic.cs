using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Game.Core;


namespace Outbreak.Game.Level;

/// <summary>
/// On the level's music source: applies the stored settings when the level scene opens, so the music keeps
/// quiet through the intro too (the HUD and the settings panel only start once play begins). The music plays
/// only while both music and sound are on, as the level's settings panel has it.
/// </summary>
public sealed class LevelMusic : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<AudioSource>() is not { } source)
        {
            Log.Error($"{Name}: no music source on this object");
            return;
        }
        source.Enabled = IsOn(GameConfiguration.gameMusicKey) && IsOn(GameConfiguration.gameSoundKey);
    }

    private static bool IsOn(string key) => GameConfiguration.GetIntegerGameKeyValue(key) == 0;
}
