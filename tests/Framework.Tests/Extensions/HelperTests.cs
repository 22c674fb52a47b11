/*
 * Checks the collection extensions and the Utils helpers for text, numbers, time, screen and plane
 * geometry, together with the game-time await and the throttled click stream. Each test stands
 * alone: it prepares its own input, calls the helper and compares the result with values worked
 * out by hand. Tests that need random draws, a screen, a scene or a clock first create a
 * HeadlessHost and release it when they end. Rand, Preferences and Clock are static, so tests
 * seed, clear or set them before relying on them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using R3;
using TestSupport;
using Xunit;
using Zanthope.Common.Extensions;
using Zanthope.Common.Misc;

namespace Framework.Tests.Extensions;

public class HelperTests
{
    /// <summary>
    /// Record equality compares Name and Weight, so the index in the name keeps two items of equal
    /// weight apart, as with { 100, 100 }, when IndexOf looks a pick up.
    /// </summary>
    private sealed record Item(string Name, int Weight) : IWeighted;

    // Seeded draws: the share of each item over many picks is weight / sum, zero weights never win.
    [Theory]
    [InlineData(new[] { 0, 5 })]
    [InlineData(new[] { 100, 100 })]
    [InlineData(new[] { 1, 2, 7 })]
    [InlineData(new[] { 3, 0, 1, 0, 6 })]
    public void Weighted_pick_follows_the_weights(int[] weights)
    {
        using var host = new HeadlessHost(seed: 7);
        var items = weights.Select((w, i) => new Item("i" + i, w)).ToList();
        const int draws = 20000;
        var counts = new int[items.Count];
        for (int n = 0; n < draws; n++) counts[items.IndexOf(items.GetRandomWeight()!)]++;
        int sum = weights.Sum();
        for (int i = 0; i < items.Count; i++)
        {
            // For { 1, 2, 7 } the expected shares are 0.1, 0.2 and 0.7. The band of 0.015 is 300
            // of the 20000 draws, over four standard deviations even for a share of one half.
            double expected = (double)weights[i] / sum;
            // A zero weight is checked exactly, because the band would let up to 300 wrong picks
            // through.
            if (weights[i] == 0) Assert.Equal(0, counts[i]);
            else Assert.InRange((double)counts[i] / draws, expected - 0.015, expected + 0.015);
        }
    }

    [Fact]
    public void Weighted_pick_gives_nothing_for_no_items_or_a_zero_sum_and_the_array_form_walks_the_same_way()
    {
        using var host = new HeadlessHost(seed: 3);
        Assert.Null(new List<Item>().GetRandomWeight());
        Assert.Null(new[] { new Item("a", 0), new Item("b", 0) }.GetRandomWeight());

        var array = new[] { new Item("a", 1), new Item("b", 3), new Item("c", 2) };
        // Seeding again with 99 before the second run replays the same random numbers, so equal
        // name lists mean both forms use them alike. ToList matters: without it both queries would
        // run lazily, after the second seeding.
        Rand.Seed(99);
        var fromArray = Enumerable.Range(0, 50).Select(_ => array.GetRandomWeight()!.Name).ToList();
        Rand.Seed(99);
        // AsEnumerable changes only the static type, which makes the compiler choose the overload
        // for sequences over the one for arrays.
        var fromSequence = Enumerable.Range(0, 50).Select(_ => array.AsEnumerable().GetRandomWeight()!.Name).ToList();
        Assert.Equal(fromArray, fromSequence);
    }

    [Fact]
    public void Random_element_of_one_item_is_that_item_and_of_an_empty_list_warns_and_gives_none()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.Equal("only", new List<string> { "only" }.RandomElement());
        Assert.Null(new List<string>().RandomElement());
        Assert.Null(new List<string>().GetRandomAndRemove());
        Assert.Null(new LinkedList<string>().RandomElement());
        // One warning for each of the three calls on an empty collection; the pick from the
        // one-item list must add none.
        Assert.Equal(3, log.Of(LogType.Warning).Count(m => m == "Trying to get random from empty collection!"));

        // The draw is not fixed, so either outcome is accepted: taking a 4 must remove just one of
        // the two and leave 4, 5, while taking the 5 leaves 4, 4.
        var linked = new LinkedList<int>([4, 4, 5]);
        int taken = linked.GetRandomAndRemove();
        Assert.Equal(2, linked.Count);
        Assert.Equal(taken == 4 ? [4, 5] : new[] { 4, 4 }, linked.ToArray());
    }

    [Fact]
    public void For_visits_items_appended_during_the_loop_and_Every_skips_counts_below_one()
    {
        var list = new List<int> { 1, 2 };
        var seen = new List<(int, int)>();
        // The loop has to read the count anew on each pass: 1 appends 3, 2 appends 4, and those
        // two append nothing, so it ends after four visits. A foreach over the list would throw at
        // the first Add.
        list.For((item, i) =>
        {
            seen.Add((item, i));
            if (item < 3) list.Add(item + 2);
        });
        Assert.Equal([(1, 0), (2, 1), (3, 2), (4, 3)], seen);

        var calls = new List<int>();
        0.Every(calls.Add);
        (-3).Every(calls.Add);
        Assert.Empty(calls);
        3.Every(calls.Add);
        Assert.Equal([0, 1, 2], calls);
    }

    // Forward Fisher-Yates draws j from [i, count): every order of three items comes up about equally often.
    [Fact]
    public void Shuffle_keeps_the_items_and_gives_every_order_alike()
    {
        using var host = new HeadlessHost(seed: 11);
        var counts = new Dictionary<string, int>();
        // Six orders share 12000 rounds, about 2000 each. Swapping every position with any of the
        // three would spread 27 equal paths over six orders, giving about 1778 or 2222, outside
        // the accepted range.
        for (int n = 0; n < 12000; n++)
        {
            // Shuffle works in place, so each round needs a fresh list that starts from the same
            // order.
            var l = new List<char> { 'a', 'b', 'c' };
            l.Shuffle();
            string key = new(l.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 1800, 2200));
        var single = new List<int> { 9 };
        single.Shuffle();
        Assert.Equal([9], single);
        new List<int>().Shuffle();
    }

    [Fact]
    public void The_consent_flag_is_true_only_for_a_stored_one()
    {
        using var host = new HeadlessHost();
        Preferences.DeleteAll();
        Assert.False(Utils.App.GdprConsent);
        // A stored 2 must read as false: the getter accepts exactly 1, not just any non-zero
        // number.
        Preferences.SetInt("GDPRConsent", 2);
        Assert.False(Utils.App.GdprConsent);
        Utils.App.GdprConsent = true;
        Assert.True(Utils.App.GdprConsent);
        Assert.Equal(1, Preferences.GetInt("GDPRConsent"));
        Utils.App.GdprConsent = false;
        Assert.Equal(0, Preferences.GetInt("GDPRConsent"));
        Assert.False(Utils.App.GdprConsent);
    }

    /// <summary>
    /// The suffix follows the value before rounding: 999.6 is still below a thousand and prints as
    /// 1000, not 1k. NaN gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(12.34f, "12.3")]
    [InlineData(-5.24f, "-5.2")]
    [InlineData(150f, "150")]
    [InlineData(999.6f, "1000")]
    [InlineData(2400f, "2k")]
    [InlineData(3_000_000f, "3m")]
    [InlineData(4e9f, "4b")]
    [InlineData(7e12f, "7tr")]
    [InlineData(2e21f, "2sp")]
    [InlineData(2e24f, "2sp")]
    [InlineData(5e36f, "5ud")]
    [InlineData(float.NaN, "")]
    public void FormatFloat_prints_compact_numbers(float value, string expected) =>
        Assert.Equal(expected, Utils.FormatFloat(value));

    [Fact]
    public void Parsing_helpers_read_numbers_and_versions()
    {
        // The comma is a decimal separator here; read as a group separator it would give 125.
        Assert.Equal(12.5f, Utils.StringToFloat("12,5"));
        Assert.Throws<FormatException>(() => Utils.StringToFloat("abc"));
        // The leading "v " is skipped, and the third part, "7b", comes back as 0 rather than 7.
        Assert.Equal((1, 12, 0), Utils.App.ParseVersion("v 1.12.7b"));
        // A different minor number still allows play; a different major number does not.
        Assert.True(Utils.App.IsVersionPlayable("1.5", "1.6"));
        Assert.False(Utils.App.IsVersionPlayable("1.5", "2.0"));
        Assert.True(Utils.String.DoesContainCyrillicSymbols("Лист1"));
        Assert.False(Utils.String.DoesContainCyrillicSymbols("List1"));
        var epoch = Utils.Time.UnixTimestampToDateTime("1500");
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc), epoch);
        // The timestamp counts milliseconds. 5000 ticks are half a millisecond, which must not
        // show in the result.
        Assert.Equal(1500d, Utils.Time.ConvertDateTimeToUnixTimestamp(epoch.AddTicks(5000)));
        Assert.Matches("^[A-Z0-9]{12}$", Utils.String.RandomString(12));
    }

    [Theory]
    [InlineData(1080, 1920, 750, 1333)]
    [InlineData(1536, 2048, 1000, 1334)]
    [InlineData(1920, 1080, 1333, 750)]
    public void The_virtual_screen_keeps_the_orientation(int width, int height, float vw, float vh)
    {
        using var host = new HeadlessHost(width: width, height: height);
        Assert.Equal(new Vector2(vw, vh), Utils.UI.UIScreenSize);
        // Each axis scales by its own ratio: 540 of 1080 pixels becomes 375 of 750 virtual units.
        Assert.Equal(new Vector2(vw / 2f, vh), Utils.UI.InputToVirtualCoords(width / 2f, height));
    }

    [Fact]
    public void Vector_and_plane_helpers()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 0, 3), v.GetX0Z());
        Assert.Equal(new Vector2(1, 3), v.GetXZ());
        Assert.Equal(new Vector3(1, 2, 0), v.GetXY0());
        Assert.True(v.ApproxEq(v + new Vector3(0.0005f, 0, 0)));
        Assert.False(v.ApproxEq(v + new Vector3(0, 0.01f, 0)));
        // Height is ignored: 3² + 4² = 25, although the points lie 18 apart in Y.
        Assert.Equal(25f, Utils.Math.PlaneDistSquared(new Vector3(0, 9, 0), new Vector3(3, -9, 4)));
        Assert.True(Utils.Math.IsPlaneDistCloser(Vector3.Zero, new Vector3(3, 0, 4), 5.01f));
        // The distance is exactly 5, so a point on the limit already counts as farther.
        Assert.True(Utils.Math.IsPlaneDistFarther(Vector3.Zero, new Vector3(3, 0, 4), 5f));
        Assert.Equal(new Vector2(2, 0), Utils.Math.GetProjection(new Vector2(2, 5), Vector2.Zero, new Vector2(4, 0)));
        // Both ends coincide, so there is no direction to project on; the result is that point.
        Assert.Equal(new Vector2(1, 1), Utils.Math.GetProjection(new Vector2(2, 5), new Vector2(1, 1), new Vector2(1, 1)));
    }

    [Fact]
    public void Awaiting_a_time_span_follows_game_time()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        bool done = false;
        async Task Run()
        {
            await TimeSpan.FromSeconds(0.5);
            done = true;
        }
        // Ten frames of 0.1 s pass a full second of real time, but at scale 0 no game time, so the
        // wait must not end.
        Clock.Scale = 0f;
        _ = Run();
        host.Step(10);
        Assert.False(done);
        Clock.Scale = 1f;
        // Four frames make 0.4 s, short of 0.5. The next two reach 0.6 s, which leaves a spare
        // frame for rounding.
        host.Step(4);
        Assert.False(done);
        host.Step(2);
        Assert.True(done);
    }

    [Fact]
    public void A_rectangle_position_carries_over_into_another_parent()
    {
        using var host = new HeadlessHost();
        var canvas = SceneObject.Create("Canvas", null, o => new UiRect(o));
        canvas.AddComponent<Canvas>();
        var left = (UiRect)SceneObject.Create("Left", canvas.Transform, o => new UiRect(o)).Transform;
        left.AnchoredPosition = new Vector2(-200, 100);
        var coin = (UiRect)SceneObject.Create("Coin", left, o => new UiRect(o)).Transform;
        coin.AnchoredPosition = new Vector2(30, -40);
        var right = (UiRect)SceneObject.Create("Right", canvas.Transform, o => new UiRect(o)).Transform;
        right.AnchoredPosition = new Vector2(150, -50);
        var moved = (UiRect)SceneObject.Create("Moved", right, o => new UiRect(o)).Transform;

        // Left and Right sit at different offsets, so copying the coin's own (30, -40) would put
        // Moved elsewhere. The helper returns the position and the caller assigns it.
        moved.AnchoredPosition = Utils.UI.SwitchToRectTransform(coin, moved);
        Assert.True(moved.Position.ApproxEq(coin.Position, 0.01f), $"{moved.Position} vs {coin.Position}");
    }

    [Fact]
    public void Throttled_clicks_drop_repeats_for_half_a_second_of_real_time()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var button = SceneObject.Create("Button", null, o => new UiRect(o)).AddComponent<UiButton>();
        int clicks = 0;
        using var sub = button.OnThrottledClickAsObservable().Subscribe(_ => clicks++);
        try
        {
            // With game time stopped, only real time can reopen the stream: the click after 0.2 s
            // is dropped, the one after 0.6 s passes.
            Clock.Scale = 0f;
            button.Click();
            host.Step(2);
            button.Click();
            Assert.Equal(1, clicks);
            host.Step(4);
            button.Click();
            Assert.Equal(2, clicks);
        }
        finally
        {
            // Clock.Scale is static, so it is restored even when an assertion throws.
            Clock.Scale = 1f;
        }
    }
}
