/*
 * Checks how a web address is screened and handed to the desktop's browser without starting one.
 * IsAllowed judges the text, StartInfo builds the process description that the test only inspects,
 * and Opener yields a delegate that answers false and logs when it refuses.
 */
using Ironyard.Desktop.Platform;
using Ironyard.Engine.Services;

namespace Ironyard.Desktop.Tests.Platform;

public class SystemBrowserTests
{
    [Theory]
    [InlineData("https://ironyard.example/yard", true)]
    [InlineData("HTTPS://Example.com/a?b=c&d=e", true)]
    [InlineData("http://example.com", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_https_addresses_with_a_host_are_opened(string url, bool allowed) =>
        Assert.Equal(allowed, SystemBrowser.IsAllowed(url));

    [SkippableFact]
    public void The_address_is_one_argument_to_the_opener_never_a_shell_line()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows hands https addresses to the default handler");
        // The space, semicolon, quotes and $() all mean something to a shell, so the address
        // arriving whole as one ArgumentList entry shows that nothing split or expanded it.
        const string url = "https://example.com/a b;rm -rf ~ \"$(reboot)\"";

        var start = SystemBrowser.StartInfo(url);

        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal([url], start.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so this one has to
        // stay empty.
        Assert.Equal(string.Empty, start.Arguments);
    }

    [Fact]
    public void The_opener_refuses_what_the_application_service_would_never_pass()
    {
        var log = new MemoryLog();
        var open = SystemBrowser.Opener(log);

        Assert.False(open("http://example.com"));
        Assert.Contains(log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
    }
}
