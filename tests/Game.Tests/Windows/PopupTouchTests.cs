/*
 * Checks six popup windows for touches that fall beside their panel. Each case starts a
 * PopupWorld, finds the loaded window by its type name, and raycasts the same three points before
 * opening, while shown and after hiding. Open turns the name into the contract whose command shows
 * the window, so the names in Windows and the cases in Open have to match.
 */
using System.Numerics;
using Engine.UI;
using Quorvel.Glimmoth.UI;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class PopupTouchTests
{
    public static TheoryData<string> Windows() => [nameof(UIFail), nameof(UIWin), nameof(UIGift), nameof(UISettings), nameof(UIRateUs), nameof(UIPrivacyPolicy)];

    private static void Open(string window)
    {
        switch (window)
        {
            case nameof(UIFail): PopupWorld.Window<CUIFail>().Open.Execute(); break;
            case nameof(UIWin): PopupWorld.Window<CUIWin>().Open.Execute(); break;
            case nameof(UIGift): PopupWorld.Window<CUIGift>().Open.Execute(); break;
            case nameof(UISettings): PopupWorld.Window<CUISettings>().Open.Execute(); break;
            case nameof(UIRateUs): PopupWorld.Window<CUIRateUs>().Open.Execute(); break;
            // A name without a case of its own also lands here, and the test would then look for
            // hits under a window that was not opened.
            default: PopupWorld.Window<CUIPrivacyPolicy>().Open.Execute(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void While_shown_the_window_takes_every_touch_beside_its_panel_so_the_joystick_never_starts_under_it(string name)
    {
        using var w = PopupWorld.Start(waitForAds: false);
        var window = w.Manager.AllLoadedWindows.Single(x => x.GetType().Name == name);
        var corners = new[] { new Vector2(20f, 20f), new Vector2(700f, 400f), new Vector2(30f, 1100f) };
        // Nothing may be hit yet, otherwise a later hit would not prove that the popup takes the
        // touch.
        foreach (var p in corners) Assert.Null(UiSystem.Current.Raycast(p));

        Open(name);
        w.Run(0.1f);
        foreach (var p in corners)
        {
            var hit = UiSystem.Current.Raycast(p);
            Assert.True(hit != null && hit.Transform.IsChildOf(window.Transform), $"{name} takes the touch at {p}: {hit?.Name ?? "nothing"}");
        }

        window.Hide();
        w.Run(0.1f);
        foreach (var p in corners) Assert.Null(UiSystem.Current.Raycast(p));
    }
}
