using Outbreak.Engine.Core;
using Outbreak.Engine.UI;


namespace Outbreak.Game.Level.Hud;

/// <summary>Shows a label's backing only while the label has something to say (the mission text comes and goes).</summary>
public sealed class BackingFollowsText : Component
{
    public Label? label;
    public Image? backing;

    protected override void OnUpdate()
    {
        if (label is null || backing is null) return;
        var show = label.Text.Length > 0;
        if (backing.Enabled != show) backing.Enabled = show;
    }
}
