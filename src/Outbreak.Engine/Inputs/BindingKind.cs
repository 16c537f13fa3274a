namespace Outbreak.Engine.Inputs;

/// <summary>What an <see cref="InputBinding"/> listens to.</summary>
public enum BindingKind
{
    None,
    Key,
    Mouse,
    WheelUp,
    WheelDown,
}
