using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.Engine.UI;
using Outbreak.Game.Core;

namespace Outbreak.Game.Store;

/// <summary>An item tile of the store: tapping it hands its item to the purchase manager.</summary>
public sealed class UIStoreSubCategory : Component
{
    public Label? txt_Tittle;
    public Label? txt_Value;
    public Image? spr_Image;
    public Label? txt_Price;
    public Image? spr_Icon;
    public Button? btn_Category;

    /// <summary>The price strip's icon for a gold item, whose price is in gold whatever its category's icon.</summary>
    public Texture2D? spr_Gold;
    public string category = "";
    public SubCategoryAttributes? itemAttributes;

    protected override void OnCreate() => btn_Category?.OnClick.AddListener(OnCategory);

    /// <summary>
    /// Fills the tile. A gold item's price is its gold with the gold icon; any other item's is the ad count it
    /// has now ("3 Ads"), kept whatever is watched later.
    /// </summary>
    public void InitItem(string categoryName, Texture2D? icon, SubCategoryAttributes item)
    {
        ArgumentNullException.ThrowIfNull(item);
        category = categoryName;
        itemAttributes = item;
        if (txt_Tittle is not null) txt_Tittle.Text = item.itemName;
        if (txt_Value is not null) txt_Value.Text = item.itemQuantity.ToString(CultureInfo.InvariantCulture);
        if (spr_Image is not null) spr_Image.Texture = item.itemSprite;
        var gold = item.purchaseType == PurchaseType.Gold;
        if (spr_Icon is not null) spr_Icon.Texture = gold ? spr_Gold ?? icon : icon;
        if (txt_Price is not null)
            txt_Price.Text = gold
                ? item.itemPrice.ToString(CultureInfo.InvariantCulture)
                : item.watchVideo.totalVideosCount.ToString(CultureInfo.InvariantCulture) + " Ads";
    }

    public string GetCategory() => category;

    public static string GetFirstAplhabet(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        return text[..1];
    }

    public void OnCategory()
    {
        GameConfiguration.PlayButtonSound();
        if (itemAttributes is null) return;
        GameStoreManager.Instance?.PurchaseProduct(itemAttributes);
    }
}
