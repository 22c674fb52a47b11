/*
 * Checks which addresses UrlOpener passes on to the system and in what form. SetLauncher puts a
 * delegate in place of the process start, so the tests can inspect the start info or see that no
 * launch took place. Without a launcher, a headless run refuses even a valid address.
 */
using System.Diagnostics;
using Engine;
using Sdk.Device;
using TestSupport;
using Xunit;

namespace Sdk.Tests;

public sealed class UrlOpenerTests
{
    [Fact]
    public void An_http_address_goes_to_the_opener_as_one_argument_without_a_shell()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        ProcessStartInfo? seen = null;
        UrlOpener.SetLauncher(psi =>
        {
            seen = psi;
            return true;
        });
        // Full of characters a shell would act on; the address must arrive unchanged as a single
        // ArgumentList item, with Arguments left empty.
        const string url = "https://example.invalid/app?id=1&x=$(reboot);rm'\"&y=`id`";
        Assert.True(UrlOpener.Open(url));
        Assert.NotNull(seen);
        Assert.Equal("xdg-open", seen!.FileName);
        Assert.False(seen.UseShellExecute);
        Assert.Equal([url], seen.ArgumentList);
        Assert.Equal("", seen.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.invalid/")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("https://exa mple.invalid/")]
    [InlineData("https://example.invalid/\n--help")]
    [InlineData("/usr/bin/gnome-calculator")]
    [InlineData("-h")]
    public void Other_addresses_are_refused_before_anything_starts(string url)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        bool launched = false;
        UrlOpener.SetLauncher(_ => launched = true);
        Assert.Null(UrlOpener.BuildStartInfo(url));
        Assert.False(UrlOpener.Open(url));
        Assert.False(launched);
        Assert.Single(log.Of(LogType.Warning));
        // Blank addresses are left out because any text contains the empty string, and spaces may
        // well occur in the warning itself.
        Assert.DoesNotContain(log.Entries, e => url.Trim().Length > 0 && e.Condition.Contains(url, StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_run_opens_nothing()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        Assert.False(UrlOpener.Open("https://example.invalid/"));
        Assert.True(log.Contains("Headless run"));
    }
}
