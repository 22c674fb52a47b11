using Quorvel.Glimmoth.UI;
using Xunit;

namespace Game.Tests.Windows;

public class WindowTextPercentTests
{
    // The whole per cents 0..100 come from a table made once; the texts outside it are formatted. Both give
    // the same text, halves going to the even neighbour, at the edges of the table too.
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.995f, "100%")]
    [InlineData(1f, "100%")]
    [InlineData(1.01f, "101%")]
    [InlineData(2.5f, "250%")]
    [InlineData(-0.01f, "-1%")]
    public void Percent_shows_the_rounded_whole_per_cent(float share, string expected) =>
        Assert.Equal(expected, WindowText.Percent(share));
}
