using System.Text.RegularExpressions;

namespace Zanthope.Common.Misc;

public static partial class Utils
{
    public static class String
    {
        private const string RandomAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

        /// <summary>
        /// Whether the text holds a Cyrillic letter of the pattern "[а-яА-ЯеЁ]". Kept on purpose: the pattern
        /// misses the lowercase "ё" (its "е" already lies inside а-я).
        /// </summary>
        public static bool DoesContainCyrillicSymbols(string text) => Regex.IsMatch(text, "[а-яА-ЯеЁ]");

        /// <summary>
        /// Characters drawn uniformly from A-Z and 0-9. Each call seeds a generator of its own from the clock,
        /// on purpose, so two calls within one clock tick can repeat.
        /// </summary>
        public static string RandomString(int length)
        {
            var random = new Random((int)DateTime.Now.Ticks);
            var chars = new char[length];
            for (int i = 0; i < length; i++) chars[i] = RandomAlphabet[random.Next(RandomAlphabet.Length)];
            return new string(chars);
        }
    }
}
