using Outbreak.Engine;

namespace Outbreak.Game.UI;

/// <summary>Shows cash and gold from the store (placeholder menu).</summary>
public sealed class BalanceLabel : Component
{
    public Label? label;

    protected override void OnStart()
    {
        if (label is null) return;
        label.Text = "Cash " + GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey)
            + "    Gold " + GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameGoldKey);
    }
}
