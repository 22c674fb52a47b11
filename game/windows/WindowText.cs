using System.Globalization;

namespace Quorvel.Glimmoth.UI;

/// <summary>How the windows write numbers: always in the invariant culture, whatever the machine's.</summary>
public static class WindowText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>An integer as "{0}".</summary>
    public static string Count(int value) => value.ToString(Invariant);

    /// <summary>Money rounded down to a whole number (99.9 shows 99).</summary>
    public static string MoneyFloored(float money) => Math.Floor((double)money).ToString("0", Invariant);

    /// <summary>
    /// Money as the float it is, fractions included, in its shortest round-trip form: 12.5 shows "12.5", never
    /// "12,5" nor "12.5000000001".
    /// </summary>
    public static string MoneyExact(float money) => money.ToString(Invariant);

    /// <summary>A share 0..1 as a whole per cent, halves going to the even neighbour (0.125 shows "12%").</summary>
    public static string Percent(float share) => MathF.Round(share * 100f, MidpointRounding.ToEven).ToString("0", Invariant) + "%";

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
