namespace Outbreak.FirstPerson;

/// <summary>What the player can do with a key or mouse button; the gamepad's buttons stay as they are.</summary>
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
