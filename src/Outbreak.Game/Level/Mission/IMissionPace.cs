namespace Outbreak.Game.Level.Mission;

/// <summary>The mission's rhythm as the HUD hears it: a horde comes (its size, whether it is the last stand) and ends (beaten or not).</summary>
public interface IMissionPace
{
    event Action<int, bool>? HordeCame;

    event Action<bool>? HordeOver;
}
