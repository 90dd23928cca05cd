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
    [InlineData("--size", "1")]                 // a scene's parameter without a scene
    [InlineData("--scene", "no-such-scene")]
    [InlineData("--scene", "start", "--size")]  // a scene's parameter needs its value
    public void A_wrong_option_prints_usage_and_exits_2(params string[] args)
    {
        using var run = new TovelRun();
        var (code, output) = run.Run(args);
        Assert.Equal(2, code);
        Assert.Contains(args[0] == "--scene" && args.Length == 2 ? "no-such-scene" : "Usage: tovel", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Options_unknown_to_the_game_go_to_the_scene_named_wherever_it_stands()
    {
        var o = App.LaunchOptions.Parse(["--halt-type", "2", "--scene", "map", "--size", "-1", "--seed", "7", "--frames", "3"], out var error);
        Assert.True(o is not null, error);
        Assert.Equal("map", o.Scene);
        Assert.Equal(new Dictionary<string, string> { ["halt-type"] = "2", ["size"] = "-1" }, o.SceneParameters);
        Assert.Equal((7, 3), (o.Seed, o.Frames));
    }

    [Theory]
    [InlineData("gallery")]
    [InlineData("effects")]
    [InlineData("start")]
    public void A_registered_scene_opens_by_name_headless(string scene)
    {
        using var run = new TovelRun();
        var (code, output) = run.Run("--headless", "--frames", "30", "--scene", scene);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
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
