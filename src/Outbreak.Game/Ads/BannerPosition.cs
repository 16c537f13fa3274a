using Outbreak.Sdk.Ads;
using Outbreak.Sdk.Analytics;

namespace Outbreak.Game.Ads;

/// <summary>Where a banner sits; the codes are the first network's own.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
