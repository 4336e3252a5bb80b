/*
 * Checks the yes or no that AppManager.DropsHttps gives for a configured address and an offered
 * one.
 */
using QuarnFramework;

namespace QuarnTests.Core;

/// <summary>Endpoint discovery may move the backend, but never off https once https is configured.</summary>
public sealed class EndpointSchemeTests
{
    /// <summary>
    /// True comes only from https to http, whatever the host or the letter case of the scheme;
    /// moving up from http to https is allowed.
    /// </summary>
    [Theory]
    [InlineData("https://api.example", "http://api.example", true)]
    [InlineData("https://api.example", "HTTP://other.example/", true)]
    [InlineData("HTTPS://api.example", "http://api.example", true)]
    [InlineData("https://api.example", "https://other.example", false)]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:6000", false)]
    [InlineData("http://127.0.0.1:5000", "https://api.example", false)]
    public void DiscoveredAddress_DropsHttps_OnlyFromHttpsToHttp(string configured, string offered, bool drops) =>
        Assert.Equal(drops, AppManager.DropsHttps(configured, offered));
}
