using System.Globalization;

namespace Quorvel.Glimmoth.UI;

/// <summary>How the windows write numbers: always in the invariant culture, whatever the machine's.</summary>
public static class WindowText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>An integer as "{0}".</summary>
    public static string Count(int value) => value.ToString(Invariant);

    /// <summary>Sums from this size on are written short (<see cref="MoneyShort"/>): the money labels are laid out for seven digits.</summary>
    public const double ShortFrom = 10_000_000;

    /// <summary>Money rounded down to a whole number (99.9 shows 99); from ten million on, short ("12.3M").</summary>
    public static string MoneyFloored(float money)
    {
        double whole = Math.Floor((double)money);
        return Math.Abs(whole) >= ShortFrom ? MoneyShort(whole) : whole.ToString("0", Invariant);
    }

    /// <summary>
    /// Money as the float it is, fractions included, in its shortest round-trip form: 12.5 shows "12.5", never
    /// "12,5" nor "12.5000000001"; from ten million on, short ("12.3M").
    /// </summary>
    public static string MoneyExact(float money) => Math.Abs((double)money) >= ShortFrom ? MoneyShort(money) : money.ToString(Invariant);

    /// <summary>Money rounded to the nearest whole number, halves to the even neighbour; from ten million on, short.</summary>
    public static string MoneyRoundedToEven(float money)
    {
        double whole = Math.Round((double)money, MidpointRounding.ToEven);
        return Math.Abs(whole) >= ShortFrom ? MoneyShort(whole) : whole.ToString("0", Invariant);
    }

    /// <summary>
    /// A large sum in three significant digits, rounded down so it never shows more than there is: millions
    /// "M", billions "B", trillions "T", beyond that a power of ten ("4.56E20").
    /// </summary>
    public static string MoneyShort(double money)
    {
        if (!double.IsFinite(money)) return "0";
        string sign = money < 0 ? "-" : "";
        double v = Math.Abs(money);
        if (v < 1_000_000) return sign + Math.Floor(v).ToString("0", Invariant);
        int exponent = (int)Math.Floor(Math.Log10(v));
        (double unit, string suffix) = exponent switch
        {
            < 9 => (1e6, "M"),
            < 12 => (1e9, "B"),
            < 15 => (1e12, "T"),
            _ => (Math.Pow(10, exponent), "E" + exponent.ToString(Invariant)),
        };
        double scaled = v / unit;
        int decimals = Math.Max(0, 2 - (int)Math.Floor(Math.Log10(scaled)));
        double step = Math.Pow(10, decimals);
        double shown = Math.Floor(scaled * step + 1e-9) / step;
        return sign + shown.ToString("0.##", Invariant) + suffix;
    }

    /// <summary>A share 0..1 as a whole per cent, halves going to the even neighbour (0.125 shows "12%").</summary>
    // The whole per cents 0..100 are made once: the progress bar's text changes with every painted human.
    public static string Percent(float share)
    {
        float rounded = MathF.Round(share * 100f, MidpointRounding.ToEven);
        if (rounded >= 0f && rounded <= 100f && !float.IsNegative(rounded)) return s_percents[(int)rounded];
        return FormatPercent(rounded);
    }

    private static readonly string[] s_percents = Enumerable.Range(0, 101).Select(static p => FormatPercent(p)).ToArray();

    private static string FormatPercent(float rounded) => rounded.ToString("0", Invariant) + "%";

    /// <summary>
    /// Seconds as "hh:mm:ss" while the hours part is above 0, else "mm:ss". Whole days are not shown (the
    /// countdowns that use this stay below a day).
    /// </summary>
    public static string Countdown(float seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return span.Hours > 0 ? span.ToString("hh':'mm':'ss", Invariant) : span.ToString("mm':'ss", Invariant);
    }
}
