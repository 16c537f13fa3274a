using System.Globalization;
using Outbreak.Engine.Core;
using Outbreak.Engine.Platform;
using Outbreak.Engine.Rendering;

namespace Outbreak.Game.Level.Mission;

/// <summary>A simple gift box: anything entering its volume reveals its price label; <see cref="OnOpen"/> reveals one gift at random.</summary>
public sealed class LootBoxSystem : Component
{
    public SceneObject?[] giftItems = [];
    public int amountToOpen;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
        if (GetComponentInChildren<TextMesh>() is { } label) label.Text = amountToOpen.ToString(CultureInfo.InvariantCulture);
    }

    public void OnOpen()
    {
        if (giftItems.Length == 0) return;
        giftItems[Rng.Range(0, giftItems.Length)]?.SetActive(true);
    }

    public void UI()
    {
    }
}
