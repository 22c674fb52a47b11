namespace Sdk.Ads;

/// <summary>Puts the simulated ads on screen. The mediation SDK tells it what to show; it reads the session's state every frame.</summary>
public interface IAdPresenter
{
    void ShowAd(AdSession session);
    void HideAd();
    void ShowBanner(BannerSize size, BannerPosition position);
    void HideBanner();
}
