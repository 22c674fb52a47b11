using System.Globalization;

namespace Zanthope.Common.Misc;

/// <summary>Small helpers of the framework, grouped in the nested classes App, Math, String, Time and UI.</summary>
public static partial class Utils
{
    // The suffixes from 1e9 up; "sp" stands twice (1e21 and 1e24), as the table was given.
    private static readonly (double Threshold, string Suffix)[] s_largeSuffixes =
    [
        (1e36, "ud"), (1e33, "dc"), (1e30, "nn"), (1e27, "ot"), (1e24, "sp"),
        (1e21, "sp"), (1e18, "qu"), (1e15, "qa"), (1e12, "tr"), (1e9, "b"),
    ];

    /// <summary>
    /// Compact number text: "0.#" below 100, "0" below 1000, then thousands "k", millions "m" and the larger
    /// suffixes, each value divided by its threshold and printed with "0" (so 999.6 prints "1000", on purpose).
    /// Not-a-number gives the empty text. The current culture is used; the process pins it to the invariant one.
    /// </summary>
    public static string FormatFloat(float value)
    {
        var culture = CultureInfo.CurrentCulture;
        if (float.IsNaN(value)) return "";
        if (value < 100f) return value.ToString("0.#", culture);
        if (value < 1000f) return value.ToString("0", culture);
        if (value < 1_000_000f) return (value / 1000f).ToString("0", culture) + "k";
        if (value < 1_000_000_000f) return (value / 1_000_000f).ToString("0", culture) + "m";
        foreach (var (threshold, suffix) in s_largeSuffixes)
        {
            if (value >= threshold) return (value / threshold).ToString("0", culture) + suffix;
        }
        return "";
    }

    /// <summary>Parses a number written with a comma or a point as its decimal separator; other text raises a format error.</summary>
    public static float StringToFloat(string value) =>
        float.Parse(value.Replace(',', '.'), NumberStyles.Any, CultureInfo.InvariantCulture);
}
