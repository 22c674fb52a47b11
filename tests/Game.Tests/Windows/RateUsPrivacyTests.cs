/*
 * Taps the buttons of the rate-us and privacy windows over an open main menu and checks what
 * follows: flags in the game data, addresses handed to the system opener, ad shows requested and
 * the window left on top. OverMenu builds the world and opens the menu, then the popup;
 * RecordLinks then swaps the launcher for one that fills a list, before the first tap. The link
 * settings are static and replaced while the world is built, so tests change them through
 * OverMenu's callback.
 */
using System.Diagnostics;
using Quorvel.Glimmoth.UI;
using Sdk.Device;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class RateUsPrivacyTests
{
    /// <summary>Addresses handed to the system opener (the opener itself is replaced: no browser starts).</summary>
    private static List<string> RecordLinks()
    {
        var opened = new List<string>();
        UrlOpener.SetLauncher(psi =>
        {
            // Arguments are joined with spaces, so a launch whose one argument is the address is
            // recorded as exactly that address, as the equality checks need.
            opened.Add(string.Join(" ", psi.ArgumentList));
            return true;
        });
        return opened;
    }

    /// <summary>
    /// The callback runs after Start has installed fresh SDK settings and before a window opens.
    /// The menu opens first, so closing the popup uncovers it. The last second, 30 frames at
    /// PopupWorld.FrameTime, passes before the test taps.
    /// </summary>
    private static PopupWorld OverMenu<T>(AdsSimulation simulation = AdsSimulation.Normal, Action<PopupWorld>? before = null) where T : WindowContract<T>, new()
    {
        var w = PopupWorld.Start(simulation: simulation, waitForAds: false);
        before?.Invoke(w);
        PopupWorld.Window<CUIMain>().Open.Execute();
        PopupWorld.Window<T>().Open.Execute();
        w.Run(1f);
        return w;
    }

    [Fact]
    public void Rating_records_it_opens_the_store_page_and_closes_back_to_the_menu()
    {
        using var w = OverMenu<CUIRateUs>();
        var links = RecordLinks();
        var rate = w.Get<UIRateUs>();
        w.Tap(rate.RateUsButton);
        Assert.True(PopupWorld.Data.Game.RateUsOpened.Value);
        Assert.Equal([PopupWorld.StorePage], links);
        Assert.Equal(VisibilityState.Closed, rate.State);
        Assert.Same(w.Get<UIMain>(), PopupWorld.Top);
    }

    [Fact]
    public void Without_a_store_page_rating_still_records_and_closes_and_nothing_is_opened()
    {
        using var w = OverMenu<CUIRateUs>(before: _ => SdkSettings.Current.Links.StorePage = "");
        var links = RecordLinks();
        var rate = w.Get<UIRateUs>();
        w.Tap(rate.RateUsButton);
        Assert.True(PopupWorld.Data.Game.RateUsOpened.Value);
        Assert.Empty(links);
        Assert.True(w.Log!.Contains("No address is set for this link"));
        Assert.Equal(VisibilityState.Closed, rate.State);
        Assert.Same(w.Get<UIMain>(), PopupWorld.Top);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Backing_out_offers_an_interstitial_only_when_one_is_available_and_leaves_the_flag(bool available)
    {
        using var w = OverMenu<CUIRateUs>(available ? AdsSimulation.Normal : AdsSimulation.Unavailable, world =>
        {
            // Interstitials are paced: the count runs out and one loads.
            if (!available) return;
            Assert.True(world.Host!.RunUntil(() => PopupWorld.GameAds.CanShowInterstitial.Value, 5f));
            // The counter is run as seconds; one more puts the tap past its end, not on it.
            world.Run(PopupWorld.Config.Core.InterstitialAdsCounter + 1f);
        });
        var links = RecordLinks();
        var rate = w.Get<UIRateUs>();
        // Read before the tap, so the later comparison counts only shows requested by backing out.
        int shows = PopupWorld.Sdk.ShowsRequested;
        w.Tap(rate.BackButton);
        // Six frames, shorter than the 1 s interstitial of FastAds, so its session is still open
        // when the format is checked.
        w.Run(0.2f);
        Assert.Equal(VisibilityState.Closed, rate.State);
        Assert.False(PopupWorld.Data.Game.RateUsOpened.Value);
        Assert.Empty(links);
        Assert.Equal(available ? shows + 1 : shows, PopupWorld.Sdk.ShowsRequested);
        // Without an ad the session is null, the comparison gives false, and that equals
        // available.
        Assert.Equal(available, PopupWorld.Sdk.CurrentSession?.Format == Sdk.Ads.AdFormat.Interstitial);
    }

    [Fact]
    public void The_policy_button_opens_the_page_without_accepting_and_continue_accepts_and_closes()
    {
        using var w = OverMenu<CUIPrivacyPolicy>();
        var links = RecordLinks();
        var privacy = w.Get<UIPrivacyPolicy>();
        w.Tap(privacy.PrivacyPolicyButton);
        Assert.Equal([PopupWorld.PrivacyPage], links);
        Assert.False(PopupWorld.Data.Game.PrivacyPolicyAccepted.Value);
        Assert.True(PopupWorld.Shows(privacy));

        // There is no back button: the window's parts hold only its two buttons.
        Assert.Equal(2, privacy.GetComponentsInChildren<Engine.UI.UiButton>().Length);

        w.Tap(privacy.ContinueButton);
        Assert.True(PopupWorld.Data.Game.PrivacyPolicyAccepted.Value);
        Assert.Equal(VisibilityState.Closed, privacy.State);
        Assert.Same(w.Get<UIMain>(), PopupWorld.Top);
    }

    [Fact]
    public void Without_a_web_page_the_policy_button_opens_the_policy_that_comes_with_the_game()
    {
        using var w = OverMenu<CUIPrivacyPolicy>(before: _ => SdkSettings.Current.Links.PrivacyPolicy = "");
        var links = RecordLinks();
        w.Tap(w.Get<UIPrivacyPolicy>().PrivacyPolicyButton);

        string address = Assert.Single(links);
        string file = Path.Combine(Glimmoth.Content.GameContent.DataFolder, UIPrivacyPolicy.PrivacyPolicyFile);
        // The bundled file is opened as a file URI, in which a space becomes %20; LocalPath below
        // turns it back into a path.
        Assert.Equal(new Uri(file).AbsoluteUri, address);
        // A page a player can read: it says what is stored, where, and that nothing leaves the machine.
        string page = File.ReadAllText(new Uri(address).LocalPath);
        Assert.Contains("<title>Glimmoth — privacy policy</title>", page);
        Assert.Contains("Nothing the game stores leaves your machine", page);
        foreach (var stored in new[] { "~/.local/share/Glimmoth", "preferences.json", "glimmoth.log", "analytics.jsonl", "notifications.json" })
            Assert.Contains(stored, page);
        Assert.False(PopupWorld.Data.Game.PrivacyPolicyAccepted.Value);
        // The log is captured from before the host starts, so a start-up warning fails this too,
        // not only one from the fallback to the bundled page.
        Assert.Empty(w.Log!.Of(Engine.LogType.Warning));
    }
}
