namespace Tovel.Window.Tests;

/// <summary>The executable's command line; these runs need no display.</summary>
[Collection("Window")]
public sealed class CommandLineTests
{
    [Fact]
    public void Headless_run_of_600_frames_exits_0_and_writes_its_log_to_the_data_folder()
    {
        using var run = new TovelRun();
        var (code, output) = run.Run("--headless", "--frames", "600");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(run.PathOf("data/tovel.log")), "no log file in the data folder");
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames")]
    [InlineData("--log-level", "loud")]
    public void A_wrong_option_prints_usage_and_exits_2(params string[] args)
    {
        using var run = new TovelRun();
        var (code, output) = run.Run(args);
        Assert.Equal(2, code);
        Assert.Contains("Usage: tovel", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_script_names_its_line_and_exits_2()
    {
        using var run = new TovelRun();
        var script = run.PathOf("bad.txt");
        File.WriteAllText(script, "1 move 10 10\n2 jump high\n");
        var (code, output) = run.Run("--headless", "--frames", "5", "--script", script);
        Assert.Equal(2, code);
        Assert.Contains("bad.txt:2", output, StringComparison.Ordinal);
    }
}
