using System.Text.RegularExpressions;
using Engine;

namespace Zanthope.Common.Misc;

public static partial class Utils
{
    public static class App
    {
        private const string ConsentKey = "GDPRConsent";

        /// <summary>
        /// The stored consent flag: true only when "GDPRConsent" holds the integer 1. Writing stores 1 or 0;
        /// the preference store is not flushed here.
        /// </summary>
        public static bool GdprConsent
        {
            get => Preferences.HasKey(ConsentKey) && Preferences.GetInt(ConsentKey) == 1;
            set => Preferences.SetInt(ConsentKey, value ? 1 : 0);
        }

        /// <summary>
        /// Letters and blanks removed, the rest split at points: (first, second, 0). Fewer than two parts, or a
        /// part that is no integer, raise the platform's error.
        /// </summary>
        public static (int Major, int Minor, int Patch) ParseVersion(string version)
        {
            var parts = Regex.Replace(version, "[A-Za-z ]", "").Split('.');
            return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 0);
        }

        /// <summary>
        /// True when every component of the app's version is at least the needed one. Compared component by
        /// component, not as one number, so "2.0" against a needed "1.5" is not playable (kept on purpose).
        /// </summary>
        public static bool IsVersionPlayable(string neededVersion, string appVersion)
        {
            var needed = ParseVersion(neededVersion);
            var app = ParseVersion(appVersion);
            return app.Major >= needed.Major && app.Minor >= needed.Minor && app.Patch >= needed.Patch;
        }
    }
}
