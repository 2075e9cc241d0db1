/*
 * Checks that IsWebAddress lets through only absolute http and https addresses.
 */
using LaneMerge.Game.Sdk;

namespace LaneMerge.Game.Tests.Sdk;

public class WebLinkTests
{
    /// <summary>
    /// The case of the scheme does not matter, but a scheme and a host must both be there: a bare
    /// scheme with nothing after it is refused.
    /// </summary>
    [Theory]
    [InlineData("https://lanemerge.example/privacy", true)]
    [InlineData("http://lanemerge.example/terms?x=1", true)]
    [InlineData("HTTPS://LANEMERGE.EXAMPLE", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://lanemerge.example", false)]
    [InlineData("lanemerge.example/privacy", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void IsWebAddress_OnlyAbsoluteHttpAndHttps(string url, bool allowed)
    {
        Assert.Equal(allowed, WebLink.IsWebAddress(url));
    }
}
