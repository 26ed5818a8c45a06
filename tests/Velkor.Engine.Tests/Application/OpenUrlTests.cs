/*
 * Checks which addresses AppInfo.OpenUrl hands to its IUrlOpener. Absolute http and https
 * addresses reach the opener as a parsed Uri, while refused input, null included, leaves the
 * opener untouched and logs one warning. RecordingOpener takes the place of a real launch, so the
 * tests can read what was handed over, and LogCapture holds the warnings.
 */
using Velkor.Engine.Application;
using Velkor.Engine.Logging;

namespace Velkor.Engine.Tests.Application;

public sealed class OpenUrlTests
{
    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/store?item=7#top", "https://example.com/store?item=7#top")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData("https://example.com/a b", "https://example.com/a%20b")]
    public void WebAddressesGoToTheOpener(string url, string handedOver)
    {
        var opener = new RecordingOpener();
        var app = new AppInfo(opener: opener);

        using var cap = LogCapture.Start();

        Assert.True(app.OpenUrl(url));
        // AbsoluteUri is the normalised form: scheme and host become lower case, the path keeps
        // its case, a space turns into %20 and a bare host gains a slash.
        Assert.Equal(handedOver, Assert.Single(opener.Opened).AbsoluteUri);
        Assert.Empty(cap.Warnings);
    }

    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/relative/path")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("http:/x")]
    [InlineData("http://")]
    [InlineData("http:///nohost")]
    [InlineData(" https://example.com")]
    public void EverythingElseIsRefusedWithAWarning(string url)
    {
        var opener = new RecordingOpener();
        var app = new AppInfo(opener: opener);

        using var cap = LogCapture.Start();

        Assert.False(app.OpenUrl(url));
        Assert.Empty(opener.Opened);
        Assert.Equal([$"Refused to open \"{url}\": only absolute http and https addresses are opened."], cap.Warnings);
    }

    [Fact]
    public void ARefusedAddressCannotBreakTheLogLine()
    {
        var app = new AppInfo(opener: new RecordingOpener());
        using var cap = LogCapture.Start();

        // The input is 526 characters with a line break inside, so the warning stays on one line
        // and under 300 characters only if the address is both escaped or stripped and shortened.
        app.OpenUrl("javascript:x\nFAKE LOG LINE" + new string('a', 500));

        var warning = Assert.Single(cap.Warnings);
        Assert.DoesNotContain('\n', warning);
        Assert.True(warning.Length < 300, warning);
    }

    [Fact]
    public void AFailedLaunchIsReported()
    {
        // The address itself is acceptable, so the false comes from the opener's result, which
        // OpenUrl passes back.
        var app = new AppInfo(opener: new RecordingOpener(result: false));

        Assert.False(app.OpenUrl("https://example.com"));
    }

    [Fact]
    public void NullIsRefused()
    {
        var opener = new RecordingOpener();
        using var cap = LogCapture.Start();

        Assert.False(new AppInfo(opener: opener).OpenUrl(null));
        Assert.Single(cap.Warnings);
        Assert.Empty(opener.Opened);
    }
}
