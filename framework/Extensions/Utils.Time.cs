using System.Globalization;

namespace Zanthope.Common.Misc;

public static partial class Utils
{
    public static class Time
    {
        private static readonly DateTime s_unixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>Local date and time now, in seconds since 1 January of the year 1.</summary>
        public static double SecondsNow() => (DateTime.Now - DateTime.MinValue).TotalSeconds;

        /// <summary>The epoch plus the text's milliseconds, parsed in the current culture (pinned to the invariant one).</summary>
        public static DateTime UnixTimestampToDateTime(string timestamp) =>
            s_unixEpoch.AddMilliseconds(double.Parse(timestamp, CultureInfo.CurrentCulture));

        /// <summary>Whole milliseconds (rounded down) from the epoch to the date taken to UTC.</summary>
        public static double ConvertDateTimeToUnixTimestamp(DateTime dateTime) =>
            System.Math.Floor((dateTime.ToUniversalTime() - s_unixEpoch).TotalMilliseconds);
    }
}
