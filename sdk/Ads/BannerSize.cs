namespace Sdk.Ads;

/// <summary>A banner's size in density-independent units (a phone screen is 360 units wide).</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    public static readonly BannerSize Standard = new(320, 50);
}
