/*
 * Checks two judgements on addresses from tables of examples: which texts are accepted as probe
 * endpoints, and which IP addresses count as a sign of a reachable network. Both work on the
 * parsed address, and no request is sent here.
 */
using System.Net;
using LastWaypoint.Platform.Network;

namespace LastWaypoint.Platform.Tests.Network;

public sealed class AddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080/ok", true)]
    [InlineData("https://example.org/generate_204", true)]
    [InlineData("HTTP://EXAMPLE.ORG", true)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("file:///etc/hosts", false)]
    [InlineData("/relative/path", false)]
    [InlineData("example.org", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void Only_absolute_http_and_https_addresses_are_probe_endpoints(string text, bool valid)
    {
        // One flag settles three results: a valid text gives a Uri and no error text, an invalid
        // one gives a null Uri and a message.
        Assert.Equal(valid, ProbeEndpoints.TryValidate(text, out var uri, out string error));
        Assert.Equal(valid, uri is not null);
        Assert.Equal(valid, error.Length == 0);
    }

    [Fact]
    public void Defaults_are_three_valid_endpoints_of_the_three_kinds()
    {
        Assert.Equal(3, ProbeEndpoints.Defaults.Count);
        // The url is passed as the assertion message, so a failure names the endpoint.
        foreach (var url in ProbeEndpoints.Defaults) Assert.True(ProbeEndpoints.TryValidate(url, out _, out _), url);
        Assert.EndsWith("/generate_204", ProbeEndpoints.Defaults[0]);
        // The second endpoint has a numeric host, so probing it needs no name lookup.
        Assert.True(IPAddress.TryParse(new Uri(ProbeEndpoints.Defaults[1]).Host, out _));
        Assert.StartsWith("http://", ProbeEndpoints.Defaults[2]);
        Assert.EndsWith("/connecttest.txt", ProbeEndpoints.Defaults[2]);
    }

    /// <summary>
    /// Loopback and link-local addresses (169.254.x.x, fe80::) do not count. Private ranges such as
    /// 10.x, 192.168.x and fd00:: do, because a router can lead on from them.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("169.254.10.20", false)]
    [InlineData("fe80::1", false)]
    [InlineData("192.168.1.20", true)]
    [InlineData("10.0.0.2", true)]
    [InlineData("2001:db8::5", true)]
    [InlineData("fd00::2", true)]
    public void Only_addresses_beyond_the_link_make_the_network_reachable(string address, bool routable)
        => Assert.Equal(routable, OsReachability.IsRoutable(IPAddress.Parse(address)));
}
