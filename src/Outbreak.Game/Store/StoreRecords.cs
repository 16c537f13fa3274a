using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;


namespace Outbreak.Game.Store;

/// <summary>The currency a store item, a weapon or an upgrade step is paid with.</summary>
/// <remarks>For a store item <see cref="Cash"/> means it is unlocked by watching rewarded ads and grants cash.</remarks>
public enum PurchaseType
{
    Cash = 0,
    Gold = 1,
}

/// <summary>Kind of a daily reward; the store itself never reads it.</summary>
public enum RewardType
{
    None = 0,
    Cash = 1,
    Gold = 2,
    XP = 3,
    Other = 4,
}

/// <summary>The rewarded-ad side of an item or a price.</summary>
[Serializable]
public sealed class WatchVideoAttributes
{
    public bool isItemAvaiableOnRewardedVideo;

    /// <summary>Ads still to watch; counted down in memory only, so it starts afresh with every menu load.</summary>
    public int totalVideosCount;
}

/// <summary>One item of a store category.</summary>
[Serializable]
public sealed class SubCategoryAttributes
{
    public string itemName = "";
    public PurchaseType purchaseType;
    public int itemQuantity;
    public Texture2D? itemSprite;

    /// <summary>Gold price of a <see cref="PurchaseType.Gold"/> item.</summary>
    public int itemPrice;

    /// <summary>The integer key a gold purchase adds the quantity to.</summary>
    public string itemKey = "";
    public WatchVideoAttributes watchVideo = new();
}

/// <summary>One tab of the store with its items.</summary>
[Serializable]
public sealed class StoreCategory
{
    /// <summary>Tab label and panel name; "Guns" leads to the weapon store.</summary>
    public string category = "";
    public Texture2D? sprSelected;
    public Texture2D? sprUnSelected;
    public Texture2D? sprCategoryIcon;
    public bool haveSubCategories;
    public SubCategoryAttributes[] subCategories = [];
}

/// <summary>A price tag on its own; nothing reads it at run time.</summary>
public sealed class PurchableItem : Component
{
    public PurchaseType purchaseType;
    public int itemPrice;
}
