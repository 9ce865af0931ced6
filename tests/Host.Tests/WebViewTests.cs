using AnimalPark.Engine;
using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

public class WebViewTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("example.com/help")]
    [InlineData("help.html")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("steam://run/1")]
    [InlineData("\\\\server\\share\\run.exe")]
    [InlineData("https://user:secret@example.com/")]
    public void Anything_but_an_absolute_web_address_is_refused_and_logged(string? url)
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        var opened = new List<Uri>();
        using var host = Hosts.Synchronous(data, out _, open: opened.Add);

        host.Call("openWebView", url);

        Assert.Empty(opened);
        Assert.True(log.Has(LogLevel.Warning, "openWebView: refused"));
        if (!string.IsNullOrWhiteSpace(url))
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains(url));
    }

    [Theory]
    [InlineData("https://example.com/feedback?appId=1&udid=abc", "https://example.com/feedback?appId=1&udid=abc")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/a b", "https://example.com/a%20b")]
    public void An_absolute_web_address_is_opened_once(string url, string expected)
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        var opened = new List<Uri>();
        using var host = Hosts.Synchronous(data, out _, open: opened.Add);

        host.Call("openWebView", url);

        Assert.Equal(expected, Assert.Single(opened).AbsoluteUri);
        // Only scheme and host reach the log: queries may carry tokens.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("udid=abc"));
    }

    [Fact]
    public void A_failing_browser_does_not_fail_the_call()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        using var host = Hosts.Synchronous(data, out _, open: _ => throw new InvalidOperationException("no browser"));
        host.Call("openWebView", "https://example.com/");
        Assert.True(log.Has(LogLevel.Warning, "the browser failed"));
    }

    [Fact]
    public void The_system_browser_refuses_unchecked_addresses()
    {
        Assert.Throws<ArgumentException>(() => SystemBrowser.Open(new Uri("file:///etc/passwd")));
    }
}
