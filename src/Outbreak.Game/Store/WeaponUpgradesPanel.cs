using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;


namespace Outbreak.Game.Store;

/// <summary>A row of upgrade marks: one copy of <see cref="upgradeItem"/> per step plus one.</summary>
public sealed class WeaponUpgradesPanel : Component
{
    public const int DefaultCount = 5;

    public RectTransform? pnl_ParentObj;
    public SceneObject? upgradeItem;

    protected override void OnStart() => InitWeaponUpgraeScreen(DefaultCount, null);

    /// <summary>Places <paramref name="count"/> + 1 copies (six for 5); the picture is not used.</summary>
    public void InitWeaponUpgraeScreen(int count, Texture2D? picture)
    {
        if (pnl_ParentObj is null || upgradeItem is null) return;
        for (var i = 0; i <= count; i++)
        {
            var copy = SceneObject.Instantiate(upgradeItem, pnl_ParentObj.Transform);
            copy.SetActive(true);
        }
    }
}
