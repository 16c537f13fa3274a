namespace Outbreak.FirstPerson;

/// <summary>What the player can do with a key, a mouse button or a pad button.</summary>
public enum FPAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Jump,
    Sprint,
    Fire,
    Reload,
    Use,
    NextWeapon,
    PreviousWeapon,
    FireMode,
    Pause,
}
