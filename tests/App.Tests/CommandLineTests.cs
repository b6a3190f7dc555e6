namespace LastWaypoint.App.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed")]
    [InlineData("--seed", "abc")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-on", "never")]
    [InlineData("--data-dir")]
    [InlineData("--scene", "--headless")]
    [InlineData("--perf-report")]
    public void Bad_flags_print_a_clear_message_and_exit_2(params string[] args)
    {
        var parsed = CommandLine.Parse(args, out var error);
        Assert.Null(parsed);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Good_flags_parse()
    {
        var cl = CommandLine.Parse(["--headless", "--seed", "7", "--quit-after", "2.5", "--quit-on", "player-died", "--scene", "GamePlay", "--autoplay"], out var error)!;
        Assert.Null(error);
        Assert.True(cl.Headless && cl.Autoplay);
        Assert.Equal(7, cl.Seed);
        Assert.Equal(2.5f, cl.QuitAfter);
        Assert.Equal(QuitOn.PlayerDied, cl.QuitOn);
        Assert.Equal("GamePlay", cl.Scene);
    }

    [Fact]
    public void The_App_refuses_an_unknown_flag_with_exit_code_2()
    {
        var r = AppProcess.Run(["--headless", "--frobnicate"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown flag '--frobnicate'", r.StdErr);
    }

    [Fact]
    public void The_App_refuses_a_data_folder_it_cannot_write_with_exit_code_2()
    {
        string file = Path.GetTempFileName(); // a file where a folder should be
        try
        {
            var r = AppProcess.Run(["--headless", "--quit-after", "1", "--data-dir", Path.Combine(file, "sub")]);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("data folder", r.StdErr);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_App_refuses_a_frame_report_path_that_is_a_folder_with_exit_code_2()
    {
        var r = AppProcess.Run(["--headless", "--quit-after", "1", "--data-dir", AppProcess.NewDataDir(), "--perf-report", Path.GetTempPath()]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("frame report", r.StdErr);
    }
}
