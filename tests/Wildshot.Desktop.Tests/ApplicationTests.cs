/*
 * Checks how the desktop application opens web addresses and records a request to quit. OpenUrl
 * lets through only what IsWebAddress accepts and passes it to a replaceable Start delegate. The
 * tests put a list's Add method there, so the start information can be inspected and no process
 * runs.
 */
using System.Diagnostics;
using Wildshot.Desktop;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Tests;

public class ApplicationTests
{
    /// <summary>
    /// The cases cover upper-case schemes, other schemes, a bare host name, a file path, empty text
    /// and text that begins like a command option.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    [InlineData("-e https://example.org", false)]
    public void Only_absolute_http_and_https_addresses_count_as_web_addresses(string text, bool expected)
    {
        Assert.Equal(expected, DesktopApplication.IsWebAddress(text, out _));
    }

    [Fact]
    public void OpenUrl_hands_the_address_to_the_opener_as_one_argument_without_a_shell()
    {
        var log = new Log();
        var started = new List<ProcessStartInfo>();
        var app = new DesktopApplication(log) { Start = started.Add };
        // The address contains spaces and a semicolon, which a shell would read as separators.
        Assert.True(app.OpenUrl("https://example.org/a b;rm -rf ~"));
        ProcessStartInfo info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        // Spaces become %20 while the semicolon stays, and the whole address is one argument. It
        // is read from the end of the list, since only Linux is held to a single argument.
        Assert.Equal("https://example.org/a%20b;rm%20-rf%20~", info.ArgumentList[^1]);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", info.FileName);
            Assert.Single(info.ArgumentList);
        }
    }

    [Fact]
    public void OpenUrl_refuses_other_schemes_with_a_log_line_and_starts_nothing()
    {
        var log = new Log();
        var started = new List<ProcessStartInfo>();
        var app = new DesktopApplication(log) { Start = started.Add };
        Assert.False(app.OpenUrl("file:///etc/passwd"));
        Assert.Empty(started);
        // The refusal must leave exactly one warning, so a link that does nothing can be explained
        // from the log.
        Assert.Equal(1, log.Count(LogLevel.Warning, "Refused"));
    }

    [Fact]
    public void Quit_is_remembered_for_the_host()
    {
        var app = new DesktopApplication(new Log());
        // The flag starts out false, and quitting through the interface only sets it; ending the
        // program is left to the host that reads it.
        Assert.False(app.QuitRequested);
        ((IApplication)app).Quit();
        Assert.True(app.QuitRequested);
    }
}
