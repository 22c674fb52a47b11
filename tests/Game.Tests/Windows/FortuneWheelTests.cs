/*
 * Tests the fortune wheel at two levels: the widget, with its prize entries, weighted draw,
 * resting angle and timing, and the window around it, with free and paid spins, closing and
 * payout. Opened sets up unlocks and the number of plays before opening the window, because the
 * window acts on them as it is shown: 3 plays spin at once, 2 or 1 wait for the play button, 0
 * closes it. A spin draws an entry index, turns the wheel, lights a sector and then opens the
 * prize window, which spends one play. The bearing helpers turn transforms into screen angles so
 * tests can check what really lies under the pointer. A new widget replaces the old one after a
 * prize, so window.Wheel has to be read again for each spin.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class FortuneWheelTests
{
    /// <summary>
    /// Edits the wheel's section of the configuration JSON, which Opened hands to the world as it
    /// starts, so the values are in place before the widget is built.
    /// </summary>
    private static void WheelConfig(Dictionary<string, JsonObject> json, Action<JsonObject> edit) => edit(json["FortuneWheelConfig/FortuneWheelConfig.json"]);

    /// <summary>The wheel window opened over the menu with this many plays left (3 is every play).</summary>
    private static BonusWorld Opened(int plays, Action<JsonObject>? wheel = null, AdsSimulation simulation = AdsSimulation.Normal,
        Action? before = null)
    {
        var w = BonusWorld.Start(wheel == null ? null : json => WheelConfig(json, wheel), simulation);
        // Runs once the services exist but before the window opens, so unlocks made here decide
        // which prizes the wheel offers.
        before?.Invoke();
        BonusWorld.Game.FortuneWheelPlaysLeft.Value = plays;
        PopupWorld.Window<CUIFortuneWheel>().Open.Execute();
        return w;
    }

    /// <summary>Bearing of a direction on screen: degrees clockwise from straight up, in (−180, 180].</summary>
    private static float Bearing(Vector3 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    /// <summary>
    /// Returns the shorter way round between two bearings, from 0 to 180 degrees. For 179 and −179
    /// the plain difference is 358, which becomes 2, so angles on either side of the seam count as
    /// close.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    /// <summary>Where a sector's pie points on screen: the middle of its fill, which runs clockwise from its own up.</summary>
    private static float SectorBearing(Quorvel.Glimmoth.UI.FortuneWheel wheel, int i)
    {
        var sector = wheel.Sectors[i];
        // Half the pie's angle in degrees: the fill times 360, divided by 2. A fill of 1/8 spans
        // 45 degrees, so its middle lies 22.5 degrees clockwise from the sector's own up, hence
        // the negative rotation below.
        float half = sector.FillAmount * 180f;
        var local = Vector3.Transform(Vector3.UnitY, Rotations.AngleAxis(-half, Vec3.Forward));
        return Bearing(sector.Transform.TransformDirection(local));
    }

    /// <summary>
    /// Measures from the wheel's centre to the view's position, so it tells where the view sits and
    /// not which way it is turned.
    /// </summary>
    private static float ViewBearing(Quorvel.Glimmoth.UI.FortuneWheel wheel, int i) =>
        Bearing(wheel.PrizeUIs[i].Transform.Position - wheel.Transform.Position);

    // ---------------- the widget ----------------

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_wheel_holds_money_entries_and_one_locked_gun_and_clothes_item_each_with_money_in_place_of_a_kind_with_nothing_locked(
        bool gunsUnlocked, bool clothesUnlocked)
    {
        // Two plays keep the wheel from spinning on opening, so the layout is examined at rest.
        using var w = Opened(2, before: () => BonusWorld.Unlock(gunsUnlocked, clothesUnlocked));
        var wheel = w.Wheel.Wheel!;
        var config = PopupWorld.Config.FortuneWheel;
        int n = config.PrizesNumber;
        Assert.Equal(8, n);
        Assert.Equal(n, wheel.ShuffledPrizes.Count);
        Assert.Equal(n, wheel.Sectors.Count);
        Assert.Equal(n, wheel.PrizeUIs.Count);
        // Weights and shuffled entries must share one order, because the index drawn from the
        // weights is used to pick the entry, its view and its prize.
        Assert.Equal(wheel.ShuffledPrizes.Select(p => p.Weight), wheel.PrizeWeights);
        // Sorting both lists by hash code removes the shuffle from the comparison: the same
        // entries must be present, in whatever order.
        Assert.Equal(wheel.Prizes.OrderBy(p => p.GetHashCode()), wheel.ShuffledPrizes.OrderBy(p => p.GetHashCode()));

        // A locked item of a kind gives exactly one entry. With nothing locked in that kind the
        // entry count stays at 8, and money takes the place.
        Assert.Equal(gunsUnlocked ? 0 : 1, wheel.Prizes.Count(p => p.PrizeType == FortuneWheelPrizeType.Gun));
        Assert.Equal(clothesUnlocked ? 0 : 1, wheel.Prizes.Count(p => p.PrizeType == FortuneWheelPrizeType.Skin));
        Assert.Equal(gunsUnlocked, wheel.GunPrize == null);
        Assert.Equal(clothesUnlocked, wheel.SkinPrize == null);
        if (wheel.GunPrize != null) Assert.Contains(wheel.GunPrize, PopupWorld.Shop.AvailableGuns);
        if (wheel.SkinPrize != null) Assert.Contains(wheel.SkinPrize, PopupWorld.Shop.AvailableClothes);

        for (int i = 0; i < n; i++)
        {
            var entry = wheel.ShuffledPrizes[i];
            var view = wheel.PrizeUIs[i];
            switch (entry.PrizeType)
            {
                case FortuneWheelPrizeType.Money:
                    Assert.Equal(config.MoneyPrizeWeight, entry.Weight);
                    Assert.InRange(entry.PrizeAmount, config.MinMoneyReward, config.MaxMoneyReward);
                    // Amounts are already whole when stored, so the text and the payout can both
                    // use the same number.
                    Assert.Equal(MathF.Round(entry.PrizeAmount), entry.PrizeAmount);
                    Assert.Equal("+" + entry.PrizeAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), view.text!.Text);
                    Assert.Same(config.MoneyPrizeIcon, view.image!.Sprite);
                    Assert.Equal(260f, view.Transform.LocalPosition.Length(), 1);
                    break;
                case FortuneWheelPrizeType.Gun:
                    Assert.Equal(config.GunPrizeWeight, entry.Weight);
                    Assert.Same(wheel.GunPrize!.Preview, view.image!.Sprite);
                    Assert.Equal("", view.text!.Text);
                    Assert.Equal(300f, view.Transform.LocalPosition.Length(), 1);
                    break;
                default:
                    Assert.Equal(config.SkinPrizeWeight, entry.Weight);
                    Assert.Same(wheel.SkinPrize!.Preview, view.image!.Sprite);
                    break;
            }
            // Sectors alternate the two colours, each a pie share; views stand upright along their spoke.
            Assert.Equal(i % 2 == 0 ? config.SectorColor1 : config.SectorColor2, wheel.Sectors[i].Color);
            Assert.Equal(1f / n, wheel.Sectors[i].FillAmount, 4);
            Assert.Equal(Vector3.One, view.Transform.LocalScale);
            // The view's own up must match its spoke to within 0.1 degrees, so a view reads
            // upright when its spoke is at the top.
            Assert.True(AngleBetween(Bearing(view.Transform.TransformDirection(Vector3.UnitY)), ViewBearing(wheel, i)) < 0.1f,
                $"view {i} points away from the centre");
        }
    }

    [Theory]
    [InlineData(new[] { 0, 0, 1 }, 2)]
    [InlineData(new[] { 1, 0 }, 0)]
    [InlineData(new[] { 0, 5, 0, 0 }, 1)]
    [InlineData(new[] { 0, 0 }, -1)]
    [InlineData(new int[0], -1)]
    public void A_single_weighted_entry_is_always_drawn_and_weights_totalling_0_draw_none(int[] weights, int expected)
    {
        using var host = new HeadlessHost();
        // Repeating the draw 20 times makes it unlikely that a wrong entry is missed by luck. With
        // weights 0, 5, 0, 0 the zero entries on both sides of index 1 must never come up, and −1
        // stands for no draw at all.
        for (int i = 0; i < 20; i++) Assert.Equal(expected, Quorvel.Glimmoth.UI.FortuneWheel.WeightedRandom(weights));
    }

    [Fact]
    public void Each_entry_is_drawn_with_its_weight_over_the_total_the_last_one_of_weight_1_included()
    {
        using var host = new HeadlessHost();
        // A fixed seed repeats the same sequence of draws, so the tolerance below cannot fail at
        // random between runs.
        Rand.Seed(11);
        int[] weights = [10, 3, 3, 10, 10, 10, 10, 1];
        var counts = new int[weights.Length];
        // The weights total 57, so 57,000 draws expect 1,000 hits per unit of weight: 10,000 for a
        // weight of 10 and 1,000 for the last entry. With the 10 percent tolerance that last count
        // must fall between 900 and 1,100.
        const int draws = 57_000;
        for (int i = 0; i < draws; i++) counts[Quorvel.Glimmoth.UI.FortuneWheel.WeightedRandom(weights)]++;
        for (int k = 0; k < weights.Length; k++)
        {
            double expected = draws * weights[k] / 57.0;
            Assert.InRange(counts[k], expected * 0.9, expected * 1.1);
        }
    }

    [Fact]
    public void Weights_totalling_0_still_spin_to_some_entry_and_pay_its_prize()
    {
        // Three plays make the wheel spin on opening, so the draw over the zeroed weights has
        // already happened when Opened returns.
        using var w = Opened(3, wheel =>
        {
            wheel["moneyPrizeWeight"] = 0;
            wheel["gunPrizeWeight"] = 0;
            wheel["skinPrizeWeight"] = 0;
        });
        var wheel = w.Wheel.Wheel!;
        Assert.True(wheel.IsPlaying);
        // WeightedRandom answers −1 for such weights, but the widget must still end up with a
        // valid index, since the prize is looked up with it.
        Assert.InRange(wheel.RandomSector, 0, wheel.SectorsNumber - 1);
        Assert.True(w.Log.Contains("total 0"), "the designer is warned of the empty weights");
        Assert.True(w.RunUntil(() => PopupWorld.Shows(w.Prize), 8f));
        Assert.Equal(wheel.ShuffledPrizes[wheel.RandomSector].PrizeType, w.Prize.Prize!.Type);
        Assert.Equal(2, BonusWorld.Game.FortuneWheelPlaysLeft.Value);
    }

    /// <summary>
    /// The wheel's sectors count the opposite way from its entries, so entry 3 of 8 lights sector 8
    /// − 3 = 5. Entry 0 would give 8, one past the last index, and therefore maps to 0.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 0)]
    [InlineData(8, 1, 7)]
    [InlineData(8, 3, 5)]
    [InlineData(8, 7, 1)]
    [InlineData(2, 1, 1)]
    public void Entry_r_highlights_sector_n_minus_r_and_0_highlights_0(int n, int r, int sector) =>
        Assert.Equal(sector, Quorvel.Glimmoth.UI.FortuneWheel.HighlightedSector(n, r));

    [Fact]
    public void Every_spin_comes_to_rest_with_the_highlighted_sector_and_the_awarded_entry_s_view_under_the_pointer()
    {
        // The 50 plays outlast the limit of 40 spins, and the short turn time keeps each spin
        // under a second. Unlocking clothes but not guns leaves a single gun as the only item
        // prize, which lets the item check below compare with GunPrize alone.
        using var w = Opened(50, wheel => wheel["wheelTurnTime"] = 0.1f, before: () => BonusWorld.Unlock(guns: false, clothes: true));
        Rand.Seed(3);
        var window = w.Wheel;
        var config = PopupWorld.Config.FortuneWheel;
        var drawn = new HashSet<int>();
        // Stops early once entry 0 and at least three others have been drawn. Entry 0 is required
        // because its highlighted sector is the special case in HighlightedSector.
        for (int spin = 0; spin < 40 && !(drawn.Contains(0) && drawn.Count >= 4); spin++)
        {
            // Read afresh on every pass, because taking the previous prize replaced the widget.
            var wheel = window.Wheel!;
            window.PlayFortuneWheel(false);
            int r = wheel.RandomSector, n = wheel.SectorsNumber;
            drawn.Add(r);
            int lit = Quorvel.Glimmoth.UI.FortuneWheel.HighlightedSector(n, r);
            Assert.True(w.RunUntil(() => wheel.Sectors[lit].Color == config.WinSectorColor, 5f), $"spin {spin}: sector {lit} lights up");
            // The sector lights up only after the turning has ended, so the angles measured next
            // are final.
            Assert.False(Engine.Tweening.Tweens.IsTweening(wheel.Transform));

            // Under the pointer: the lit sector (its pie centred within the nudge) and entry r's view; no other sector is lit.
            Assert.True(AngleBetween(SectorBearing(wheel, lit), 0f) <= Quorvel.Glimmoth.UI.FortuneWheel.SectorNudge + 0.1f,
                $"spin {spin}: sector {lit} points at {SectorBearing(wheel, lit):0.0}°");
            // The view has to point straight up to within 0.1 degrees, while the lit sector may be
            // off by up to SectorNudge.
            Assert.True(AngleBetween(ViewBearing(wheel, r), 0f) < 0.1f, $"spin {spin}: entry {r}'s view is at {ViewBearing(wheel, r):0.0}°");
            Assert.Equal(1, wheel.Sectors.Count(s => s.Color == config.WinSectorColor));

            var entry = wheel.ShuffledPrizes[r];
            Assert.True(w.RunUntil(() => PopupWorld.Shows(w.Prize), 2f));
            var prize = w.Prize.Prize!;
            Assert.Equal(entry.PrizeType, prize.Type);
            // The cast loses nothing here because stored money amounts are whole numbers.
            if (entry.PrizeType == FortuneWheelPrizeType.Money) Assert.Equal((int)entry.PrizeAmount, prize.Amount);
            else Assert.Same(wheel.GunPrize, prize.Item);
            // Take it, and the wheel is back for the next spin, with a fresh widget.
            if (prize.Type == FortuneWheelPrizeType.Money) w.Prize.TakeMoney(false);
            else PopupWorld.Window<CUIPrize>().Close.Execute();
            w.Run(0.1f);
            Assert.NotSame(wheel, window.Wheel);
        }
        Assert.Contains(0, drawn);
        Assert.True(drawn.Count >= 4, "spins drew several entries: " + string.Join(", ", drawn));
    }

    [Fact]
    public void The_spin_turns_three_turns_speeding_up_then_the_rest_slowing_down_then_the_prize_comes_half_a_second_after_rest()
    {
        using var w = Opened(2);
        var window = w.Wheel;
        var wheel = window.Wheel!;
        float t = PopupWorld.Config.FortuneWheel.WheelTurnTime;
        window.PlayFortuneWheel(false);
        int r = wheel.RandomSector, n = wheel.SectorsNumber;
        Assert.True(wheel.IsPlaying);
        Assert.Equal(1, wheel.PlayedGames);
        // The call is made on the widget itself, so it is the widget's own guard that is checked
        // and not a disabled button.
        wheel.StartRoulette(); // a second request while it turns is ignored
        Assert.Equal(1, wheel.PlayedGames);

        // Half of the first phase, which lasts 3t for its three turns.
        w.Run(3f * t * 0.5f);
        Assert.True(Engine.Tweening.Tweens.IsTweening(wheel.Transform));
        // The second phase covers three more turns plus the part (n − r) / n that brings entry r
        // to the pointer, at t per turn. For n = 8 and r = 2 that is 3.75 turns, so rest comes at
        // 3t + 3.75t = 6.75t.
        float stop = 3f * t + t * ((float)(n - r) / n + 3f);
        // Ends 0.1 s after rest: the turning is over, but IsPlaying holds until the prize comes.
        // The next 0.55 s carry the time to 0.65 s after rest, past the half-second pause.
        w.Run(stop - 3f * t * 0.5f + 0.1f);
        Assert.False(Engine.Tweening.Tweens.IsTweening(wheel.Transform));
        Assert.True(wheel.IsPlaying);
        Assert.Contains(SoundType.PrizeSelect, w.Sounds);
        Assert.False(PopupWorld.Shows(w.Prize));
        w.Run(0.55f);
        Assert.False(wheel.IsPlaying);
        Assert.True(PopupWorld.Shows(w.Prize));
    }

    // ---------------- the window ----------------

    [Fact]
    public void Shown_with_every_play_left_the_wheel_spins_at_once_without_a_click_or_an_ad_and_its_prize_spends_a_play()
    {
        using var w = Opened(3);
        var window = w.Wheel;
        var wheel = window.Wheel!;
        Assert.True(wheel.IsPlaying);
        Assert.False(window.ShowAds);
        Assert.False(window.PlaysLeftText.SceneObject.ActiveSelf);
        Assert.False(window.AdsIcon.SceneObject.ActiveSelf);
        // The buttons are hidden and back is blocked for the whole free spin, so the player cannot
        // leave before the prize is given.
        Assert.False(window.ButtonsGroup.ActiveSelf);
        Assert.False(window.BackButton.Interactable);
        Assert.Contains(SoundType.FortuneWheelRotate, w.Sounds);
        Assert.Equal(0, PopupWorld.Sdk.ShowsRequested);

        Assert.True(w.RunUntil(() => PopupWorld.Shows(w.Prize), 8f));
        Assert.Equal(2, BonusWorld.Game.FortuneWheelPlaysLeft.Value);
        Assert.Equal(0, PopupWorld.Sdk.ShowsRequested);
        // The spin event belongs to paid spins only; a free spin must not report it.
        Assert.DoesNotContain(UIFortuneWheel.SpinEvent, PopupWorld.NamedEvents());
        Assert.Same(w.Prize, PopupWorld.Top);

        // The prize taken, the wheel shows again in paid mode with a fresh widget.
        PopupWorld.Window<CUIPrize>().Close.Execute();
        Assert.Same(window, PopupWorld.Top);
        // The old widget has finished its spin, and the window builds another with new prizes for
        // the next one.
        Assert.NotSame(wheel, window.Wheel);
        Assert.False(window.Wheel!.IsPlaying);
        Assert.True(window.ShowAds);
        Assert.Equal("SPINS LEFT: 2", window.PlaysLeftText.Text);
        Assert.True(window.AdsIcon.SceneObject.ActiveInHierarchy);
        Assert.True(window.BackButton.Interactable);
        Assert.True(PopupWorld.Pressable(window.PlayButton));
    }

    [Fact]
    public void The_menu_s_wheel_button_opens_the_wheel_over_the_menu_and_closing_it_brings_the_menu_back()
    {
        using var w = BonusWorld.Start();
        BonusWorld.Game.Level.Value = 3;
        PopupWorld.Window<CUIMain>().Open.Execute(); // past the first level the menu offers the wheel
        var menu = w.Get<UIMain>();
        Assert.Equal(3, BonusWorld.Game.FortuneWheelPlaysLeft.Value); // the timer service filled a fresh record
        // Lets the menu's entrance settle so that the tap lands on the button.
        w.Run(0.5f);
        w.Tap(menu.FortuneWheelButton);
        var window = w.Wheel;
        Assert.Same(window, PopupWorld.Top);
        Assert.True(window.Wheel!.IsPlaying);
        Assert.True(w.RunUntil(() => PopupWorld.Shows(w.Prize), 8f));
        PopupWorld.Window<CUIPrize>().Close.Execute();
        PopupWorld.Window<CUIFortuneWheel>().Close.Execute();
        Assert.Same(menu, PopupWorld.Top);
        Assert.True(PopupWorld.Shows(menu));
    }

    [Theory]
    [InlineData(AdAnswer.Watched)]
    [InlineData(AdAnswer.Skipped)]
    [InlineData(AdAnswer.ShowFailed)]
    public void A_paid_spin_plays_an_ad_first_and_spins_whatever_the_ad_s_result(AdAnswer answer)
    {
        // A failing show has to be chosen when the world is built; the other two answers are given
        // later, while the ad is running.
        using var w = Opened(2, simulation: answer == AdAnswer.ShowFailed ? AdsSimulation.FailShow : AdsSimulation.Normal);
        var window = w.Wheel;
        Assert.False(window.Wheel!.IsPlaying);
        Assert.Equal("SPINS LEFT: 2", window.PlaysLeftText.Text);
        w.Run(0.1f);
        w.Tap(window.PlayButton);
        Assert.Equal(1, PopupWorld.Sdk.ShowsRequested);
        Assert.Equal(UIFortuneWheel.Placement, Zanthope.Common.Modules.Modules.All.Resolve<Zanthope.Common.Modules.Ads.CAds>()!.CurrentAdPlacement.Value);
        Assert.False(window.PlayButton.Enabled);
        // A second tap while the ad is up must not request another show, so the count stays at 1.
        w.Tap(window.PlayButton);
        Assert.Equal(1, PopupWorld.Sdk.ShowsRequested);

        w.AnswerAd(answer);
        Assert.True(window.Wheel!.IsPlaying);
        Assert.Equal(1, PopupWorld.NamedEvents().Count(e => e == UIFortuneWheel.SpinEvent));
        Assert.True(w.RunUntil(() => PopupWorld.Shows(w.Prize), 8f));
        // The play is spent in all three cases, since the spin goes ahead even when the ad was
        // skipped or could not be shown.
        Assert.Equal(1, BonusWorld.Game.FortuneWheelPlaysLeft.Value);
        Assert.Equal(1, PopupWorld.Sdk.ShowsRequested);
    }

    [Fact]
    public void Spending_the_last_play_closes_the_wheel_first_and_the_prize_then_opens_over_the_menu()
    {
        using var w = Opened(1);
        var window = w.Wheel;
        // Click calls the button directly, without pointer routing, so no settling time is needed
        // first.
        window.PlayButton.Click();
        w.AnswerAd(AdAnswer.Watched);
        Assert.True(w.RunUntil(() => PopupWorld.Shows(w.Prize), 8f));
        Assert.Equal(0, BonusWorld.Game.FortuneWheelPlaysLeft.Value);
        Assert.Equal(VisibilityState.Closed, window.State);
        Assert.False(PopupWorld.Shows(window));
        // The stack lists the top window first. The wheel must be gone from it before the prize
        // opens, or closing the prize would uncover a wheel with no plays left.
        Assert.Equal([w.Prize, w.Get<UIMain>()], w.World.Stack);

        PopupWorld.Window<CUIPrize>().Close.Execute();
        Assert.Same(w.Get<UIMain>(), PopupWorld.Top);
        // The timer service starts the refill countdown.
        Assert.True(BonusWorld.Game.FortuneWheelRefreshTime.Value > 0f);
    }

    [Fact]
    public void Shown_with_no_play_left_the_wheel_closes_at_once_and_leaves_the_menu_usable()
    {
        using var w = Opened(0);
        var window = w.Wheel;
        Assert.Equal(VisibilityState.Closed, window.State);
        Assert.False(PopupWorld.Shows(window));
        // A closed window that still caught touches would cover the menu and swallow its taps.
        Assert.False(window.CanvasGroup!.BlocksTouches);
        Assert.Same(w.Get<UIMain>(), PopupWorld.Top);
        Assert.Equal([w.Get<UIMain>()], w.World.Stack);
        Assert.Equal(0, PopupWorld.Sdk.ShowsRequested);
        Assert.Empty(w.Log.Errors);

        // Nothing of that showing stays bound: the next showing with plays answers one click with one ad.
        BonusWorld.Game.FortuneWheelPlaysLeft.Value = 2;
        PopupWorld.Window<CUIFortuneWheel>().Open.Execute();
        Assert.True(PopupWorld.Shows(window));
        window.PlayButton.Click();
        // A click handler left over from the showing with no plays would answer this click too and
        // raise the count above 1.
        Assert.Equal(1, PopupWorld.Sdk.ShowsRequested);
    }

    [Fact]
    public void The_close_button_is_offered_after_the_delay_and_it_and_the_back_button_close_the_wheel()
    {
        using var w = Opened(2);
        var window = w.Wheel;
        Assert.False(window.CloseButton.SceneObject.ActiveSelf);
        // Checks 0.3 s before the delay and then 0.2 s after it.
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay - 0.3f);
        Assert.False(window.CloseButton.SceneObject.ActiveSelf);
        w.Run(0.5f);
        Assert.True(PopupWorld.Pressable(window.CloseButton));
        w.Tap(window.CloseButton);
        Assert.Equal(VisibilityState.Closed, window.State);
        Assert.Same(w.Get<UIMain>(), PopupWorld.Top);

        // Opened a second time because the first showing ended with the close button. The back
        // button answers after only 0.1 s, as it does not wait for the delay.
        PopupWorld.Window<CUIFortuneWheel>().Open.Execute();
        w.Run(0.1f);
        w.Tap(window.BackButton);
        Assert.Equal(VisibilityState.Closed, window.State);
        Assert.Equal(0, PopupWorld.Sdk.ShowsRequested);
    }

    [Fact]
    public void Without_a_rewarded_ad_to_show_the_paid_spin_cannot_be_pressed()
    {
        using var w = Opened(2, simulation: AdsSimulation.Unavailable);
        var window = w.Wheel;
        Assert.False(window.PlayButton.Interactable);
        // Click skips the pointer routing that would already have stopped a tap, so the refusal
        // has to come from the button or window itself.
        window.PlayButton.Click();
        w.Run(0.2f);
        Assert.Equal(2, BonusWorld.Game.FortuneWheelPlaysLeft.Value);
    }

    [Fact]
    public void A_money_entry_drawn_as_12_and_a_half_is_stored_shown_and_paid_as_12()
    {
        // Equal limits make every draw exactly 12.5, and with guns and clothes unlocked all
        // entries are money. Halves round to the even neighbour, so 12.5 becomes 12 and not 13.
        using var w = Opened(3, wheel => { wheel["minMoneyReward"] = 12.5f; wheel["maxMoneyReward"] = 12.5f; }, before: () => BonusWorld.Unlock());
        var wheel = w.Wheel.Wheel!;
        Assert.All(wheel.ShuffledPrizes, p => Assert.Equal(12f, p.PrizeAmount));
        Assert.All(wheel.PrizeUIs, v => Assert.Equal("+12", v.text!.Text));
        // Emptying the balance first makes the final amount equal to the payout alone.
        BonusWorld.Game.Money.Value = 0f;
        Assert.True(w.RunUntil(() => PopupWorld.Shows(w.Prize), 8f));
        Assert.Equal(12, w.Prize.Prize!.Amount);
        Assert.Equal("+12", w.Prize.GiftAmountText.Text);
        w.Prize.TakeMoney(false);
        Assert.Equal(12f, BonusWorld.Game.Money.Value);
    }

    [Theory]
    [InlineData(13.5f, 14f)]
    [InlineData(14.5f, 14f)]
    [InlineData(14.4f, 14f)]
    public void Money_entries_round_to_the_nearest_whole_number_halves_to_the_even_one(float drawn, float stored)
    {
        // The range is again a single value, so each entry shows one rounding: 13.5 goes up to the
        // even 14, 14.5 down to the even 14, and 14.4 to 14 as simply the nearest.
        using var w = Opened(2, wheel => { wheel["minMoneyReward"] = drawn; wheel["maxMoneyReward"] = drawn; }, before: () => BonusWorld.Unlock());
        Assert.All(w.Wheel.Wheel!.ShuffledPrizes, p => Assert.Equal(stored, p.PrizeAmount));
    }
}
