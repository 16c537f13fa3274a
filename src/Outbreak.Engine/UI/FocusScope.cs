namespace Outbreak.Engine.UI;

/// <summary>
/// Marks a screen, panel or popup for keyboard and gamepad focus: when it opens (shown, taking the
/// pointer), the focus goes into it, to the widget last focused there or else to its <see cref="First"/> (its
/// first one in reading order unless set); when it closes with the focus inside, the focus goes back to the scope opened before it.
/// </summary>
public sealed class FocusScope : UiBehaviour
{
    /// <summary>Reopening returns to the widget focused last time (off for a popup whose buttons change meaning).</summary>
    public bool RememberLast { get; set; } = true;

    /// <summary>When set, says whether the scope is open (a popup still on screen while it shrinks is not); otherwise shown and taking the pointer is open.</summary>
    public Func<bool>? OpenWhen { get; set; }

    /// <summary>Where a fresh opening puts the focus when that widget can take it (a screen whose main action is not its top widget); the first in reading order otherwise.</summary>
    public Selectable? First { get; set; }

    internal Selectable? LastSelected { get; set; }

    /// <summary>What had the focus when the scope opened; it gets it back when the scope closes.</summary>
    internal Selectable? ReturnTo { get; set; }

    internal long SeenPass { get; set; } = -1;

    internal bool SeenOpen { get; set; }

    internal bool IsOpen { get; set; }

    /// <summary>The next opening goes to the first widget, whatever was focused here last (a pause menu opens on resume).</summary>
    public void Forget() => LastSelected = null;

    protected override void OnCopied()
    {
        LastSelected = null;
        ReturnTo = null;
        SeenPass = -1;
        SeenOpen = false;
        IsOpen = false;
    }
}
