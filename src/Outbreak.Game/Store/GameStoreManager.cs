using System.Globalization;
using Outbreak.Engine.Diagnostics;
using Outbreak.Game.Ads;
using Outbreak.Game.Core;
using Outbreak.Game.Ui;

namespace Outbreak.Game.Store;

/// <summary>
/// Carries out a store item's purchase: a cash item is unlocked by watching rewarded ads, a gold item is
/// bought with gold. It keeps no state; an open offer and a pending reward hold on to the item record.
/// </summary>
public sealed class GameStoreManager : Singleton<GameStoreManager>
{
    public void PurchaseProduct(SubCategoryAttributes item)
    {
        ArgumentNullException.ThrowIfNull(item);
        switch (item.purchaseType)
        {
            case PurchaseType.Cash:
                PurchaseByCash(item);
                break;
            case PurchaseType.Gold:
                PurchaseByGold(item);
                break;
        }
    }

    /// <summary>The watch-ads offer. Watching keeps the popup open; only "Cancel" closes it.</summary>
    internal void PurchaseByCash(SubCategoryAttributes item)
    {
        var count = item.watchVideo.totalVideosCount;
        Log.Info("vids " + count.ToString(CultureInfo.InvariantCulture));
        if (count < 1) return;
        UIManager.Instance?.ShowPopup(UIPopupType.TwoButtonPopup, "Watch Ads",
            "Would you like to watch " + count.ToString(CultureInfo.InvariantCulture) + " more Ads to unlock it?",
            PopupButton.List(("WatchVideo", () => WatchVideo(item)), ("Cancel", DismissPopup)));
    }

    internal void WatchVideo(SubCategoryAttributes item)
    {
        if (AdsManager.Instance is not { } ads) return;
        ads.ShowRewarded(() => OnSuccessWatchAd(item));
    }

    /// <summary>One watched ad. Every completion that leaves the count at 0 or below grants the item again.</summary>
    internal void OnSuccessWatchAd(SubCategoryAttributes item)
    {
        item.watchVideo.totalVideosCount--;
        if (item.watchVideo.totalVideosCount > 0) return;
        var state = PlayerState.Of(World);
        (item.purchaseType == PurchaseType.Cash ? state.Cash : state.Gold).Add(item.itemQuantity);
    }

    /// <summary>Not enough gold does nothing at all: no popup, no log line.</summary>
    internal void PurchaseByGold(SubCategoryAttributes item)
    {
        if (string.IsNullOrEmpty(item.itemKey))
        {
            // Checked before any gold is taken, so a catalogue slip costs the player nothing.
            Log.Error("store item \"" + item.itemName + "\" names no key to add to; nothing bought");
            return;
        }
        var gold = PlayerState.Of(World).Gold;
        var balance = gold.Value;
        if (balance < item.itemPrice) return;
        gold.Value = balance - item.itemPrice;
        // The catalogue names the key the item adds to.
        GameConfiguration.SetVariableIntegerGameKeyValue(item.itemKey, item.itemQuantity);
    }

    private static void DismissPopup() => UIManager.Instance?.DismissPopup();
}
