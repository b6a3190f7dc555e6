/*
 * Checks the App's ad and probe settings from outside, by starting it as a child process and
 * reading only its exit code, log.txt or error output.
 */
namespace LastWaypoint.App.Tests;

public sealed class AdRunTests
{
    [Fact]
    public void With_no_fill_the_manager_retries_with_its_back_off_seven_times_in_140_seconds()
    {
        // The expected count is exact, so it holds only for this pairing of back-off delays and
        // --quit-after; a fresh folder keeps lines of other runs out of log.txt.
        string dir = AppProcess.NewDataDir();
        var r = AppProcess.Run(["--headless", "--scene", "Demo", "--ads", "nofill", "--quit-after", "140", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        var log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
        Assert.Equal(7, log.Count(l => l.Contains("Interstitial failed to load with error code: ", StringComparison.Ordinal)));
        Assert.Equal(7, log.Count(l => l.Contains("Rewarded ad failed to load with error code: ", StringComparison.Ordinal)));
        Assert.DoesNotContain(log, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--ads", "sometimes")]
    [InlineData("--probe-url", "ftp://example.invalid/x")]
    [InlineData("--probe-url", "not a url")]
    public void A_refused_service_flag_exits_2_with_a_message(string flag, string value)
    {
        var r = AppProcess.Run(["--headless", "--quit-after", "1", flag, value]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(flag, r.StdErr);
    }
}
