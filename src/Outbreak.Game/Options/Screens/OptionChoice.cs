using Outbreak.Engine.UI;
using Outbreak.Game.Core;

namespace Outbreak.Game.Options.Screens;

/// <summary>
/// One of a few values, shown between a back and a forward arrow: the arrows, or Left and Right on the
/// keyboard and the pad, step through them; a click or Enter on the value steps forward and wraps.
/// </summary>
public sealed class OptionChoice : Selectable
{
    private string[] items = [];
    private int index;

    public Label? valueText;
    public Button? previous;
    public Button? next;

    /// <summary>The chosen index, after a step by the player (not after <see cref="SetItems"/>).</summary>
    public UiEvent<int> OnChanged { get; private set; } = new();

    public int Index => index;

    public IReadOnlyList<string> Items => items;

    public void SetItems(IReadOnlyList<string> values, int chosen)
    {
        items = [.. values];
        index = items.Length == 0 ? 0 : Math.Clamp(chosen, 0, items.Length - 1);
        Show();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        previous?.OnClick.AddListener(() => StepBy(-1, wrap: false));
        next?.OnClick.AddListener(() => StepBy(1, wrap: false));
        Show();
    }

    protected override void Click(PointerEvent e) => StepBy(1, wrap: true);

    protected override bool Move(NavDirection direction)
    {
        if (direction is not (NavDirection.Left or NavDirection.Right)) return false;
        StepBy(direction == NavDirection.Right ? 1 : -1, wrap: false);
        return true;
    }

    private void StepBy(int by, bool wrap)
    {
        if (!IsInteractable() || items.Length < 2) return;
        var to = wrap ? (index + by + items.Length) % items.Length : Math.Clamp(index + by, 0, items.Length - 1);
        if (to == index) return;
        index = to;
        Show();
        GameConfiguration.PlayButtonSound();
        OnChanged.Invoke(index);
    }

    private void Show()
    {
        if (valueText is not null) valueText.Text = items.Length == 0 ? "" : items[index];
        var open = Interactable;
        if (previous is not null) previous.Interactable = open && index > 0;
        if (next is not null) next.Interactable = open && index < items.Length - 1;
    }

    /// <summary>Takes or gives up the player's hand (the arrows follow).</summary>
    public void SetInteractable(bool on)
    {
        Interactable = on;
        Show();
    }
}
