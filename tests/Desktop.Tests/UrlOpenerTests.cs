/*
 * Checks which addresses UrlOpener.IsOpenable accepts: absolute http and https ones in either
 * letter case, while other schemes, bare host names, paths, option-like text, empty text and null
 * must give false rather than throw.
 */
using CapsuleGuard.Desktop;

namespace CapsuleGuard.Desktop.Tests;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/capsule-guard", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string? address, bool openable)
    {
        Assert.Equal(openable, UrlOpener.IsOpenable(address));
    }
}
