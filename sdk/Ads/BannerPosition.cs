/*
 * Selects the banner's screen edge; AdOverlay.ShowBanner treats anything but Top as bottom.
 */
namespace Sdk.Ads;

public enum BannerPosition
{
    Top,
    Bottom,
}
