/*
 * Checks which addresses and shipped file names UrlOpener hands to the desktop's opener, and how.
 * Tests that could launch something first create a HeadlessHost and then install a delegate with
 * SetLauncher, which records the ProcessStartInfo or the mere fact of a launch, so no process
 * starts. Refusals are checked twice, on the method that builds the result and on the one that
 * opens it. The file tests also point the static content directory at a temporary folder through
 * ShippedFiles.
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
        // Holds a command substitution, a semicolon, both quotes, an ampersand and backticks: a
        // shell would act on them, so they must arrive unchanged.
        const string url = "https://example.invalid/app?id=1&x=$(reboot);rm'\"&y=`id`";
        Assert.True(UrlOpener.Open(url));
        Assert.NotNull(seen);
        Assert.Equal("xdg-open", seen!.FileName);
        Assert.False(seen.UseShellExecute);
        Assert.Equal([url], seen.ArgumentList);
        // ProcessStartInfo takes either ArgumentList or Arguments; text in Arguments would be
        // split at spaces and quotes.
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
        // The assignment's value is true, so this launcher would report success; a false from Open
        // can then only mean a refusal.
        UrlOpener.SetLauncher(_ => launched = true);
        Assert.Null(UrlOpener.BuildStartInfo(url));
        Assert.False(UrlOpener.Open(url));
        Assert.False(launched);
        // BuildStartInfo and Open have both refused the address by now, so only one of the two may
        // log it.
        Assert.Single(log.Of(LogType.Warning));
        // Blank addresses are left out because any string contains the empty one, which would fail
        // the check for no reason.
        Assert.DoesNotContain(log.Entries, e => url.Trim().Length > 0 && e.Condition.Contains(url, StringComparison.Ordinal));
    }

    /// <summary>A content folder of its own holding "policy.html", a sub-folder with a file, and a link to a file outside.</summary>
    private sealed class ShippedFiles : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this keeps the directory as it
        /// was before the switch.
        /// </summary>
        private readonly string _saved = Sdk.Settings.SdkSettings.ContentDirectory;
        public readonly TempDir Content = new();
        public readonly TempDir Outside = new();

        public ShippedFiles()
        {
            File.WriteAllText(Content.File("policy.html"), "<p>policy</p>");
            Directory.CreateDirectory(Content.File("sub"));
            File.WriteAllText(Path.Combine(Content.File("sub"), "inner.html"), "inner");
            File.WriteAllText(Outside.File("secret.txt"), "secret");
            // The name is plain and the file can be read, so only a look at the link itself gives
            // a reason to refuse it.
            File.CreateSymbolicLink(Content.File("linked.html"), Outside.File("secret.txt"));
            Sdk.Settings.SdkSettings.ContentDirectory = Content.Path;
        }

        public void Dispose()
        {
            // Put back before the folders are deleted, so the static setting does not point at a
            // folder that is gone.
            Sdk.Settings.SdkSettings.ContentDirectory = _saved;
            Content.Dispose();
            Outside.Dispose();
        }
    }

    [Fact]
    public void A_file_that_comes_with_the_game_goes_to_the_opener_as_its_file_address_in_one_argument()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        using var files = new ShippedFiles();
        ProcessStartInfo? seen = null;
        UrlOpener.SetLauncher(psi =>
        {
            seen = psi;
            return true;
        });
        Assert.True(UrlOpener.OpenShippedFile("policy.html"));
        Assert.Equal("xdg-open", seen!.FileName);
        Assert.False(seen.UseShellExecute);
        string address = Assert.Single(seen.ArgumentList);
        Assert.Equal(new Uri(files.Content.File("policy.html")).AbsoluteUri, address);
        Assert.StartsWith("file:///", address, StringComparison.Ordinal);
        Assert.Equal("<p>policy</p>", File.ReadAllText(new Uri(address).LocalPath));
    }

    /// <summary>
    /// "sub/inner.html", "linked.html" and "/etc/passwd" can all exist on disk, so an existence
    /// check alone would not refuse them. Path.Combine also drops the folder when the second part
    /// is rooted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("missing.html")]
    [InlineData("../secret.txt")]
    [InlineData("sub/inner.html")]
    [InlineData("/etc/passwd")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData(".policy.html")]
    [InlineData("-h")]
    [InlineData("policy.html\n")]
    [InlineData("linked.html")]
    [InlineData("file:///etc/passwd")]
    public void Names_that_are_not_one_of_the_game_s_own_files_are_refused_before_anything_starts(string name)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        using var files = new ShippedFiles();
        bool launched = false;
        UrlOpener.SetLauncher(_ => launched = true);
        Assert.Null(UrlOpener.ShippedFileAddress(name));
        Assert.False(UrlOpener.OpenShippedFile(name));
        Assert.False(launched);
        Assert.Single(log.Of(LogType.Warning));
    }

    [Fact]
    public void A_headless_run_opens_nothing()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        // No launcher is installed here, and the address is a valid one, so the refusal comes from
        // the headless run itself.
        Assert.False(UrlOpener.Open("https://example.invalid/"));
        Assert.True(log.Contains("Headless run"));
    }
}
