/*
 * Checks how PlatformCommandLine.TryExtract takes the platform's flags out of the arguments, and
 * how PlatformOptions.Apply turns the result into defaults for networks and probe lists made
 * later. Extraction gives back the options, the arguments left over and an error text. Apply
 * changes static state shared with other tests, so the tests that call it put the defaults back in
 * a finally block.
 */
using LastWaypoint.Platform.Ads;
using LastWaypoint.Platform.Network;

namespace LastWaypoint.Platform.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The cases cover a value after a space or an equals sign, a value in capitals, and a repeated
    /// --probe-url, which adds to the list in order. Flags the platform does not know stay in the
    /// rest together with their values.
    /// </summary>
    [Theory]
    [InlineData(new string[0], AdFillMode.Fill, new string[0], new string[0])]
    [InlineData(new[] { "--ads", "nofill" }, AdFillMode.NoFill, new string[0], new string[0])]
    [InlineData(new[] { "--ads=flaky", "--headless" }, AdFillMode.Flaky, new string[0], new[] { "--headless" })]
    [InlineData(new[] { "--headless", "--ads", "FILL", "--scene", "GamePlay" }, AdFillMode.Fill, new string[0], new[] { "--headless", "--scene", "GamePlay" })]
    [InlineData(new[] { "--probe-url", "http://127.0.0.1:1/a", "--seed", "3", "--probe-url=https://example.org/b" }, AdFillMode.Fill,
        new[] { "http://127.0.0.1:1/a", "https://example.org/b" }, new[] { "--seed", "3" })]
    public void Platform_flags_are_taken_out_and_the_rest_kept_in_order(string[] args, AdFillMode fill, string[] urls, string[] rest)
    {
        Assert.True(PlatformCommandLine.TryExtract(args, out var options, out var left, out string error), error);
        Assert.Equal(fill, options.AdFill);
        Assert.Equal(urls, options.ProbeUrls);
        Assert.Equal(rest, left);
    }

    /// <summary>
    /// A flag that follows --ads is not taken as its value, so "--ads --headless" counts as a
    /// missing value. An empty --probe-url and one holding a blank give different messages, and NaN
    /// is refused although it can be read as a number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads" }, "--ads needs a value")]
    [InlineData(new[] { "--ads", "--headless" }, "--ads needs a value")]
    [InlineData(new[] { "--ads", "sometimes" }, "'sometimes' is not one of fill, nofill, flaky")]
    [InlineData(new[] { "--probe-url" }, "--probe-url needs an absolute http or https address")]
    [InlineData(new[] { "--probe-url", "ftp://example.org/x" }, "only http and https")]
    [InlineData(new[] { "--probe-url", "example.org/generate_204" }, "not an absolute http or https address")]
    [InlineData(new[] { "--probe-url=" }, "--probe-url needs an absolute http or https address")]
    [InlineData(new[] { "--probe-url", " " }, "--probe-url refused: the address is empty")]
    [InlineData(new[] { "--ad-interval" }, "--ad-interval needs a number of seconds >= 0")]
    [InlineData(new[] { "--ad-interval", "-5" }, "--ad-interval needs a number of seconds >= 0")]
    [InlineData(new[] { "--ad-interval", "soon" }, "--ad-interval needs a number of seconds >= 0")]
    [InlineData(new[] { "--ad-interval=NaN" }, "--ad-interval needs a number of seconds >= 0")]
    public void Bad_platform_flags_are_refused_with_a_clear_message(string[] args, string message)
    {
        Assert.False(PlatformCommandLine.TryExtract(args, out _, out _, out string error));
        // Only part of the message is compared, so its surrounding wording can change freely.
        Assert.Contains(message, error);
        Assert.Equal(2, Flags.BadArgumentsExitCode);
    }

    /// <summary>
    /// Without the flag the interval is 180 s; 0 is accepted, unlike the negative value refused
    /// above.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 180f)]
    [InlineData(new[] { "--ad-interval", "0" }, 0f)]
    [InlineData(new[] { "--ad-interval=42.5" }, 42.5f)]
    public void The_ad_interval_defaults_to_three_minutes_and_reaches_the_network_made_next(string[] args, float seconds)
    {
        Assert.True(PlatformCommandLine.TryExtract(args, out var options, out _, out string error), error);
        Assert.Equal(seconds, options.AdInterval);
        try
        {
            options.Apply();
            Assert.Equal(seconds, AdMediation.DefaultOptions.InterstitialInterval);
        }
        finally
        {
            // Applying fresh options restores the defaults even when an assertion above has
            // failed.
            new PlatformOptions().Apply();
        }
    }

    [Fact]
    public void Applied_options_become_the_defaults_of_what_is_made_next()
    {
        try
        {
            new PlatformOptions { AdFill = AdFillMode.NoFill, ProbeUrls = ["http://127.0.0.1:9/x"] }.Apply();
            Assert.Equal(AdFillMode.NoFill, AdMediation.DefaultOptions.Fill);
            Assert.Equal(["http://127.0.0.1:9/x"], ProbeEndpoints.CurrentList());

            // Default options must overwrite the earlier ones completely, so NoFill and the custom
            // address may not linger.
            new PlatformOptions().Apply();
            Assert.Equal(AdFillMode.Fill, AdMediation.DefaultOptions.Fill);
            Assert.Equal(ProbeEndpoints.Defaults, ProbeEndpoints.CurrentList());
        }
        finally
        {
            new PlatformOptions().Apply();
        }
    }
}
