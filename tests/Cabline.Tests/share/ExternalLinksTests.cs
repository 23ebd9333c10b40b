/*
 * Checks which strings count as web links, what ExternalLinks.Open answers with and without a
 * window, and how the desktop opener receives its target. The log, the recorded requests and the
 * frame provider are static, so the constructor clears them before each test. A test stands in for
 * a window by setting FrameCapture.Provider; one that sets nothing runs windowless.
 */
using Cabline.Game.Share;
using Cabline.Platform;

namespace Cabline.Tests.Share;

[Collection("Global state")]
public sealed class ExternalLinksTests : IDisposable
{
    public ExternalLinksTests()
    {
        Log.Reset();
        ExternalLinks.Reset();
        FrameCapture.Reset();
    }

    public void Dispose()
    {
        FrameCapture.Reset();
        ExternalLinks.Reset();
    }

    [Theory]
    [InlineData("https://vk.com/cabline", true)]
    [InlineData("http://example.com/a?b=1&c=2", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("vk.com/cabline", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Only_absolute_http_and_https_links_count_as_web_links(string link, bool web) =>
        Assert.Equal(web, ExternalLinks.IsWebLink(link));

    [Fact]
    public void A_link_that_is_not_a_web_link_is_refused_even_with_a_window()
    {
        // The provider only has to be set to count as a window; it is not asked for a picture. The
        // link itself is then the reason for Refused, rather than a missing window.
        FrameCapture.Provider = _ => null;
        Assert.Equal(LinkResult.Refused, ExternalLinks.Open("file:///etc/passwd", "a test"));
        Assert.Equal(new LinkRequest("file:///etc/passwd", LinkResult.Refused), Assert.Single(ExternalLinks.Requests));
        Assert.Contains(Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_window_a_web_link_is_recorded_and_not_opened()
    {
        Assert.Equal(LinkResult.Skipped, ExternalLinks.Open("https://vk.com/cabline", "a test"));
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("Opened with", StringComparison.Ordinal));
    }

    [Fact]
    public void The_opener_gets_the_target_as_its_only_argument_without_a_shell()
    {
        // Blanks, semicolons, pipes and backquotes would be split or run by a shell. The target
        // must stay one ArgumentList element, and Arguments must stay empty because a process
        // cannot be started with both filled.
        const string target = "https://example.com/?q=a;rm -rf ~&x=$(id)|`id`";
        var psi = DesktopOpener.StartInfoFor(target);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(DesktopOpener.Program, psi.FileName);
        Assert.Equal(new[] { target }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void A_target_that_reads_as_an_option_is_not_handed_to_the_opener()
    {
        Assert.False(DesktopOpener.Open("--version"));
        Assert.Contains(Log.Lines, l => l.Contains("option", StringComparison.Ordinal));
    }
}
